using System.Diagnostics;
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Bench;

/// <summary>
/// The cost of one physics step in a city: the bus driving circles at about 30 km/h inside a block, and 40 traffic
/// cars (kinematic boxes) moving along the streets of a block grid whose roads and blocks are one triangle mesh,
/// plus a few bus-stop trigger volumes that the cars drive through.
/// Reports the median, 99th percentile and worst step time, and the bytes allocated per step.
/// Options: --steps N (measured steps, default 3600), --warmup N (default 3000: long enough for the JIT's tiered
/// recompilation to settle), --cars N (default 40), --cones N (default 0: traffic cones set out along the bus's circle
/// at the end of the warm-up, which it knocks about lap after lap while the steps are measured).
/// </summary>
public static class PhysicsBench
{
    private const int Blocks = 8;           // 8 x 8 blocks
    private const float Pitch = 100f;       // street spacing, metres
    private const float RoadWidth = 12f;
    private const float Cell = 4f;          // road mesh resolution

    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 3600);
        int warmup = Option(args, "--warmup", 3000);
        int carCount = Option(args, "--cars", 40);
        int coneCount = Option(args, "--cones", 0);

        using var host = new HeadlessHost();
        var cars = new List<SceneObject>();
        SceneObject bus = null!;
        int triangles = 0;
        host.Register("bench", scene =>
        {
            var roads = scene.CreateObject("Roads");
            var mesh = RoadGrid();
            triangles = mesh.TriangleCount;
            roads.AddComponent<MeshCollider>().SetMesh(mesh);
            // Bus stops along the streets.
            for (int i = 0; i < 8; i++)
            {
                var stop = scene.CreateObject("Stop" + i);
                stop.Transform.Position = new Vector3(i * Pitch + 30f, 1.5f, 2 * Pitch + 4f);
                var box = stop.AddComponent<BoxCollider>();
                box.Size = new Vector3(14f, 3f, 5f);
                box.IsTrigger = true;
            }
            for (int i = 0; i < carCount; i++)
            {
                var car = scene.CreateObject("TrafficCar" + i);
                car.Tag = "TrafficCar";
                car.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
                var box = car.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 1.5f, 4.4f);
                box.Center = new Vector3(0, 0.75f, 0);
                cars.Add(car);
            }
            // The bus circles inside a block, clear of the traffic on the streets.
            bus = BusFactory.CreateBus(scene, 1, new Vector3(3.5f * Pitch - 20f, 0, 3.5f * Pitch));
        });
        host.LoadScene("bench");

        // Frames still run the components (the bus reads its input) but game time is all but stopped,
        // so the only physics steps are the ones timed below.
        host.Context.Clock.TimeScale = 1e-9f;
        var input = host.Context.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        var world = PhysicsWorld.Find(host.Scene) ?? throw new InvalidOperationException("no physics world");
        var vehicle = bus.GetComponent<BusVehicle>()!;

        var times = new double[steps];
        long allocated = 0;
        double tickMs = 1000.0 / Stopwatch.Frequency;
        float t = 0;
        int gcBefore = 0, worstAt = 0;
        double worst = 0;
        // The bus's path over its last lap of the warm-up, where the cones are set out.
        var path = new List<Vector3>();
        int pathTo = Math.Max(warmup - 60, 1), pathFrom = Math.Max(pathTo - 840, 0);
        int mostAwake = 0, stepsWithConesAwake = 0;
        for (int i = -warmup; i < steps; i++)
        {
            int warm = i + warmup;
            if (warm >= pathFrom && warm < pathTo) path.Add(bus.Transform.Position);
            if (warm == pathTo && coneCount > 0 && path.Count > 0)
            {
                var cones = host.Scene.CreateObject("Cones");
                for (int c = 0; c < coneCount; c++)
                    Busline.Game.world.ObstacleBuilder.Cone(cones, "Cone " + c, path[c * path.Count / coneCount]);
            }
            t += PhysicsWorld.FixedTimeStep;
            MoveCars(cars, t);
            // Cruise at about 30 km/h on full lock.
            input.SetGamepadAxis(GamepadAxis.RightTrigger, vehicle.SpeedKmh < 30f ? 0.6f : 0f);
            host.RunFrame();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            world.Step();
            long s1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (i == 0) gcBefore = GC.CollectionCount(0);
            if (i >= 0)
            {
                times[i] = (s1 - s0) * tickMs;
                if (times[i] > worst) { worst = times[i]; worstAt = i; }
                int awake = world.ActiveBodyCount;
                mostAwake = Math.Max(mostAwake, awake);
                if (awake > carCount + 1) stepsWithConesAwake++;
                allocated += a1 - a0;
            }
        }

        Array.Sort(times);
        double median = times[steps / 2];
        double p99 = times[(int)Math.Min(steps - 1, Math.Ceiling(steps * 0.99) - 1)];
        double max = times[^1];
        double perStep = (double)allocated / steps;
        Console.WriteLine($"physics step: bus + {carCount} kinematic cars + 8 triggers{(coneCount > 0 ? $" + {coneCount} cones on the bus's circle" : "")} on a {Blocks}x{Blocks}-block road mesh ({triangles} triangles)");
        Console.WriteLine($"  steps {steps} after {warmup} warm-up; bodies {world.BodyCount}, awake {world.ActiveBodyCount}");
        Console.WriteLine($"  bus at {vehicle.SpeedKmh:F0} km/h, {vehicle.GroundedWheels} wheels down");
        if (coneCount > 0) Console.WriteLine($"  cones awake (knocked) in {stepsWithConesAwake} of the steps; at most {mostAwake} bodies awake at once");
        Console.WriteLine($"  median {median:F3} ms   p99 {p99:F3} ms   max {max:F3} ms (step {worstAt})");
        Console.WriteLine($"  gen-0 collections while measuring: {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"  allocated {perStep:F1} bytes per step ({allocated} bytes in all)");
        bool ok = median < 1.0 && allocated == 0;
        Console.WriteLine(ok ? "  goal met: median under 1 ms, 0 bytes per step" : "  GOAL MISSED: median under 1 ms, 0 bytes per step");
        return ok ? 0 : 1;
    }

    /// <summary>Each car shuttles along its own street at 8 to 14 m/s.</summary>
    private static void MoveCars(List<SceneObject> cars, float t)
    {
        float span = Blocks * Pitch;
        for (int i = 0; i < cars.Count; i++)
        {
            int street = i % (Blocks + 1);
            bool alongX = (i / (Blocks + 1)) % 2 == 0;
            float lane = (i / (2 * (Blocks + 1))) % 2 == 0 ? 3f : -3f;
            float speed = 8f + (i % 7);
            float s = (t * speed + i * 37f) % (2 * span);
            float d = s < span ? s : 2 * span - s;      // there and back
            float dir = s < span ? 1f : -1f;
            float line = street * Pitch;
            Vector3 p = alongX ? new Vector3(d, 0, line + lane * dir) : new Vector3(line + lane * dir, 0, d);
            float yaw = alongX ? (dir > 0 ? MathF.PI / 2 : -MathF.PI / 2) : (dir > 0 ? 0 : MathF.PI);
            var tr = cars[i].Transform;
            tr.Position = p;
            tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    /// <summary>The streets of the grid (and the ground of the blocks between them) as one triangle mesh.</summary>
    private static Mesh RoadGrid()
    {
        float size = Blocks * Pitch;
        // Streets along X and along Z, as strips of small cells; block interiors as one quad each.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Quad(float x0, float z0, float x1, float z1, int nx, int nz)
        {
            int b = verts.Count;
            for (int j = 0; j <= nz; j++)
                for (int i = 0; i <= nx; i++)
                    verts.Add(new Vector3(x0 + (x1 - x0) * i / nx, 0, z0 + (z1 - z0) * j / nz));
            int w = nx + 1;
            for (int j = 0; j < nz; j++)
                for (int i = 0; i < nx; i++)
                {
                    int a = b + j * w + i, bb = a + 1, c = a + w, d = c + 1;
                    tris.Add(a); tris.Add(c); tris.Add(bb);
                    tris.Add(bb); tris.Add(c); tris.Add(d);
                }
        }
        float hw = RoadWidth / 2;
        int across = (int)(RoadWidth / Cell);
        for (int k = 0; k <= Blocks; k++)
        {
            float line = k * Pitch;
            Quad(-hw, line - hw, size + hw, line + hw, (int)((size + RoadWidth) / Cell), across);
            for (int b = 0; b < Blocks; b++)
                Quad(line - hw, b * Pitch + hw, line + hw, (b + 1) * Pitch - hw, across, (int)((Pitch - RoadWidth) / Cell));
        }
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
                Quad(bx * Pitch + hw, bz * Pitch + hw, (bx + 1) * Pitch - hw, (bz + 1) * Pitch - hw, 1, 1);
        var mesh = new GridMesh(verts.ToArray(), tris.ToArray());
        return mesh.ToMesh();
    }

    private sealed record GridMesh(Vector3[] Vertices, int[] Indices)
    {
        public Mesh ToMesh()
        {
            if (Vertices.Length > Mesh.MaxVertices) throw new InvalidOperationException("road grid too big for one mesh");
            var n = new Vector3[Vertices.Length];
            Array.Fill(n, Vector3.UnitY);
            var ix = new ushort[Indices.Length];
            for (int i = 0; i < ix.Length; i++) ix[i] = (ushort)Indices[i];
            return new Mesh("city-roads", Vertices, n, new Vector2[Vertices.Length], ix);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int v)) return v;
        return fallback;
    }
}
