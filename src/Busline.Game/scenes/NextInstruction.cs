using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.presentation;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// The HUD's next instruction, from the level's route and stops: the next corner ("Turn left in 150 m"), the next
/// stop the bus must pull in at ("Stop at the blue stop on your right"), a toll ("Pay at the toll ahead"), else the
/// goal when it is near ("Goal in 300 m") or "Follow the road". It looks a few times a second and changes the label
/// only when the instruction changes; it shows while the player drives (with the driving controls).
/// </summary>
public sealed class NextInstruction : Component
{
    /// <summary>Seconds of game time between looks.</summary>
    public const float Interval = 0.25f;

    /// <summary>Distances are told from the bus's front, this far ahead of its middle.</summary>
    public const float Nose = 6f;

    /// <summary>A corner is told this many metres ahead, a stop and a toll this many, the goal this many.</summary>
    public const float CornerRange = 250f, StopRange = 200f, TollRange = 200f, GoalRange = 400f;

    /// <summary>Nearer than this to a stop's line (metres from the bus's front), the line says to pull up to it.</summary>
    public const float StopLineRange = 20f;

    public enum Kind
    {
        FollowRoad,
        BackToRoad,
        TurnLeft,
        TurnRight,
        Stop,
        StopLine,
        Toll,
        Goal,
    }

    /// <summary>One instruction: what, in how many steps of <see cref="InstructionText.Step"/> metres, and which stop.</summary>
    public readonly record struct Instruction(Kind Kind, int Steps = 0, RoutePlan.Halt? Halt = null);

    /// <summary>The label the instruction is written on.</summary>
    public Label? label;

    /// <summary>Shown while there is an instruction to give (the label and its plate).</summary>
    public SceneObject? plate;

    private double _wait;
    private SceneObject? _controls;
    private bool _controlsLooked;
    private LevelRoute? _route;
    private RoutePlan? _plan;
    private double _nextSearch;
    private readonly RouteTracker _tracker = new();
    private Instruction? _shown;

    protected override void OnEnable() => _wait = 0;

    protected override void Update()
    {
        _wait -= Clock.DeltaTimeExact;
        if (_wait > 0) return;
        _wait = Interval;
        Refresh();
    }

    private void Refresh()
    {
        var bus = Scene.FindWithTag(BusVehicle.PlayerTag);
        var plan = bus != null && Driving() ? PlanFor(bus) : null;
        if (plan == null || bus == null)
        {
            Show(false);
            return;
        }
        var next = _tracker.Locate(plan, bus.Transform.Position, out float along)
            ? Decide(plan, along + Nose)
            : new Instruction(Kind.BackToRoad);
        if (_shown != next)
        {
            _shown = next;
            if (label != null) label.Text = Text(next);
        }
        Show(true);
    }

    private void Show(bool shown)
    {
        if (plate != null && plate.ActiveSelf != shown) plate.SetActive(shown);
    }

    /// <summary>The player drives: the driving controls are up (not in an opening, nor while a stop holds the bus).</summary>
    private bool Driving()
    {
        if (!_controlsLooked)
        {
            _controlsLooked = true;
            _controls = Scene.FindComponent<DrivingControlsOverlay>(includeInactive: true)?.SceneObject;
        }
        return _controls == null || _controls.ActiveInHierarchy;
    }

    /// <summary>The plan of the route the bus drives (the lane its steering keeps), made again when the level changes.</summary>
    private RoutePlan? PlanFor(SceneObject bus)
    {
        var route = bus.GetComponent<BusVehicle>()?.LaneGuide as LevelRoute;
        if (route == null || !route.IsActiveAndEnabled)
        {
            route = _route;
            if (route == null || !route.IsActiveAndEnabled)
            {
                // No route in hand: look through the scene now and then, not at every look.
                if (Clock.Time < _nextSearch) return null;
                _nextSearch = Clock.Time + 1.0;
                route = Scene.FindComponent<LevelRoute>();
            }
        }
        if (route == null) return null;
        if (!ReferenceEquals(route, _route) || _plan == null || _plan.PointCount != route.Points.Count)
        {
            _route = route;
            _plan = new RoutePlan(route);
            _shown = null;
            InstructionText.Prepare(CornerRange, GoalRange);
        }
        return _plan;
    }

    /// <summary>
    /// The instruction for a bus whose front is <paramref name="front"/> metres along the route: the nearest of the
    /// next corner, stop and toll within their ranges, else the goal when it is near, else "follow the road".
    /// </summary>
    public static Instruction Decide(RoutePlan plan, float front)
    {
        var best = new Instruction(Kind.FollowRoad);
        float nearest = float.MaxValue;
        // The next corner, or the one the bus is in (until its front is through: a hairpin takes a while).
        foreach (var c in plan.Corners)
        {
            if (c.End < front) continue;
            float d = MathF.Max(0, c.Start - front);
            if (d <= CornerRange && d < nearest)
            {
                nearest = d;
                best = new Instruction(c.Left ? Kind.TurnLeft : Kind.TurnRight, InstructionText.Steps(d));
            }
            break;
        }
        // A stop is still ahead while the front has not gone far past its line.
        var halt = plan.NextWaiting(front - 3f);
        if (halt != null)
        {
            float d = MathF.Max(0, halt.Along - front);
            if (d <= StopRange && d < nearest)
            {
                nearest = d;
                // Close in, the line at the bay's far end is what counts: the bus is taken over when its front is there.
                best = new Instruction(d <= StopLineRange ? Kind.StopLine : Kind.Stop, 0, halt);
            }
        }
        foreach (float toll in plan.Tolls)
        {
            if (toll < front - 3f) continue;
            float d = MathF.Max(0, toll - front);
            if (d <= TollRange && d < nearest)
            {
                nearest = d;
                best = new Instruction(Kind.Toll);
            }
            break;
        }
        float goal = plan.Length - front;
        if (best.Kind == Kind.FollowRoad && goal <= GoalRange) best = new Instruction(Kind.Goal, InstructionText.Steps(goal));
        return best;
    }

    public static string Text(Instruction i) => i.Kind switch
    {
        Kind.TurnLeft => InstructionText.Turn(left: true, i.Steps),
        Kind.TurnRight => InstructionText.Turn(left: false, i.Steps),
        Kind.Stop => i.Halt?.Text ?? InstructionText.Stop(null, null, false),
        Kind.StopLine => InstructionText.StopLine,
        Kind.Toll => InstructionText.Toll,
        Kind.Goal => InstructionText.GoalIn(i.Steps),
        Kind.BackToRoad => InstructionText.BackToRoad,
        _ => InstructionText.FollowRoad,
    };

    /// <summary>
    /// The instruction line on the HUD, under the countdown and the bus's lamps, shown while driving (the guidance
    /// arrow keeps under it: <see cref="ArrowPlacement.ClearBelow"/>).
    /// </summary>
    public static NextInstruction Add(SceneObject canvas)
    {
        var holder = UIBuilder.Group(canvas, "NextInstruction", Anchor.Top, new Vector2(0, 140), new Vector2(560, 32));
        var plate = UIBuilder.Panel(holder, "Instruction plate", Anchor.Center, Vector2.Zero, new Vector2(560, 32), new Color(0.05f, 0.07f, 0.12f, 0.75f));
        plate.GetComponent<Image>()!.BlocksPointer = false;
        var text = UIBuilder.Label(plate, "InstructionText", InstructionText.FollowRoad, Anchor.Center, Vector2.Zero, new Vector2(530, 30), 22f, Color.White);
        text.Bold = true;
        text.ShrinkToFit = true;
        text.ShadowColor = new Color(0, 0, 0, 0.8f);
        plate.SetActive(false);
        var next = holder.AddComponent<NextInstruction>();
        next.label = text;
        next.plate = plate;
        return next;
    }
}
