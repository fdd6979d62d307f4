using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Game;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Testing;

/// <summary>
/// Plays one level with a <see cref="PersonDriver"/> on a headless host, as a player comes to it: the mode, the level
/// (and in hill drive the bus) chosen in the store, the gameplay scene loaded, the steering picked, any cutscene
/// waited out and each tip closed with its OK button a moment after it comes up; then driven until the completion or
/// the failure panel comes up, measuring how the person kept to the road.
/// One level at a time in a process: the game's class-wide fields are shared by everything in it.
/// </summary>
public static class PersonHarness
{
    /// <summary>Real seconds a person takes to read a tip before pressing OK.</summary>
    private const double TipReading = 0.75;

    /// <summary>Game seconds the run may go on past the countdown before it is given up (the clock should fail it first).</summary>
    private const double Overtime = 60;

    /// <summary>The bus counts as fallen once its centre is this far below the route.</summary>
    private const float FallDepth = 5f;

    /// <summary>
    /// A bus that gets less than <see cref="StuckMetres"/> on in <see cref="StuckSeconds"/> with a pedal held, or leans
    /// more than 45 degrees for <see cref="LeanSeconds"/>, is stuck: only the way back on the road would help.
    /// </summary>
    private const float StuckSeconds = 4f, StuckMetres = 1f, LeanSeconds = 2f;

    private static readonly float LeanCosine = MathF.Cos(45f * MathF.PI / 180f);

    /// <param name="steeringAssist">The settings' steering assist (easing the bus along its lane while no steering key is held), on by default.</param>
    public static PersonResult Run(LevelCase level, PersonSettings settings, bool steeringAssist = true)
    {
        ClassWideState.Include(AssemblyMarker.ClassWide());
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        // As the settings panel's switch leaves it.
        VehicleSettings.SteeringAssist = steeringAssist;
        host.Context.Store.SetInt(PrefKeys.SteeringAssistOff, steeringAssist ? 0 : 1);
        var data = level.Data();
        double countdown = Open(host, level);
        var bus = host.FindWithTag(BusVehicle.PlayerTag)?.GetComponent<BusVehicle>()
            ?? throw new InvalidOperationException($"{level}: the bus never came up.");
        var route = host.Scene.FindComponent<LevelRoute>(includeInactive: false)
            ?? throw new InvalidOperationException($"{level}: no route in the level.");
        var line = new RouteLine(route.Points);
        var halfWidths = HalfRoadWidths(line, ContentCatalog.Current.Worlds[data.World], route.GateWidth ?? (level.Mode == PlayMode.Hill ? 10f : 12f));

        var movers = new List<BezierMover>();
        host.Scene.GetComponents(movers, includeInactive: true);
        var vehicles = new List<SceneObject>();
        foreach (var m in movers) vehicles.Add(m.SceneObject);
        var tips = Tips(host.Scene);
        var person = new PersonDriver(line, route.Halts, route.StretchKmh, route.CruiseKmh, settings, vehicles);

        var gameManager = host.FindComponent<GameManager>(includeInactive: false);
        var stuntManager = host.FindComponent<GameManage2>(includeInactive: false);
        double Timer() => gameManager?.timer ?? stuntManager?.timer ?? 0;
        var complete = host.Get("CompletePanel");
        var failed = host.Get("FailedPanel");
        var hits = bus.SceneObject.AddComponent<CollisionLog>();
        // The game's own prompt offering the way back on the road, where the scene has one.
        var recoverPrompt = host.Find("RecoverPrompt");
        bool promptShown = false;
        int offered = 0;
        var surface = new RoadSurface();
        var events = new List<string>();
        var track = new List<string>();

        int frames = 0, drivingFrames = 0, offRoadFrames = 0, backOuts = 0, hint = 0;
        float widest = 0, progress = 0;
        bool below = false;
        var tipShown = new double[tips.Count];
        Array.Fill(tipShown, double.NaN);
        // The stretch off the road being driven now: where and when it began, its widest miss and what the wheels stood on.
        double offSince = double.NaN;
        float offFrom = 0, offWidest = 0;
        string offCause = "";
        double realTime = 0;
        int stuck = 0;
        var stuckAt = bus.Transform.Position;
        double stuckSince = 0, leanSince = 0;
        var clock = host.Context.Clock;
        // The clock stands still through openings, boarding and tips, so game time may run well past the countdown.
        double limit = 3 * countdown + Overtime;
        int maxFrames = (int)(limit / host.FrameTime);

        string stopped = "";
        while (!complete.ActiveSelf && !failed.ActiveSelf)
        {
            if (frames >= maxFrames || clock.Time > limit || countdown - Timer() > countdown + Overtime)
            {
                stopped = "the run went on past the countdown";
                break;
            }
            person.Drive(host.Context.Input, bus);
            for (int i = 0; i < tips.Count; i++)
            {
                if (!tips[i].ActiveInHierarchy) { tipShown[i] = double.NaN; continue; }
                if (double.IsNaN(tipShown[i])) tipShown[i] = realTime;
                else if (realTime - tipShown[i] >= TipReading)
                {
                    host.PressButton(tips[i].Name + "OK");
                    events.Add($"{Stamp(clock.Time, progress)} closed the tip \"{tips[i].Name}\"");
                    tipShown[i] = double.NaN;
                }
            }
            host.RunFrame();
            frames++;
            realTime += host.FrameTime;
            countdown = Math.Max(countdown, Timer());

            var pos = bus.Transform.Position;
            float s = line.Project(pos, ref hint, out float miss);
            progress = MathF.Max(progress, s);
            if (pos.Y < line.HeightAt(s) - FallDepth && !below)
            {
                below = true;
                events.Add($"{Stamp(clock.Time, s)} the bus came down {line.HeightAt(s) - pos.Y:0.0} m below the route at {Place(pos)}");
            }
            if (person.BackOuts > backOuts)
            {
                backOuts = person.BackOuts;
                events.Add($"{Stamp(clock.Time, s)} backed out (pinned at {Place(pos)}, heading {Heading(bus):0} degrees, route heading {RouteHeading(line, s):0})");
            }
            if (recoverPrompt != null && recoverPrompt.ActiveInHierarchy != promptShown)
            {
                promptShown = !promptShown;
                if (promptShown)
                {
                    offered++;
                    events.Add($"{Stamp(clock.Time, s)} the game offered the way back on the road, the bus at {Place(pos)}");
                }
            }
            bool driving = bus.DrivingControlsOn && bus.Body is { IsFrozen: false };
            // Stuck as the game's way back judges it: a pedal held without getting a metre on, or leant far over.
            bool pedal = bus.Input.Accelerator > 0 || bus.Input.Brake > 0;
            if (!driving || !pedal || Vector3.Distance(pos, stuckAt) > StuckMetres) { stuckAt = pos; stuckSince = clock.Time; }
            else if (clock.Time - stuckSince >= StuckSeconds)
            {
                stuck++;
                events.Add($"{Stamp(clock.Time, s)} stuck: {StuckSeconds:0} s with a pedal held and not a metre on, at {Place(pos)}");
                stuckAt = pos;
                stuckSince = clock.Time;
            }
            if (!driving || bus.Uprightness > LeanCosine) leanSince = clock.Time;
            else if (clock.Time - leanSince >= LeanSeconds)
            {
                stuck++;
                events.Add($"{Stamp(clock.Time, s)} stuck: leant over for {LeanSeconds:0} s at {Place(pos)}");
                leanSince = clock.Time;
            }
            if (driving)
            {
                drivingFrames++;
                widest = MathF.Max(widest, miss);
                var wheel = surface.WheelOffRoad(bus);
                float half = halfWidths[Math.Clamp((int)(s / SampleStep), 0, halfWidths.Length - 1)];
                bool off = miss > half || wheel != null;
                if (off)
                {
                    offRoadFrames++;
                    if (double.IsNaN(offSince)) { offSince = clock.Time; offFrom = s; offWidest = 0; offCause = ""; }
                    offWidest = MathF.Max(offWidest, miss);
                    if (wheel != null && offCause.Length == 0) offCause = wheel;
                }
                else if (!double.IsNaN(offSince)) EndOffRoad(clock.Time, s);
            }
            if (frames % 60 == 0)
                track.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{clock.Time,6:0.0} s {Place(pos)} {bus.ForwardSpeed * 3.6f,5:0.0} km/h  {s,6:0} m along, {miss,4:0.0} m off  keys {person.HeldKeys} aim {person.TargetKmh:0} km/h ({person.TargetReason}{Car(person)})"));
        }
        if (!double.IsNaN(offSince)) EndOffRoad(clock.Time, progress);

        void EndOffRoad(double now, float s)
        {
            events.Add($"{Stamp(offSince, offFrom)} off the road for {now - offSince:0.0} s to {s:0} m along: " +
                (offCause.Length > 0 ? offCause : "") + (offCause.Length > 0 ? ", " : "") + $"centre up to {offWidest:0.0} m from the route");
            offSince = double.NaN;
        }

        // Knocks against the same thing within a few seconds of each other are one event.
        var open = new Dictionary<SceneObject, (double First, double Last, int Count)>();
        foreach (var (time, other) in hits.Hits)
        {
            if (open.TryGetValue(other, out var spell) && time - spell.Last < 5)
            {
                open[other] = (spell.First, time, spell.Count + 1);
                continue;
            }
            if (spell.Count > 0) events.Add(Hit(other, spell));
            open[other] = (time, time, 1);
        }
        foreach (var (other, spell) in open) events.Add(Hit(other, spell));

        bool done = complete.ActiveSelf && !failed.ActiveSelf;
        string reason = failed.ActiveSelf ? LevelOutcome.failureReason : stopped;
        bool zone = failed.ActiveSelf && reason != LevelOutcome.TimeUp && reason != LevelOutcome.TooManyHits;
        events.Add($"{Stamp(clock.Time, progress)} " + (done ? "finished" : failed.ActiveSelf ? $"failed: {reason}" : $"stopped: {reason}") +
            $", the bus at {Place(bus.Transform.Position)}");
        events.Sort(StringComparer.Ordinal);
        return new PersonResult
        {
            Case = level,
            BusName = bus.Model.Name,
            Settings = settings,
            Finished = done,
            Failed = failed.ActiveSelf,
            FailureReason = reason,
            TimeLeft = Math.Max(0, Timer()),
            Countdown = countdown,
            BackOuts = person.BackOuts,
            OffRoadFrames = offRoadFrames,
            DrivingFrames = drivingFrames,
            WidestMiss = widest,
            Recoveries = person.Recoveries,
            SetBacks = bus.SetBackCount,
            Stuck = stuck,
            RecoveryOffered = offered,
            Fell = zone || below || bus.SetBackCount > 0,
            Progress = progress,
            RouteLength = line.Length,
            EndPosition = bus.Transform.Position,
            Events = events,
            Track = track,
            WallSeconds = watch.Elapsed.TotalSeconds,
        };
    }

    /// <summary>
    /// Comes to the level as a player does; returns once the player's bus is up (after a career cutscene), with the
    /// level's countdown as it stood when the level started.
    /// </summary>
    private static double Open(HeadlessHost host, LevelCase level)
    {
        LevelOpening.Open(host, level);
        double countdown = host.FindComponent<GameManager>(includeInactive: false)?.timer ?? host.FindComponent<GameManage2>(includeInactive: false)?.timer ?? 0;
        host.StepUntil(() => host.FindWithTag(BusVehicle.PlayerTag)?.GetComponent<BusVehicle>() != null, 30);
        return countdown;
    }

    private static List<SceneObject> Tips(Scene scene)
    {
        var parts = new List<Component>();
        scene.GetComponents(parts, includeInactive: true);
        var tips = new List<SceneObject>();
        foreach (var c in parts)
            if (c is tipbusservice { tip: { } a }) tips.Add(a);
            else if (c is tipnextcity { tip: { } b }) tips.Add(b);
        return tips;
    }

    /// <summary>Metres between the samples of the road's width along the route.</summary>
    private const float SampleStep = 2f;

    /// <summary>
    /// Half the width of the road under the route every <see cref="SampleStep"/> metres: the widest world road whose
    /// surface holds the route there, or the gates' width where none does (a yard, a ramp).
    /// </summary>
    private static float[] HalfRoadWidths(RouteLine line, WorldData world, float fallback)
    {
        var half = new float[(int)(line.Length / SampleStep) + 2];
        for (int k = 0; k < half.Length; k++)
        {
            var p = line.At(k * SampleStep);
            float best = 0;
            foreach (var road in world.Roads)
                for (int i = 0; i + 1 < road.Points.Count; i++)
                {
                    var a = new Vector3(road.Points[i][0], road.Points[i][1], road.Points[i][2]);
                    var b = new Vector3(road.Points[i + 1][0], road.Points[i + 1][1], road.Points[i + 1][2]);
                    var ab = RouteLine.Flat(b) - RouteLine.Flat(a);
                    float len2 = ab.LengthSquared();
                    float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(RouteLine.Flat(p) - RouteLine.Flat(a), ab) / len2, 0f, 1f) : 0f;
                    float d = Vector2.Distance(RouteLine.Flat(p), RouteLine.Flat(a) + ab * t);
                    float y = a.Y + (b.Y - a.Y) * t;
                    if (d <= road.Width / 2 + 0.5f && MathF.Abs(y - p.Y) < 3f) best = MathF.Max(best, road.Width);
                }
            half[k] = (best > 0 ? best : fallback) / 2;
        }
        return half;
    }

    private static string Hit(SceneObject other, (double First, double Last, int Count) spell) =>
        $"{Stamp(spell.First, float.NaN)} hit {other.Name} ({RoadSurface.Surface(other)})" +
        (spell.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $", {spell.Count} times until {spell.Last:0.0} s") : "");

    private static string Stamp(double time, float along) =>
        float.IsNaN(along) ? string.Create(CultureInfo.InvariantCulture, $"{time,6:0.0} s:") : string.Create(CultureInfo.InvariantCulture, $"{time,6:0.0} s, {along,5:0} m along:");

    /// <summary>The car the person waits behind, where it is and what it waits for.</summary>
    private static string Car(PersonDriver person) =>
        person.TargetReason != "car" || person.Blocker is not { } car ? ""
        : $" {car.Name} at {Place(car.Transform.Position)}" + (car.GetComponent<TrafficCar>() is { } t ? $" waiting for {t.Waiting}" : "");

    private static string Place(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");

    /// <summary>Compass heading in degrees (0 facing +z, 90 facing +x), as the content files give them.</summary>
    private static float Heading(BusVehicle bus)
    {
        var f = bus.Transform.Forward;
        return (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI + 360f) % 360f;
    }

    private static float RouteHeading(RouteLine line, float s)
    {
        var d = line.DirectionAt(s);
        return (MathF.Atan2(d.X, d.Y) * 180f / MathF.PI + 360f) % 360f;
    }
}
