using System.Globalization;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Testing;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Pictures of a hill-drive level as the autopilot drives it in the mountain's traffic, drawn in a real window: one
/// PNG each time a car comes the other way in sight ahead of the bus (at most --count, 5 s apart), named by the
/// time and the place, with the time left at the end.
/// Options: --level N (default 2), --bus N (default 1), --out DIR (default hill-shots), --count N (default 6),
/// --every S (also a picture every S seconds of driving), --goal M,M,.. (also one as the bus comes within each of
/// these distances of the goal, in metres, e.g. 150,80,30, and one as the level completes, where the bus stands).
/// </summary>
public static class HillShots
{
    public static int Run(string[] args)
    {
        int level = Args.Int(args, "--level", 2);
        int busNumber = Args.Int(args, "--bus", 1);
        int count = Args.Int(args, "--count", 6);
        string outDir = Path.GetFullPath(Args.String(args, "--out", null) ?? "hill-shots");
        Directory.CreateDirectory(outDir);
        ShotWindow.Open("Busline hill shots");
        using var renderer = new WorldRenderer();

        using var host = ShotWindow.NewHost();
        var drive = HillDrive.Open(host, level, busNumber);
        var bus = drive.Bus;
        var traffic = drive.Traffic!;
        double every = Args.Double(args, "--every", 0);
        var goalDistances = (Args.String(args, "--goal", null) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => float.Parse(d, CultureInfo.InvariantCulture)).OrderDescending().ToList();
        var goal = host.Scene.FindComponent<Busline.Game.level.hilldrivecheckpointcomplete>(includeInactive: false)!.Transform.Position;
        int taken = 0, goalShots = 0;
        double lastShot = -10, nextEvery = every;
        bool done = false;
        for (int frame = 0; frame < 60 * 280 && !done; frame++)
        {
            drive.Steer();
            host.RunFrame();
            done = drive.Completed || drive.Failed;
            double t = frame / 60.0;
            var p = bus.Transform.Position;
            float toGoal = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z));
            string? what = null;
            if (goalDistances.Count > 0 && (goalShots < goalDistances.Count && toGoal < goalDistances[goalShots] || done))
                what = done ? "goal-reached" : $"goal-{goalDistances[goalShots++]:0}m";
            else if (every > 0 && t >= nextEvery)
            {
                what = "drive";
                nextEvery += every;
            }
            else if (taken < count && t - lastShot >= 5 && OncomingAhead(bus, traffic))
            {
                what = "oncoming";
                taken++;
                lastShot = t;
            }
            if (what != null) Shoot(renderer, host, Path.Combine(outDir, $"hill-{level:00}-bus{busNumber}-{t:000}s-{what}-at{p.X:0}_{p.Z:0}.png"));
        }
        Console.WriteLine($"hill-{level:00} bus {busNumber}: {(drive.Completed ? "completed" : drive.Failed ? "FAILED" : "unfinished")} with {drive.Manager.timer:F1} s left, {taken} shots");
        Raylib.CloseWindow();
        return 0;
    }

    private static void Shoot(WorldRenderer renderer, HeadlessHost host, string file)
    {
        Raylib.BeginDrawing();
        renderer.DrawWorld(host.Scene, 1280, 720);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        Console.WriteLine(file);
    }

    /// <summary>
    /// A car coming the other way as it meets the bus: beside the bus's front, in the camera's sight.
    /// </summary>
    private static bool OncomingAhead(BusVehicle bus, TrafficSpawner traffic)
    {
        var at = bus.Transform.Position;
        var forward = bus.Transform.Forward;
        var right = bus.Transform.Right;
        foreach (var car in traffic.ActiveCars)
        {
            var p = car.Transform.Position;
            var to = p - at;
            float ahead = Vector3.Dot(to, forward), side = MathF.Abs(Vector3.Dot(to, right));
            if (ahead > -2f && ahead < 14f && side > 2.5f && side < 9f && MathF.Abs(to.Y) < 3f
                && Vector3.Dot(car.Transform.Forward, forward) < -0.3f && traffic.IsInSight(p, 1f)) return true;
        }
        return false;
    }

}
