using System.Globalization;
using System.Numerics;
using Busline.Desktop;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Game.world;
using Busline.Testing;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>
/// Pictures of the chase camera where it is hardest for it, drawn in a real window while the autopilot drives a level:
/// round the bends (--at X,Z,NAME: a picture as the bus comes within 6 m of the point, then --burst N more, --every
/// S seconds apart), backing up (--reverse-at X,Z,NAME: the bus stops there and backs up with the brake held for 6 s,
/// turning the wheel the second half, a picture every --every seconds; --wall puts a wall across the road 3 m behind
/// its rear first) and looking back (--lookback-at X,Z,NAME: the look-back key held for a second). Each picture's
/// line says how far the view's heading trails the bus's, where the camera is, how far it is held in and where the
/// guidance arrow lies in the picture. Options: --mode hill|career (default hill), --level N (default 2), --kmh K
/// (the autopilot's cruising speed), --out DIR (default camera-shots).
/// </summary>
public static class CameraShots
{
    private enum Doing { Drive, Stop, Reverse, LookBack }

    public static int Run(string[] args)
    {
        string mode = Args.String(args, "--mode", null) ?? "hill";
        int level = Args.Int(args, "--level", 2);
        string outDir = Path.GetFullPath(Args.String(args, "--out", null) ?? "camera-shots");
        int burst = Args.Int(args, "--burst", 0);
        double every = Args.Double(args, "--every", 0.5);
        bool wall = Args.Has(args, "--wall");
        var turns = Args.Points(args);
        var reverses = Named(args, "--reverse-at");
        var looks = Named(args, "--lookback-at");
        Directory.CreateDirectory(outDir);
        ShotWindow.Open("Busline camera shots");
        using var renderer = new WorldRenderer();
        using var host = ShotWindow.NewHost();

        Action steer;
        Func<bool> over;
        BusVehicle bus;
        Autopilot pilot;
        if (mode == "career")
        {
            var drive = CareerDrive.Open(host, level);
            if (drive == null) { Console.Error.WriteLine($"career-{level:00}: the bus never came up"); return 1; }
            (steer, over, bus, pilot) = (drive.Steer, () => drive.Completed || drive.Failed, drive.Bus, drive.Pilot);
        }
        else
        {
            var drive = HillDrive.Open(host, level, 1);
            (steer, over, bus, pilot) = (drive.Steer, () => drive.Completed || drive.Failed, drive.Bus, drive.Pilot);
        }
        if (Args.Has(args, "--kmh")) pilot.CruiseKmh = (float)Args.Double(args, "--kmh", pilot.CruiseKmh);
        var chase = host.Scene.FindComponent<DrivingCamera>(includeInactive: true)!;
        var input = host.Context.Input;
        var taken = new HashSet<string>();
        var doing = Doing.Drive;
        string name = "";
        double since = 0, nextShot = double.MaxValue;
        int left = 0;
        float worst = 0;
        int driven = 0, hidden = 0;
        for (int frame = 0; frame < 60 * 400 && !over(); frame++)
        {
            double t = frame / 60.0;
            var p = bus.Transform.Position;
            if (doing == Doing.Drive)
            {
                if (Near(turns, p, taken, out var turn)) { name = turn; nextShot = t; left = burst + 1; }
                else if (Near(reverses, p, taken, out var reverse)) { name = reverse; doing = Doing.Stop; since = t; }
                else if (Near(looks, p, taken, out var look)) { name = look; doing = Doing.LookBack; since = t; nextShot = t + 0.8; left = 1; }
            }
            switch (doing)
            {
                case Doing.Drive:
                    steer();
                    break;
                case Doing.Stop:
                    input.ReleaseAll();
                    input.SetKey(Key.Space, true);
                    if (MathF.Abs(bus.ForwardSpeed) < 0.3f && t - since > 0.5)
                    {
                        input.ReleaseAll();
                        if (wall) Wall(host.Scene, bus);
                        doing = Doing.Reverse;
                        since = t;
                        nextShot = t + every;
                        left = (int)(6 / every);
                    }
                    break;
                case Doing.Reverse:
                    input.SetKey(Key.S, true);
                    input.SetKey(Key.D, t - since > 3);
                    if (t - since > 6.2) { input.ReleaseAll(); doing = Doing.Drive; }
                    break;
                case Doing.LookBack:
                    steer();
                    input.SetKey(Key.Z, true);
                    if (t - since > 1.2) { input.SetKey(Key.Z, false); doing = Doing.Drive; }
                    break;
            }
            host.RunFrame();
            if (chase.IsActiveAndEnabled && !chase.LookingBack) worst = MathF.Max(worst, MathF.Abs(chase.HeadingOffset));
            if (chase.IsActiveAndEnabled)
            {
                driven++;
                if (Hidden(host.Scene, chase, bus)) hidden++;
            }
            if (t < nextShot || left <= 0) continue;
            Shoot(renderer, host, chase, bus, Path.Combine(outDir, $"{mode}-{level:00}-{name}-{t:000.0}s.png"), t);
            nextShot = --left > 0 ? t + every : double.MaxValue;
        }
        Console.WriteLine($"the view's heading trailed the bus's by at most {worst:F1} degrees; scenery stood between the camera and the middle of the bus's roof in {hidden} of {driven} driving frames");
        Raylib.CloseWindow();
        return 0;
    }

    private static List<(Vector2 At, string Name)> Named(string[] args, string option)
    {
        var points = new List<(Vector2 At, string Name)>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == option)
            {
                var f = args[i + 1].Split(',');
                points.Add((new Vector2(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture)), f[2]));
            }
        return points;
    }

    private static bool Near(List<(Vector2 At, string Name)> points, Vector3 p, HashSet<string> taken, out string name)
    {
        foreach (var (at, n) in points)
            if (!taken.Contains(n) && Vector2.Distance(new Vector2(p.X, p.Z), at) < 6f)
            {
                taken.Add(n);
                name = n;
                return true;
            }
        name = "";
        return false;
    }

    /// <summary>A wall across the road, 3 m behind the bus's rear.</summary>
    private static void Wall(Scene scene, BusVehicle bus)
    {
        var t = bus.Transform;
        var back = -new Vector3(t.Forward.X, 0, t.Forward.Z);
        back = Vector3.Normalize(back);
        var wall = WorldKit.Box(scene.CreateObject("Camera shot wall"), "Wall", t.Position + back * 9.5f + new Vector3(0, 4, 0),
            new Vector3(20, 8, 1), new Busline.Engine.Rendering.Material("camera-shot-wall", new Busline.Engine.Rendering.Color(0.6f, 0.3f, 0.25f)));
        wall.Transform.Rotation = MathUtil.LookRotation(back);
    }

    private static void Shoot(WorldRenderer renderer, HeadlessHost host, DrivingCamera chase, BusVehicle bus, string file, double t)
    {
        Raylib.BeginDrawing();
        renderer.DrawWorld(host.Scene, ShotWindow.Width, ShotWindow.Height);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        var p = bus.Transform.Position;
        var cam = chase.Transform.Position;
        var fwd = bus.Transform.Forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        float behind = -Vector3.Dot(new Vector3(cam.X - p.X, 0, cam.Z - p.Z), flat);
        Console.WriteLine($"{file}: t {t:F1} s, {bus.ForwardSpeed * 3.6f:F0} km/h, view {(chase.LookingBack ? "back" : "ahead")} trails by {chase.HeadingOffset:F1} deg, " +
            $"camera {behind:F1} m behind, {cam.Y - p.Y:F1} m above, held in {chase.PulledIn:F1} m; {Arrow(host.Scene, bus)}");
    }

    /// <summary>Fixed scenery on the line from the camera to the middle of the bus's roof.</summary>
    private static bool Hidden(Scene scene, DrivingCamera chase, BusVehicle bus)
    {
        var world = Busline.Engine.Physics.PhysicsWorld.Find(scene);
        var box = bus.SceneObject.GetComponent<Busline.Engine.Physics.BoxCollider>();
        if (world == null || box == null) return false;
        var roof = bus.Transform.TransformPoint(box.Center + new Vector3(0, box.Size.Y / 2 - 0.2f, 0));
        var from = chase.Transform.Position;
        var to = roof - from;
        return world.Raycast(from, to, to.Length(), out _, bus.Body, fixedOnly: true);
    }

    /// <summary>Where the guidance arrow's model lies in the picture: the lowest and highest of its corners, -1 (bottom) to 1 (top).</summary>
    private static string Arrow(Scene scene, BusVehicle bus)
    {
        var model = bus.SceneObject.FindChild("Guidance arrow")?.FindChild("Arrow model");
        var camera = Camera.Current(scene);
        if (model == null || camera == null || !model.ActiveInHierarchy) return "no arrow";
        var view = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float low = float.MaxValue, high = float.MinValue, wide = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -0.3f : 0.2f, (i & 4) == 0 ? -1.6f : 1.6f);
            var d = model.Transform.TransformPoint(corner) - view.Position;
            float z = Vector3.Dot(d, view.Forward);
            if (z < 0.1f) return "arrow behind the camera";
            float y = Vector3.Dot(d, view.Up) / (z * tanHalf);
            float x = Vector3.Dot(d, view.Right) / (z * tanHalf * ShotWindow.Width / ShotWindow.Height);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            wide = MathF.Max(wide, MathF.Abs(x));
        }
        return $"arrow from {low:F2} to {high:F2} up the picture, out to {wide:F2} across";
    }
}
