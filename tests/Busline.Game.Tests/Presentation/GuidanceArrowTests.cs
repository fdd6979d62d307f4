/*
 * Builds small scenes in Stage callbacks, steps them frame by frame and checks which object each
 * guidance arrow targets and which way it faces. The callbacks assign the scene objects to
 * captured locals, and the test bodies then move the bus, switch objects off or send trigger
 * events before stepping again. The current target is read from a static member of each arrow
 * class, so it is shared state; xUnit runs the tests of one collection one after another, which
 * keeps them from overwriting it for each other. A change shows in the arrow only after a step.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.passengers;
using Busline.Game.presentation;
using Busline.Game.scenes;
using Busline.Game.world;

namespace Busline.Game.Tests.Presentation;

/// <summary>The guidance arrows: which tagged object they point at, frame by frame, and what they do without one.</summary>
[Collection("ClassWide")]
public class GuidanceArrowTests
{
    /// <summary>
    /// The arrow kind travels as a type name. Any name but DirectionalArrow is treated as Dir2 by
    /// the helpers below, so a third kind needs its own branch in each of them.
    /// </summary>
    public static TheoryData<string> Arrows => new() { nameof(DirectionalArrow), nameof(Dir2) };

    private static (string Tag, string OtherTag) Tags(string arrow) =>
        arrow == nameof(DirectionalArrow) ? ("checkpoint", "checkpoint1") : ("checkpoint1", "checkpoint");

    private static SceneObject? Target(string arrow) => arrow == nameof(DirectionalArrow) ? DirectionalArrow.target : Dir2.target1;

    private static SceneObject Place(Scene s, string name, Vector3 at, string tag, bool active = true)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Tag = tag;
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Compares directions by the dot product of unit vectors: above 0.999 means within about 2.6
    /// degrees. The direction may have any length except zero, which would normalize to NaN and
    /// fail the check.
    /// </summary>
    private static void AssertPointsAlong(SceneObject arrow, Vector3 direction)
    {
        var f = arrow.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(direction)) > 0.999f, $"the arrow points along {f}, not {direction}");
    }

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_turns_to_the_first_active_object_of_its_tag_and_holds_its_direction_when_there_is_none(string kind)
    {
        var (tag, other) = Tags(kind);
        SceneObject arrow = null!, first = null!, second = null!, later = null!;
        using var stage = new Stage(s =>
        {
            arrow = s.CreateObject("Arrow");
            // The arrow stands at the same height as the objects placed below, so the expected
            // directions are exact level axes: from (0, 5, 0) to (10, 5, 0) is +x.
            arrow.Transform.Position = new Vector3(0, 5, 0);
            arrow.AddComponent(kind == nameof(DirectionalArrow) ? new DirectionalArrow() : new Dir2());
            // An object under the other arrow's tag is nearer and earlier in the scene: it must not count.
            Place(s, "Other", new Vector3(0, 5, -10), other);
            // First and Second are both 10 m from the arrow, so distance cannot decide between
            // them; the order of these calls does.
            first = Place(s, "First", new Vector3(10, 5, 0), tag);
            second = Place(s, "Second", new Vector3(0, 5, 10), tag);
            later = Place(s, "Later", new Vector3(-10, 5, 0), tag, active: false);
        });
        stage.Step(2);
        Assert.Same(first, Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitX);

        // The bus drives through the first: the next one in the scene takes over in the next frame.
        first.SetActive(false);
        stage.Step();
        Assert.Same(second, Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitZ);

        // Later is still inactive, so no active object carries the tag now: the target becomes
        // null while the arrow stays on +z.
        second.SetActive(false);
        stage.Step(3);
        Assert.Null(Target(kind));
        AssertPointsAlong(arrow, Vector3.UnitZ);

        later.SetActive(true);
        stage.Step();
        Assert.Same(later, Target(kind));
        AssertPointsAlong(arrow, -Vector3.UnitX);
    }

    [Fact]
    public void The_gates_of_the_route_vanish_in_turn_as_the_bus_drives_through_and_the_arrow_takes_the_next()
    {
        SceneObject bus = null!, gates = null!;
        var route = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 120), new Vector3(90, 0, 120) };
        using var stage = new Stage(s =>
        {
            var level = s.CreateObject("Level");
            LevelRoute.Add(level, 30f, route);
            gates = Guidance.AddGates(level, DirectionalArrow.Tag, active: true)!;
            bus = s.CreateObject("Bus");
            bus.Tag = "Player";
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
            Guidance.AddArrow<DirectionalArrow>(bus);
        });
        stage.Step(2);

        // Gates stand along the route in its order, the last at its end; each one the bus enters goes.
        Assert.True(gates.ChildCount >= 4);
        Assert.Equal(route[^1], gates.GetChild(gates.ChildCount - 1).Transform.Position);
        for (int i = 1; i < gates.ChildCount; i++)
            Assert.InRange(Vector3.Distance(gates.GetChild(i - 1).Transform.Position, gates.GetChild(i).Transform.Position), 10f, Guidance.Spacing * 1.4f + 1f);
        // The bus stays where it is and the trigger is sent by hand, so only a gate's vanishing
        // moves the target on. The gate goes at once, but the arrow needs the step to pick the
        // next child.
        for (int i = 0; i < gates.ChildCount; i++)
        {
            var gate = gates.GetChild(i);
            Assert.Same(gate, DirectionalArrow.target);
            gate.SendTriggerEnter(bus);
            Assert.False(gate.ActiveSelf);
            stage.Step();
        }
        Assert.Null(DirectionalArrow.target);
    }

    /// <summary>Up a straight, round a hairpin of radius 20 m, and back down the other leg, which climbs 12 m.</summary>
    private static Vector3[] Hairpin()
    {
        // The arc's centre is (20, 0, 80), walked in steps of 22.5 degrees: k = 4 gives the top
        // (20, 0, 100) and k = 8 gives (40, 0, 80). It starts at k = 1 because k = 0 would repeat
        // (0, 0, 80).
        var points = new List<Vector3> { new(0, 0, 0), new(0, 0, 80) };
        for (int k = 1; k <= 8; k++)
        {
            float a = MathF.PI * k / 8;
            points.Add(new Vector3(20 - 20 * MathF.Cos(a), 0, 80 + 20 * MathF.Sin(a)));
        }
        points.Add(new Vector3(40, 12, 0));
        return points.ToArray();
    }

    public static TheoryData<Vector3, Vector3, string> HairpinPlaces => new()
    {
        // Where the bus stands, which way the arrow should point (level), and why.
        { new(0, 0, 20), Vector3.UnitZ, "on the straight: along it" },
        { new(0, 0, 75), Vector3.Normalize(new Vector3(0.54f, 0, 0.84f)), "at the foot of the hairpin: swung the way it turns (left, +x)" },
        { new(20, 0, 100), Vector3.Normalize(new Vector3(1, 0, -1)), "at the top of the hairpin: round it, on towards the way back" },
        { new(40, 1, 75), -Vector3.UnitZ, "on the climbing leg, past gates it missed: on along it, level" },
        { new(-60, 0, 28), Vector3.UnitX, "far off the route: straight at the next gate" },
    };

    [Theory]
    [MemberData(nameof(HairpinPlaces))]
    public void Along_a_hairpin_the_arrow_points_level_along_the_road_just_ahead_of_the_bus(Vector3 at, Vector3 expected, string why)
    {
        SceneObject bus = null!, arrow = null!;
        using var stage = new Stage(s =>
        {
            var level = s.CreateObject("Level");
            LevelRoute.Add(level, 30f, Hairpin());
            Guidance.AddGates(level, DirectionalArrow.Tag, active: true);
            bus = s.CreateObject("Bus");
            bus.Tag = "Player";
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
            arrow = Guidance.AddArrow<DirectionalArrow>(bus);
        });
        // The bus drives there along the route (the arrow keeps track of where on it the bus is), without passing a gate.
        void DriveTo(Vector3 to)
        {
            var route = Hairpin();
            for (int i = 0; i + 1 < route.Length; i++)
                for (float t = 0; t < 1; t += 0.25f)
                {
                    var p = Vector3.Lerp(route[i], route[i + 1], t);
                    // Stops before placing the bus within 6 m of the goal. For (0, 0, 75) the last
                    // place stepped is z = 60, as the next sample, z = 80, is 5 m away.
                    if (Vector3.Distance(p, to) < 6f) return;
                    bus.Transform.Position = p;
                    stage.Step();
                }
        }
        // Only the place at x = -60 skips the drive: no sample comes within 6 m of it, so the bus
        // would be taken along the whole route first.
        if (at.X > -30) DriveTo(at);
        bus.Transform.Position = at;
        stage.Step();
        // The target is still the first gate at all five places, so on the climbing leg the
        // expected direction has to come from the road, not from aiming at the target.
        Assert.Equal("Checkpoint 1", DirectionalArrow.target?.Name);
        var f = arrow.Transform.Forward;
        Assert.True(MathF.Abs(f.Y) < 0.01f, $"{why}: the arrow tilts ({f})");
        // 0.95 allows about 18 degrees either way, since the arrow looks somewhat ahead along a
        // curved road.
        Assert.True(Vector3.Dot(f, expected) > 0.95f, $"{why}: the arrow points along {f}, not {expected}");
    }

    [Fact]
    public void Short_of_a_stop_the_arrow_points_at_the_stop_and_once_it_is_served_round_the_hairpin_beyond()
    {
        SceneObject bus = null!, arrow = null!, stop = null!;
        using var stage = new Stage(s =>
        {
            var level = s.CreateObject("Level");
            var route = LevelRoute.Add(level, 30f, Hairpin());
            // A stop's line 1 m short of the hairpin.
            stop = level.CreateChild("Stop", new Vector3(0, 0, 79));
            stop.AddComponent<BoxCollider>().IsTrigger = true;
            stop.AddComponent<pickupcode>();
            route.Halts.Add(stop.Transform.Position);
            Guidance.AddGates(level, DirectionalArrow.Tag, active: true);
            bus = s.CreateObject("Bus");
            bus.Tag = "Player";
            arrow = Guidance.AddArrow<DirectionalArrow>(bus);
        });
        // 12 m short of the stop and 13 m short of the bend.
        bus.Transform.Position = new Vector3(0, 0, 67);
        stage.Step(2);
        var f = arrow.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.UnitZ) > 0.999f, $"short of the stop the arrow points along {f}, not at the stop straight ahead");

        // The bus does not move between the two checks, so the swing comes from serving the stop
        // alone. X above 0.2 is at least about 11 degrees towards +x.
        stop.SendTriggerEnter(bus);
        stage.Step();
        f = arrow.Transform.Forward;
        Assert.True(f.X > 0.2f && MathF.Abs(f.Y) < 0.01f, $"with the stop served the arrow points along {f}, not on round the hairpin to the left");
    }
}
