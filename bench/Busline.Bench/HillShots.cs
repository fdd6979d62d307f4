using System.Globalization;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Busline.Game.world;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Pictures of a hill-drive level as the autopilot drives it in the mountain's traffic, drawn in a real window: one
/// PNG each time a car comes the other way in sight ahead of the bus (at most --count, 5 s apart), named by the
/// time and the place, with the time left at the end.
/// Options: --level N (default 2), --bus N (default 1), --out DIR (default hill-shots), --count N (default 6).
/// </summary>
public static class HillShots
{
    public static int Run(string[] args)
    {
        int level = int.Parse(Arg(args, "--level") ?? "2", CultureInfo.InvariantCulture);
        int busNumber = int.Parse(Arg(args, "--bus") ?? "1", CultureInfo.InvariantCulture);
        int count = int.Parse(Arg(args, "--count") ?? "6", CultureInfo.InvariantCulture);
        string outDir = Path.GetFullPath(Arg(args, "--out") ?? "hill-shots");
        Directory.CreateDirectory(outDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Busline hill shots");
        Raylib.SetTargetFPS(0);
        using var renderer = new WorldRenderer();

        using var host = new HeadlessHost(frameTime: 1.0 / 60.0, registerScenes: c => GameScenes.Register(c.Director));
        host.Context.ScreenWidth = 1280;
        host.Context.ScreenHeight = 720;
        var drive = HillDrive.Open(host, level, busNumber);
        var bus = drive.Bus;
        var traffic = drive.Traffic!;
        int taken = 0;
        double lastShot = -10;
        for (int frame = 0; frame < 60 * 280 && !drive.Completed && !drive.Failed; frame++)
        {
            drive.Steer();
            host.RunFrame();
            double t = frame / 60.0;
            if (taken >= count || t - lastShot < 5 || !OncomingAhead(bus, traffic)) continue;
            Raylib.BeginDrawing();
            renderer.DrawWorld(host.Scene, 1280, 720);
            Rlgl.DrawRenderBatchActive();
            var p = bus.Transform.Position;
            var img = Raylib.LoadImageFromScreen();
            string file = Path.Combine(outDir, $"hill-{level:00}-bus{busNumber}-{t:000}s-at{p.X:0}_{p.Z:0}.png");
            Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            Console.WriteLine(file);
            taken++;
            lastShot = t;
        }
        Console.WriteLine($"hill-{level:00} bus {busNumber}: {(drive.Completed ? "completed" : drive.Failed ? "FAILED" : "unfinished")} with {drive.Manager.timer:F1} s left, {taken} shots");
        Raylib.CloseWindow();
        return 0;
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

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
