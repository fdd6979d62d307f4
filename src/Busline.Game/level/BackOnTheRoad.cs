using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.passengers;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world;

namespace Busline.Game.level;

/// <summary>
/// Back on the road: a bus wedged between things, pinned against a rail, stuck on a slope or tipped on a ramp's edge
/// is put down at rest on the level's route, in its lane and facing along it, at the last guidance gate it drove
/// through (the route's start before the first), never past a stop it has still to serve and a few metres further
/// back when something stands on that spot. It costs <see cref="Cost"/> seconds of the countdown. The Recover key
/// (R, the gamepad's B) or the pause panel's button asks for it; a prompt offers it once the bus has not moved a metre
/// in 4 s with a pedal held, or has leant over 45 degrees for 2 s. Nothing happens while the bus is held at a stop,
/// while the driving controls are off (cutscenes, opening shots), while the level is paused or slowed for a tip, or
/// once the bus has arrived or the level is over.
/// </summary>
public sealed class BackOnTheRoad : Component
{
    /// <summary>Seconds of the countdown the way back costs.</summary>
    public const double Cost = 10;

    /// <summary>Seconds with a pedal held and the bus within <see cref="StuckMetres"/> of one spot before the prompt comes up.</summary>
    public const float StuckSeconds = 4f;

    public const float StuckMetres = 1f;

    /// <summary>Seconds leant over more than <see cref="LeanDegrees"/> before the prompt comes up.</summary>
    public const float LeanSeconds = 2f;

    public const float LeanDegrees = 45f;

    /// <summary>How long the note of a way back (or why there was none) stays up, in seconds of game time.</summary>
    public const float MessageSeconds = 3f;

    public const string DoneText = "Back on the road: -10 s";
    public const string NoTimeText = "Too little time left to get back on the road";

    /// <summary>The bus's front stays this far short of the line of a stop it has not served yet.</summary>
    private const float StopMargin = 4f;

    /// <summary>When the spot is taken, the bus is put down this much further back along the route, a few times over.</summary>
    private const float StepBack = 8f;
    private const int StepsBack = 8;

    /// <summary>Steps on along the route tried when no spot behind is clear.</summary>
    private const int StepsOn = 2;

    /// <summary>How good a spot is: no ground to stand on, something stands where the bus would, traffic coming, clear.</summary>
    private const int NoGround = -1, Taken = 0, TrafficComing = 1, Clear = 2;

    /// <summary>A traffic car this close to the bus's middle line (half the bus's and a car's widths) is in its lane.</summary>
    private const float TrafficSide = 2.6f;

    /// <summary>Room a car coming up behind should have left after braking, in metres.</summary>
    private const float TrafficMargin = 1f;

    /// <summary>Height above the ground the bus is put down at; it drops onto its wheels from there.</summary>
    private const float DropHeight = 0.1f;

    /// <summary>The ground under the bus may lie this far above or below the route.</summary>
    private const float GroundTolerance = 1.2f;

    /// <summary>The ground under each wheel lies no further than this above or below the line under the bus's length.</summary>
    private const float WheelTolerance = 0.2f;

    /// <summary>The ground under the bus is no steeper than this (cosine of its slope).</summary>
    private const float LevelEnough = 0.7f;

    private static readonly float LeanUprightness = MathF.Cos(LeanDegrees * MathUtil.Deg2Rad);

    /// <summary>The level manager: its countdown pays for the way back, and the pause panel's button resumes through it.</summary>
    public Component? manager;

    /// <summary>The prompt that offers the way back, and its text.</summary>
    public SceneObject? prompt;
    public Label? promptText;

    /// <summary>The short note after a way back, and its text.</summary>
    public SceneObject? message;
    public Label? messageText;

    private readonly ActiveBus _bus = new();
    private readonly List<HoldingStop> _stops = new();
    private readonly List<SceneObject> _cars = new();
    private Vector3 _anchor;
    private bool _anchored;
    private float _pushing;
    private float _leaning;
    private Vector3 _promptAt;
    private float _messageLeft;
    private LevelRoute? _route;
    private float[] _arc = Array.Empty<float>();

    /// <summary>Times the bus has been put back on the road in this level run.</summary>
    public int RecoveryCount { get; private set; }

    public bool PromptShown => prompt != null && prompt.ActiveSelf;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (_messageLeft > 0 && (_messageLeft -= dt) <= 0) message?.SetActive(false);
        var bus = _bus.Find(Scene, Clock.UnscaledDeltaTime);
        var input = Context.Input;
        if (input.Bindings.WasPressed(input, InputAction.Recover)) Recover();
        Watch(bus, dt);
    }

    /// <summary>The pause panel's button: back to the game, and back on the road.</summary>
    public void Recoverbtn()
    {
        (manager as ILevelManager)?.Resumebtn();
        Recover();
    }

    /// <summary>Puts the bus back on the road when it may be; true when it was.</summary>
    public bool Recover()
    {
        var bus = _bus.Find(Scene, float.MaxValue);
        if (bus?.Body is not { } body || !MayRecover(bus, body)) return false;
        var route = Route();
        if (route == null || _arc.Length < 2) return false;
        if (TimeLeft() is double left && left <= Cost)
        {
            Note(NoTimeText);
            return false;
        }

        Place(bus, body, route);
        TakeTime();
        RecoveryCount++;
        Note(DoneText);
        HidePrompt(bus.Transform.Position);
        SnapCamera();
        return true;
    }

    private bool MayRecover(BusVehicle bus, RigidBody body) =>
        body.IsInWorld && !body.IsFrozen && bus.DrivingControlsOn && !RouteShot.flying &&
        !LevelRun.IsHeld && Clock.TimeScale >= 1f && !LevelOutcome.arrived && LevelOutcome.failureReason.Length == 0;

    // ------------------------------------------------------------------ the prompt

    /// <summary>Offers the way back while the bus is stuck, and takes the offer back once it moves again.</summary>
    private void Watch(BusVehicle? bus, float dt)
    {
        // A pause (or a tip) holds the count where it was: a player who pauses while wedged is still wedged after.
        if (Clock.TimeScale < 1f) return;
        if (bus?.Body is not { } body || !MayRecover(bus, body))
        {
            _anchored = false;
            _pushing = 0;
            _leaning = 0;
            if (PromptShown) prompt!.SetActive(false);
            return;
        }
        var pos = bus.Transform.Position;
        if (!_anchored || Vector3.DistanceSquared(pos, _anchor) >= StuckMetres * StuckMetres)
        {
            _anchor = pos;
            _anchored = true;
            _pushing = 0;
        }
        else if (bus.Input.Accelerator > 0.1f || bus.Input.Brake > 0.1f) _pushing += dt;
        _leaning = bus.Uprightness < LeanUprightness ? _leaning + dt : 0;

        if (PromptShown)
        {
            if (bus.Uprightness >= LeanUprightness && Vector3.DistanceSquared(pos, _promptAt) >= StuckMetres * StuckMetres)
                HidePrompt(pos);
        }
        else if (_pushing >= StuckSeconds || _leaning >= LeanSeconds) ShowPrompt(pos);
    }

    private void ShowPrompt(Vector3 pos)
    {
        _promptAt = pos;
        if (promptText != null)
        {
            var input = Context.Input;
            string keys = InputNames.Of(input.Bindings.KeyOf(InputAction.Recover));
            var pad = input.Bindings.ButtonOf(InputAction.Recover);
            if (input.GamepadConnected && pad != null) keys += " or " + InputNames.Of(pad);
            promptText.Text = "Stuck? Press " + keys + " to get back on the road";
        }
        prompt?.SetActive(true);
    }

    private void HidePrompt(Vector3 pos)
    {
        prompt?.SetActive(false);
        _anchor = pos;
        _anchored = true;
        _pushing = 0;
        _leaning = 0;
    }

    private void Note(string text)
    {
        if (messageText != null) messageText.Text = text;
        message?.SetActive(true);
        _messageLeft = MessageSeconds;
    }

    // ------------------------------------------------------------------ the countdown

    private double? TimeLeft() => manager switch
    {
        GameManager m => m.timer,
        GameManage2 m => m.timer,
        _ => null,
    };

    private void TakeTime()
    {
        if (manager is GameManager m) m.timer -= Cost;
        else if (manager is GameManage2 m2) m2.timer -= Cost;
    }

    // ------------------------------------------------------------------ where the bus goes

    /// <summary>The route of the level being played, with the distance along it of each of its points.</summary>
    private LevelRoute? Route()
    {
        var route = Scene.FindComponent<LevelRoute>();
        if (route == null || ReferenceEquals(route, _route)) return route;
        _route = route;
        var points = route.Points;
        _arc = new float[points.Count];
        for (int i = 1; i < points.Count; i++) _arc[i] = _arc[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        return route;
    }

    /// <summary>
    /// Puts the bus at the last passed gate that lies short of every stop still to serve (or at the route's start),
    /// or a few metres further back when that spot is taken or has no ground fit to stand on.
    /// </summary>
    private void Place(BusVehicle bus, RigidBody body, LevelRoute route)
    {
        var level = route.SceneObject;
        float half = bus.Model.Length / 2;

        // No further than short of the first stop on the way that has not served the bus yet.
        float limit = _arc[^1];
        _stops.Clear();
        level.GetComponentsInChildren(_stops, includeInactive: true);
        foreach (var stop in _stops)
        {
            var trigger = stop.SceneObject.GetComponent<BoxCollider>();
            if (trigger == null || !trigger.Enabled) continue;
            limit = MathF.Min(limit, Along(route, stop.Transform.Position) - half - StopMargin);
        }
        _stops.Clear();

        float at = 0;
        var gates = level.FindChild("Checkpoints");
        if (gates != null)
            for (int i = 0; i < gates.ChildCount; i++)
            {
                var gate = gates.GetChild(i);
                if (gate.ActiveSelf || gate.GetComponent<mes>() == null) continue;
                float s = Along(route, gate.Transform.Position);
                if (s <= limit && s > at) at = s;
            }

        // The gate's spot, then further back step by step, then a little on (never past the stop); the first spot
        // that is clear, or else the first where nothing stands on the bus, or else the first with ground.
        var world = PhysicsWorld.Of(Scene);
        int best = NoGround;
        Vector3 position = default;
        Quaternion rotation = default;
        for (int k = 0; k <= StepsBack + StepsOn && best < Clear; k++)
        {
            float s = k <= StepsBack ? at - k * StepBack : at + (k - StepsBack) * StepBack;
            if (s < 0f || s > MathF.Max(limit, 0f) || s > _arc[^1])
            {
                if (k > 0) continue;
                s = Math.Clamp(s, 0f, _arc[^1]);
            }
            int quality = Spot(world, bus, body, route, s, out var p, out var r);
            if (quality > best) (best, position, rotation) = (quality, p, r);
        }
        if (best == NoGround)
        {
            // No ground found near the route: stand on the route's own height.
            position = PointAt(route, at) + new Vector3(0, DropHeight, 0);
            rotation = MathUtil.LookRotation(Flat(Heading(route, at, half)), Vector3.UnitY);
        }
        body.Teleport(position, rotation, clearVelocity: true);
    }

    /// <summary>
    /// The bus standing at a distance along the route: on the ground under its middle, its length along the route,
    /// pitched with the ground under its ends. Says how good the spot is (<see cref="NoGround"/> when there is no
    /// ground fit to stand on; <see cref="Taken"/> when a traffic car, a wall or a post stands where its body would be).
    /// </summary>
    private int Spot(PhysicsWorld world, BusVehicle bus, RigidBody body, LevelRoute route, float s, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        var model = bus.Model;
        float half = model.Length / 2;
        var centre = PointAt(route, s);
        var heading = Heading(route, s, half);
        if (!Ground(world, body, centre, out var middle)) return NoGround;
        if (!Ground(world, body, centre + heading * (half - 1f), out var front)) return NoGround;
        if (!Ground(world, body, centre - heading * (half - 1f), out var rear)) return NoGround;

        var forward = front - rear;
        if (Flat(forward).LengthSquared() < 1e-4f) forward = heading;
        rotation = MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        position = new Vector3(centre.X, middle.Y + DropHeight, centre.Z);
        // Every wheel on the ground, none over a drop or a ditch.
        for (int i = 0; i < 4; i++)
        {
            var wheel = new Vector3(i % 2 == 0 ? model.HalfTrack : -model.HalfTrack, 0, i < 2 ? model.FrontAxleZ : model.RearAxleZ);
            var under = middle + Vector3.Transform(wheel, rotation);
            if (!world.Raycast(under + new Vector3(0, 2f, 0), -Vector3.UnitY, 2f + WheelTolerance, out var hit, body, fixedOnly: true)
                || MathF.Abs(hit.Point.Y - under.Y) > WheelTolerance)
                return NoGround;
        }

        // Sweep a ball the bus's width down its length, at the height of its body.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var along = Vector3.Transform(Vector3.UnitZ, rotation);
        float radius = model.Width / 2;
        var from = new Vector3(centre.X, middle.Y, centre.Z) + up * (model.GroundClearance + model.BodyHeight / 2) - along * (half + 0.5f);
        if (world.SphereCast(from, radius, along, model.Length + 1f, out _, body)) return Taken;
        return TrafficNear(centre, rotation, half) ? TrafficComing : Clear;
    }

    /// <summary>
    /// A traffic car coming up behind the bus in its lane too fast to stop before its tail (a car already standing in a
    /// queue behind the stuck bus is no danger).
    /// </summary>
    private bool TrafficNear(Vector3 centre, Quaternion rotation, float half)
    {
        _cars.Clear();
        Scene.FindAllWithTag(TrafficCar.TrafficCarTag, _cars);
        var inverse = Quaternion.Conjugate(rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        bool near = false;
        foreach (var obj in _cars)
        {
            var car = obj.GetComponent<TrafficCar>();
            if (car == null || !obj.ActiveInHierarchy) continue;
            var local = Vector3.Transform(obj.Transform.Position - centre, inverse);
            if (MathF.Abs(local.X) > TrafficSide || MathF.Abs(local.Y) > 4f || -local.Z < half) continue;
            if (Vector3.Dot(obj.Transform.Forward, forward) < 0.3f) continue;
            // Beside the bus the ball sweep has seen it; behind, it must be able to stop in the gap to the tail.
            float gap = -local.Z - half - car.HalfLength;
            float v = car.Speed;
            if (gap < v * v / (2f * car.ComfortBraking) + TrafficMargin)
            {
                near = true;
                break;
            }
        }
        _cars.Clear();
        return near;
    }

    /// <summary>The ground under a point of the route, within reach of the route's height and not too steep.</summary>
    private static bool Ground(PhysicsWorld world, RigidBody body, Vector3 onRoute, out Vector3 ground)
    {
        ground = onRoute;
        var from = onRoute + new Vector3(0, 3f, 0);
        if (!world.Raycast(from, -Vector3.UnitY, 3f + GroundTolerance + 1f, out var hit, body, fixedOnly: true)) return false;
        if (hit.Normal.Y < LevelEnough || MathF.Abs(hit.Point.Y - onRoute.Y) > GroundTolerance) return false;
        ground = hit.Point;
        return true;
    }

    /// <summary>Distance along the route of the route's point nearest to a place.</summary>
    private float Along(LevelRoute route, Vector3 place)
    {
        var points = route.Points;
        float best = float.MaxValue, result = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float lengthSq = ab.LengthSquared();
            float t = lengthSq > 1e-6f ? Math.Clamp(Vector3.Dot(place - a, ab) / lengthSq, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(place, a + ab * t);
            if (d >= best) continue;
            best = d;
            result = _arc[i] + (_arc[i + 1] - _arc[i]) * t;
        }
        return result;
    }

    /// <summary>The route's point at a distance along it.</summary>
    private Vector3 PointAt(LevelRoute route, float s)
    {
        var points = route.Points;
        s = Math.Clamp(s, 0f, _arc[^1]);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float length = _arc[i + 1] - _arc[i];
            if (s > _arc[i + 1] || length < 1e-4f) continue;
            return Vector3.Lerp(points[i], points[i + 1], (s - _arc[i]) / length);
        }
        return points[^1];
    }

    /// <summary>The way the route runs under a bus of the given half length centred at a distance along it.</summary>
    private Vector3 Heading(LevelRoute route, float s, float half)
    {
        float total = _arc[^1];
        var chord = PointAt(route, MathF.Min(total, s + half)) - PointAt(route, MathF.Max(0f, s - half));
        if (Flat(chord).LengthSquared() < 1e-4f) chord = route.Points[^1] - route.Points[0];
        return chord.LengthSquared() > 1e-6f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The chase camera jumps to the bus's new place rather than sweeping after it.</summary>
    private void SnapCamera()
    {
        var camera = Scene.FindComponent<DrivingCamera>();
        if (camera == null) return;
        camera.SceneObject.SetActive(false);
        camera.SceneObject.SetActive(true);
    }
}
