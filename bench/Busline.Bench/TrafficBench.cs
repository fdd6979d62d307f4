using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Raylib_cs;
using Camera = Busline.Engine.Rendering.Camera;
using GamepadAxis = Busline.Engine.Input.GamepadAxis;

namespace Busline.Bench;

/// <summary>
/// The cost of traffic in a headless frame: 40 traffic cars on a 4 x 4 grid of streets 120 m apart (lights at
/// every junction of three or four arms, turning loops nowhere: the grid's corners are bends), with the bus
/// circling inside a block and its driving camera following it. Reports the frame time with the traffic and with
/// the traffic switched off (the difference is what the traffic costs: the cars' steps, the spawner, the lights and
/// the cars' kinematic bodies in the physics step), and the managed bytes allocated per frame with the traffic on.
/// Options: --frames N (default 3000), --warmup S (seconds of wall time, default 3), --cars N (default 40).
/// With --shot FILE.png it instead opens a window and saves a picture of the career city's crossing after
/// --shot-at S seconds of play (default 30), seen from --from X,Y,Z (default -28,16,165).
/// </summary>
public static class TrafficBench
{
    private const int Nodes = 4;
    private const float Pitch = 120f;

    public static int Run(string[] args)
    {
        string? shot = Text(args, "--shot");
        if (shot != null) return Shot(shot, Option(args, "--shot-at", 30), Text(args, "--from") ?? "-28,16,165");
        int frames = Option(args, "--frames", 3000);
        double warmup = Option(args, "--warmup", 3);
        int carCount = Option(args, "--cars", 40);

        using var host = new HeadlessHost();
        TrafficSpawner traffic = null!;
        SceneObject bus = null!;
        host.Register("bench", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(Pitch * (Nodes - 1) / 2, -0.5f, Pitch * (Nodes - 1) / 2);
            ground.AddComponent<BoxCollider>().Size = new Vector3(Pitch * Nodes + 100, 1, Pitch * Nodes + 100);
            var root = scene.CreateObject("City");
            var net = Grid();
            foreach (var j in net.Junctions)
                if (j.Arms.Count >= 3) TrafficLight.Create(root, j);
            traffic = TrafficSpawner.Create(root, net, carCount);
            traffic.SpawnRadius = 1000f;
            traffic.DespawnRadius = 1200f;
            // As many cars as the pool holds.
            traffic.CarsPerKilometre = 1000f * carCount / net.RoadLaneLength + 1f;
            bus = BusFactory.CreateBus(scene, 1, new Vector3(Pitch * 1.5f, 0, Pitch * 1.5f));
            BusFactory.CreateDrivingCamera(scene);
        });
        host.LoadScene("bench");
        var input = host.Context.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        void Drive() => input.SetGamepadAxis(GamepadAxis.RightTrigger, vehicle.SpeedKmh < 30f ? 0.6f : 0f);

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmup) { Drive(); host.RunFrame(); }

        var on = new Stats(frames);
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0;
        for (int f = 0; f < frames; f++)
        {
            Drive();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            on.Add(Stats.Ms(t0, Stopwatch.GetTimestamp()));
            if (GC.GetAllocatedBytesForCurrentThread() != a0) allocatingFrames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;

        int moving = 0, standing = 0;
        float speedSum = 0;
        foreach (var car in traffic.ActiveCars)
        {
            speedSum += car.Speed;
            if (car.Speed > 0.1f) moving++; else standing++;
        }
        int active = traffic.ActiveCars.Count;

        // The same scene without its traffic.
        traffic.SceneObject.SetActive(false);
        foreach (var j in traffic.Network.Junctions) if (j.Light != null) j.Light.SceneObject.SetActive(false);
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < 1) { Drive(); host.RunFrame(); }
        var off = new Stats(frames);
        for (int f = 0; f < frames; f++)
        {
            Drive();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            off.Add(Stats.Ms(t0, Stopwatch.GetTimestamp()));
        }

        Console.WriteLine($"traffic: {active} cars on a {Nodes}x{Nodes} street grid ({traffic.Network.RoadLaneLength:F0} m of lane, {traffic.Network.Junctions.Count} junctions), bus circling at {vehicle.SpeedKmh:F0} km/h");
        Console.WriteLine($"  at the end: {moving} cars moving, {standing} standing, mean speed {(active > 0 ? speedSum / active : 0):F1} m/s");
        Console.WriteLine($"  frame with traffic:    {on.Summary()}");
        Console.WriteLine($"  frame without traffic: {off.Summary()}");
        Console.WriteLine($"  traffic's share of the median frame: {on.Median - off.Median:F3} ms ({(on.Median - off.Median) * 1000 / Math.Max(1, active):F1} us a car)");
        Console.WriteLine($"  allocated with traffic: {(double)allocated / frames:F1} bytes per frame ({allocatingFrames} of {frames} frames allocated), gen-0 collections: {collections}");
        bool ok = allocated == 0;
        Console.WriteLine(ok ? "  goal met: 0 bytes per frame in steady state" : "  GOAL MISSED: 0 bytes per frame in steady state");
        return ok ? 0 : 1;
    }

    /// <summary>Streets on a square grid; every crossing is a junction, the corners bends.</summary>
    private static LaneNetwork Grid()
    {
        var net = new LaneNetwork();
        var nodes = new Junction[Nodes, Nodes];
        for (int i = 0; i < Nodes; i++)
            for (int k = 0; k < Nodes; k++)
                nodes[i, k] = net.AddJunction($"J{i}{k}", new Vector3(i * Pitch, 0, k * Pitch), 6f);
        for (int i = 0; i < Nodes; i++)
            for (int k = 0; k < Nodes; k++)
            {
                if (i + 1 < Nodes) net.AddRoad(nodes[i, k], nodes[i + 1, k]);
                if (k + 1 < Nodes) net.AddRoad(nodes[i, k], nodes[i, k + 1]);
            }
        net.Build();
        return net;
    }

    /// <summary>A picture of the city's traffic at the crossing, drawn by the game's world renderer.</summary>
    private static int Shot(string file, int seconds, string from)
    {
        var parts = from.Split(',');
        var eye = new Vector3(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        host.Context.Store.SetInt(PrefKeys.Mode, PrefKeys.ModeCareer);
        host.Context.Store.SetInt(PrefKeys.Career, 2);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        var cam = host.Scene.CreateObject("Shot camera");
        cam.Transform.Position = eye;
        cam.Transform.LookAt(new Vector3(0, 0, 200));
        cam.AddComponent<Camera>().Priority = 1000;
        host.StepSeconds(seconds);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Busline traffic");
        using var renderer = new WorldRenderer();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            Raylib.BeginDrawing();
            renderer.DrawWorld(host.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (i == 2)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, file);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        var traffic = host.FindComponent<TrafficSpawner>(includeInactive: false)!;
        Console.WriteLine($"saved {file}: {traffic.ActiveCars.Count} cars after {seconds} s, light phase {traffic.Network.Junctions[4].Light?.Phase}");
        return 0;
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int v)) return v;
        return fallback;
    }
}
