using System.Diagnostics;
using System.Numerics;
using Busline.Desktop;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.world.data;
using Busline.Testing;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Pictures of the career levels as the autopilot drives them in traffic: the world drawn in a real window halfway
/// through the opening flight along the route (levels that have one), at the start, during the first stop, at the first junction the bus crosses and at the goal, one PNG each, with the
/// time left and the drawing cost of the frames drawn along the way.
/// Options: --levels A-B (default 1-10), --out DIR (default career-shots), --every N (draw one frame in N, 15),
/// --at X,Z,NAME (one more picture, when the bus first comes within 6 m of that point; may repeat).
/// </summary>
public static class CareerShots
{
    public static int Run(string[] args)
    {
        var (first, last) = Levels(Args.String(args, "--levels", null) ?? "1-10");
        string outDir = Path.GetFullPath(Args.String(args, "--out", null) ?? "career-shots");
        int every = Args.Int(args, "--every", 15);
        Directory.CreateDirectory(outDir);
        ShotWindow.Open("Busline career shots");
        using var renderer = new WorldRenderer();
        var extra = Args.Points(args);
        for (int n = first; n <= last; n++) Level(n, outDir, every, renderer, extra);
        Raylib.CloseWindow();
        return 0;
    }

    private static void Level(int n, string outDir, int every, WorldRenderer renderer, List<(Vector2 At, string Name)> extra)
    {
        using var host = ShotWindow.NewHost();
        var drive = CareerDrive.Open(host, n);
        if (drive == null)
        {
            Console.WriteLine($"career-{n:00}: the bus never came up");
            return;
        }
        var bus = drive.Bus;
        var goal = drive.Level.GetComponentInChildren<storycheckpointcomplete>()!.Transform.Position;
        var junctions = ContentCatalog.Current.Worlds[ContentCatalog.Current.Career[n - 1].Level!.World].Junctions;

        var flight = drive.Level.GetComponentInChildren<RouteShot>();
        double flightEnded = -1;
        string name = $"career-{n:00}";
        var shots = new HashSet<string>();
        double heldAt = -1, frameSum = 0;
        int drawn = 0;
        var times = new List<double>();
        long drawCalls = 0, triangles = 0;
        for (int frame = 0; frame < 60 * 200 && !drive.Completed && !drive.Failed; frame++)
        {
            drive.Steer();
            string? shot = null;
            double t = frame / 60.0;
            var p = bus.Transform.Position;
            if (flight != null && frame == (int)(RouteShot.Length * 30)) shot = "flight";
            if (flight != null && !flight.Playing && flightEnded < 0) flightEnded = t;
            // The start: a second into driving (after the flight, where there is one).
            if (!shots.Contains("start") && (flight == null ? frame == 60 : flightEnded >= 0 && t - flightEnded > 1)) shot = "start";
            if (drive.Body.IsFrozen && heldAt < 0) heldAt = t;
            if (heldAt >= 0 && t - heldAt > 2.5 && !shots.Contains("stop")) shot = "stop";
            if (!shots.Contains("junction") && frame > 60)
                foreach (var j in junctions)
                    if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(j.Position[0], j.Position[2])) < 6f) shot = "junction";
            if (!shots.Contains("goal") && Vector3.Distance(p, goal) < 8f) shot = "goal";
            foreach (var (at, extraName) in extra)
                if (!shots.Contains(extraName) && Vector2.Distance(new Vector2(p.X, p.Z), at) < 6f) shot = extraName;
            if (shot != null) shots.Add(shot);

            host.RunFrame();
            if (shot == null && frame % every != 0) continue;
            var watch = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            renderer.DrawWorld(host.Scene, 1280, 720);
            Rlgl.DrawRenderBatchActive();
            double ms = watch.Elapsed.TotalMilliseconds;
            if (shot != null)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.Combine(outDir, $"{name}-{shot}.png"));
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (frame > 120)
            {
                times.Add(ms);
                frameSum += ms;
                drawn++;
                drawCalls += renderer.LastFrame.DrawCalls;
                triangles += renderer.LastFrame.Triangles;
            }
        }
        times.Sort();
        double median = times.Count > 0 ? times[times.Count / 2] : 0;
        double p99 = times.Count > 0 ? times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))] : 0;
        Console.WriteLine($"{name}: {(drive.Completed ? "completed" : drive.Failed ? "FAILED" : "unfinished")} with {drive.Manager.timer:F1} s left; " +
            $"drawn {drawn} frames: median {median:F1} ms, p99 {p99:F1} ms, {drawCalls / Math.Max(1, drawn)} draw calls, {triangles / Math.Max(1, drawn)} triangles a frame; " +
            $"shots {string.Join(", ", shots)}");
    }

    private static (int, int) Levels(string text)
    {
        var parts = text.Split('-');
        int a = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        return (a, parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : a);
    }

}
