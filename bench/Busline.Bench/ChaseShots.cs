using System.Globalization;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Testing;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Pictures of what the chase camera shows as the autopilot drives a level, drawn in a real window: one PNG when the
/// bus first comes within 6 m of each --at point, and one at each --time (seconds of game time), each named by the
/// level and the point's name, with the camera's distance behind the bus and its height above it printed.
/// Options: --mode hill|career (default hill), --level N (default 1), --bus N (hill, default 1), --out DIR (default
/// chase-shots), --at X,Z,NAME (may repeat), --time SECONDS (may repeat), --whole (drive on to the end of the level
/// after the last picture). At the end it says in how many frames scenery held the camera in.
/// </summary>
public static class ChaseShots
{
    public static int Run(string[] args)
    {
        string mode = Args.String(args, "--mode", null) ?? "hill";
        int level = Args.Int(args, "--level", 1);
        int busNumber = Args.Int(args, "--bus", 1);
        string outDir = Path.GetFullPath(Args.String(args, "--out", null) ?? "chase-shots");
        var points = Args.Points(args);
        var times = new List<double>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--time") times.Add(double.Parse(args[i + 1], CultureInfo.InvariantCulture));
        Directory.CreateDirectory(outDir);
        ShotWindow.Open("Busline chase shots");
        using var renderer = new WorldRenderer();
        using var host = ShotWindow.NewHost();

        Action steer;
        Func<bool> over;
        SceneObject bus;
        if (mode == "career")
        {
            var drive = CareerDrive.Open(host, level);
            if (drive == null) { Console.Error.WriteLine($"career-{level:00}: the bus never came up"); return 1; }
            steer = drive.Steer;
            over = () => drive.Completed || drive.Failed;
            bus = drive.Bus.SceneObject;
        }
        else
        {
            var drive = HillDrive.Open(host, level, busNumber);
            steer = drive.Steer;
            over = () => drive.Completed || drive.Failed;
            bus = drive.Bus.SceneObject;
        }
        var chase = host.Scene.FindComponent<DrivingCamera>(includeInactive: true)!;
        var taken = new HashSet<string>();
        int last = (int)(60 * Math.Max(300, times.Count > 0 ? times.Max() + 1 : 0));
        int driven = 0, pulled = 0, places = 0;
        bool holding = false;
        float mostPulled = 0;
        for (int frame = 0; frame < last && !over() && (taken.Count < points.Count + times.Count || Args.Has(args, "--whole")); frame++)
        {
            steer();
            host.RunFrame();
            if (chase.IsActiveAndEnabled)
            {
                driven++;
                if (chase.PulledIn > 0.5f) pulled++;
                // Where a hold of more than 3 m begins.
                if (chase.PulledIn > 3f && !holding && places++ < 20)
                    Console.WriteLine($"  held in from t {frame / 60.0:F1} s at ({bus.Transform.Position.X:F0}, {bus.Transform.Position.Z:F0}), {chase.PulledIn:F1} m");
                holding = chase.PulledIn > 3f;
                mostPulled = MathF.Max(mostPulled, chase.PulledIn);
            }
            double t = frame / 60.0;
            var p = bus.Transform.Position;
            string? shot = null;
            foreach (var (at, name) in points)
                if (!taken.Contains(name) && Vector2.Distance(new Vector2(p.X, p.Z), at) < 6f) shot = name;
            foreach (var time in times)
            {
                string name = $"{time:000}s";
                if (!taken.Contains(name) && t >= time) shot = name;
            }
            if (shot == null) continue;
            taken.Add(shot);
            Raylib.BeginDrawing();
            renderer.DrawWorld(host.Scene, 1280, 720);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            string file = Path.Combine(outDir, $"{mode}-{level:00}-{shot}.png");
            Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            var cam = chase.Transform.Position;
            var fwd = bus.Transform.Forward;
            float behind = -Vector3.Dot(new Vector3(cam.X - p.X, 0, cam.Z - p.Z), Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)));
            var arrow = bus.FindChild("Guidance arrow");
            string aim = arrow == null || !arrow.ActiveInHierarchy ? "no arrow"
                : $"arrow {arrow.Transform.Position.Y - p.Y:F1} m above the bus, towards {MathF.Atan2(arrow.Transform.Forward.X, arrow.Transform.Forward.Z) * 180 / MathF.PI:F0} degrees (bus {MathF.Atan2(fwd.X, fwd.Z) * 180 / MathF.PI:F0})";
            Console.WriteLine($"{file}: t {t:F1} s, bus at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}), camera {(chase.IsActiveAndEnabled ? "driving" : "another")} " +
                $"{behind:F1} m behind, {cam.Y - p.Y:F1} m above, pulled in {chase.PulledIn:F1} m; {aim}");
        }
        Console.WriteLine($"scenery held the camera in (more than 0.5 m) in {pulled} of {driven} driving frames, at most {mostPulled:F1} m");
        TimeCasts(host, bus, chase);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>What the camera's look at the scenery between it and the bus costs where the drive ended: its two
    /// sphere casts, its ray down and its walk along the drawn ground, 20,000 times.</summary>
    private static void TimeCasts(HeadlessHost host, SceneObject bus, DrivingCamera chase)
    {
        var world = Busline.Engine.Physics.PhysicsWorld.Find(host.Scene);
        if (world == null) return;
        var field = host.Scene.FindComponent<Busline.Engine.Rendering.TerrainRenderer>(includeInactive: true)?.Field;
        var body = bus.GetComponent<Busline.Engine.Physics.RigidBody>();
        var pivot = bus.Transform.Position + new Vector3(0, 4.2f, 0);
        var cam = chase.Transform.Position;
        var boom = cam - pivot;
        float length = boom.Length();
        var dir = boom / MathF.Max(length, 1e-3f);
        const int n = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int hits = 0;
        for (int i = 0; i < n; i++)
        {
            if (world.SphereCast(pivot, 0.4f, -bus.Transform.Forward, 4f, out _, body, fixedOnly: true, minExtent: 1.2f)) hits++;
            if (world.SphereCast(pivot, 0.4f, dir, length, out _, body, fixedOnly: true, minExtent: 1.2f)) hits++;
            if (world.Raycast(cam + Vector3.UnitY * 0.1f, -Vector3.UnitY, 50f, out _, body, fixedOnly: true)) hits++;
            if (field != null && field.FirstCrossing(pivot, cam, out _)) hits++;
        }
        double us = watch.Elapsed.TotalMilliseconds * 1000 / n;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"the camera's casts: {us:F1} us a frame ({hits / (double)n:F1} hits), {bytes / (double)n:F1} bytes a frame");
    }
}
