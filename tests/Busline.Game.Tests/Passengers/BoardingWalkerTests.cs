/*
 * Checks walkers that board the bus: entering their stop sets them walking to the point tagged
 * "mover", and five seconds later they vanish whether or not they have arrived. Theories pair each
 * walker class with its stop and cover the timing, the turn rate and flags that outlive a level;
 * facts cover arrival, climbing paths and late activation. Tests build a level through
 * LevelFixture, step it before entry, then call Enter, which already includes the first walking
 * frame. The raised flag is class-wide state, so the reload tests depend on it surviving a scene
 * change.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Game.passengers;

namespace Busline.Game.Tests.Passengers;

[Collection("ClassWide")]
public class BoardingWalkerTests
{
    /// <summary>
    /// One frame at 60 per second. Subtracting it from a time lands on the last frame before an
    /// event, so that one further Step must trigger it.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Finds a component class by name so that theory rows can stay plain strings. A misspelt name
    /// throws at once with that name, instead of passing null on to the fixture.
    /// </summary>
    internal static Type GameType(string name) =>
        typeof(pickupcode).Assembly.GetType("Busline.Game.passengers." + name)
        ?? throw new ArgumentException("no component " + name);

    /// <summary>Each boarding walker with its stop, and a walker of another class that must stay put there.</summary>
    public static TheoryData<string, string, string> Pairs() => new()
    {
        { "passengercode", "pickupcode", "studentcode" },
        { "passengercodestop2", "pickupcodestop2", "passengercode" },
        { "studentcode", "pickstudents", "prisonpolicecode" },
        { "prisonpolicecode", "pickprisoners", "foreignerscode" },
        { "foreignerscode", "pickforeigners", "armyofficerspicked" },
        { "armyofficerspicked", "pickarmyofficers", "passengercodestop2" },
    };

    private static Vector3 Mover => LevelFixture.BusHome + LevelFixture.MoverLocal;

    private static string? State(Component walker) => walker.SceneObject.GetComponent<Animator>()!.CurrentState;

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Walkers_board_from_the_entry_frame_and_vanish_with_the_driving_view_while_another_class_stays_put(
        string walkerName, string stopName, string otherName)
    {
        var kind = StopTests.Kinds[stopName];
        Component stop = null!, walker = null!, other = null!;
        // Four units from the point, so the other walker has room to move and would be caught if
        // it answered to the wrong stop.
        var otherStart = Mover + new Vector3(0, 0, -4);
        using var f = new LevelFixture(l =>
        {
            stop = StopTests.AddStop(l, kind);
            walker = l.AddWalker(GameType(walkerName), "Walker", Mover + new Vector3(3, 0, 0));
            other = l.AddWalker(GameType(otherName), "Other", otherStart);
        });
        f.Step();
        Assert.Same(f.Scene.FindWithTag("mover")!.Transform, LevelFixture.Read(walker, "sittingPoint"));
        Assert.Equal(1.5f, (float)LevelFixture.Read(walker, "walkSpeed")!);
        // Half a second without an entry must produce neither movement nor an animation state.
        f.Step(30);
        Assert.Equal(Mover + new Vector3(3, 0, 0), walker.Transform.Position);
        Assert.Null(State(walker));

        f.Enter(stop);
        // Enter has run one frame, so one step of 0.025 is already gone from the 3 units, leaving
        // 2.975.
        Assert.Equal(3f - 1.5f / 60, Vector3.Distance(walker.Transform.Position, Mover), 4);
        Assert.Equal(AnimationStates.Walk, State(walker));

        f.StepToAfterEntry(5 - Frame);
        Assert.True(f.Exists(walker));
        // Moves from frame 299 to frame 300, where the walker's removal and the return of the
        // driving view must coincide.
        f.Step();
        Assert.False(f.Exists(walker));
        Assert.True(f.DriveCamera.ActiveSelf);

        Assert.True(f.Exists(other));
        Assert.Equal(otherStart, other.Transform.Position);
        Assert.Null(State(other));
    }

    [Fact]
    public void Of_two_walkers_3_and_10_units_out_the_near_one_arrives_after_2_s_and_both_vanish_together_at_5_s()
    {
        pickupcode stop = null!;
        passengercode near = null!, far = null!;
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickupcode>("Stop", Vector3.Zero, "animcam");
            near = l.AddWalker<passengercode>("Near", Mover + new Vector3(3, 0, 0));
            far = l.AddWalker<passengercode>("Far", Mover + new Vector3(0, 0, -10));
        });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(2 - 2 * Frame);
        // Frame 118 is the 119th step, or 2.975 units, so 0.025 is left; the next step closes it.
        // The 0.02 bound separates one step short from arrived.
        Assert.True(Vector3.Distance(near.Transform.Position, Mover) > 0.02f);
        f.Step();
        Assert.Equal(0f, Vector3.Distance(near.Transform.Position, Mover), 3);

        f.StepToAfterEntry(5 - Frame);
        Assert.Equal(0f, Vector3.Distance(near.Transform.Position, Mover), 3);
        // Frames 0 to 299 give 300 steps or 7.5 units, so the far walker still lacks 2.5 of its 10
        // when it is removed.
        Assert.Equal(2.5f, Vector3.Distance(far.Transform.Position, Mover), 2);
        Assert.True(f.Exists(near) && f.Exists(far));
        f.Step();
        Assert.False(f.Exists(near));
        Assert.False(f.Exists(far));
    }

    /// <summary>
    /// The turn covers a fraction of 50 times the frame time, capped at 1, of the 90 degrees to the
    /// target. A frame of 0.01 gives 0.5 and 45 degrees, 1/60 gives 0.833 and 75, and 0.02 gives
    /// exactly 1. At 0.05 the product is 2.5, yet the walker must not turn past 90.
    /// </summary>
    [Theory]
    [InlineData(0.01, 45.0)]
    [InlineData(1.0 / 60, 75.0)]
    [InlineData(0.02, 90.0)]
    [InlineData(0.05, 90.0)]
    public void A_walker_turns_towards_the_point_by_50_times_the_frame_time_each_frame(double frameTime, double degrees)
    {
        pickupcode stop = null!;
        passengercode walker = null!;
        // The door point lies to the walker's right (+X) while it faces +Z.
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickupcode>("Stop", Vector3.Zero, "animcam");
            walker = l.AddWalker<passengercode>("Walker", Mover + new Vector3(-5, 0, 0));
        }, frameTime);
        f.Step();
        f.Enter(stop);
        Assert.Equal(degrees, MathUtil.Angle(Quaternion.Identity, walker.Transform.Rotation), 1);
        // The first angle alone would also accept a turn to the wrong side; measuring what remains
        // to +X settles the direction.
        Assert.Equal(90 - degrees, MathUtil.Angle(MathUtil.LookRotation(Vector3.UnitX), walker.Transform.Rotation), 1);
    }

    [Fact]
    public void A_walker_walks_straight_at_the_point_in_all_three_axes()
    {
        pickupcode stop = null!;
        passengercode walker = null!;
        // The offset makes a 3-4-5 triangle, so the distance is 5 and the expected shift after 1.5
        // units is (-1.2, 0.9, 0).
        var start = Mover + new Vector3(4, -3, 0);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickupcode>("Stop", Vector3.Zero, "animcam");
            walker = l.AddWalker<passengercode>("Walker", start);
        });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(1 - Frame);
        // 60 walking frames at 1.5 units per second, along the line that rises towards the point.
        var expected = start + 1.5f * new Vector3(-4, 3, 0) / 5f;
        Assert.True(Vector3.Distance(expected, walker.Transform.Position) < 1e-3f);
        // Facing the point fully gives a forward Y of 3/5 = 0.6, so the bound shows that the
        // walker pitches upwards and does not just turn about the vertical axis.
        Assert.True(walker.Transform.Forward.Y > 0.5f);
    }

    [Fact]
    public void A_walker_on_the_point_keeps_its_place_and_facing_and_one_switched_on_after_the_stop_never_walks()
    {
        pickupcode stop = null!;
        passengercode onPoint = null!, late = null!;
        var facing = MathUtil.Euler(0, 30, 0);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickupcode>("Stop", Vector3.Zero, "animcam");
            onPoint = l.AddWalker<passengercode>("OnPoint", Mover);
            // A facing other than the default is needed here: with no direction left to look
            // along, a reset to identity would otherwise go unnoticed.
            onPoint.Transform.Rotation = facing;
            late = l.AddWalker<passengercode>("Late", Mover + new Vector3(3, 0, 0));
            late.SceneObject.SetActive(false);
        });
        f.Step();
        f.Enter(stop);
        f.Step(10);
        Assert.Equal(Mover, onPoint.Transform.Position);
        Assert.True(MathUtil.Angle(facing, onPoint.Transform.Rotation) < 0.01f);
        f.StepToAfterEntry(5);
        Assert.False(f.Exists(onPoint));

        late.SceneObject.SetActive(true);
        // Ten more seconds is twice the boarding time, long enough to expose a late countdown as
        // well as a late walk.
        f.StepToAfterEntry(15);
        Assert.True(f.Exists(late));
        Assert.Equal(Mover + new Vector3(3, 0, 0), late.Transform.Position);
    }

    public static TheoryData<string, string> GroupPairs() => new()
    {
        { "studentcode", "pickstudents" },
        { "prisonpolicecode", "pickprisoners" },
        { "foreignerscode", "pickforeigners" },
        { "armyofficerspicked", "pickarmyofficers" },
        { "passengercode", "pickupcode" },
        { "passengercodestop2", "pickupcodestop2" },
    };

    [Theory]
    [MemberData(nameof(GroupPairs))]
    public void A_level_left_during_boarding_leaves_the_flag_raised_until_a_stop_of_its_class_starts(string walkerName, string stopName)
    {
        var kind = StopTests.Kinds[stopName];
        Component stop = null!, walker = null!;
        var start = Mover + new Vector3(3, 0, 0);
        using var f = new LevelFixture(l =>
        {
            stop = StopTests.AddStop(l, kind);
            walker = l.AddWalker(GameType(walkerName), "Walker", start);
        });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(2);

        // Restart during boarding: the stop's wait ends with the scene and its flag stays raised.
        f.Load();
        // Checked before any frame runs, because the first Step starts the new level's stop and
        // that lowers the flag.
        Assert.True(LevelFixture.Flag(kind.Type, kind.Flag));
        f.Step();
        Assert.False(LevelFixture.Flag(kind.Type, kind.Flag));
        f.Step(60);
        // The builder has run again and rebound walker, so this is the new one. Being exactly at
        // its start shows that the flag was lowered before the walker could take even one step.
        Assert.Equal(start, walker.Transform.Position);
        Assert.True(f.Exists(walker));
    }

    [Theory]
    [MemberData(nameof(GroupPairs))]
    public void In_a_level_without_a_stop_of_its_class_a_flag_left_raised_makes_the_walkers_go_at_once(string walkerName, string stopName)
    {
        var kind = StopTests.Kinds[stopName];
        Component stop = null!, walker = null!;
        // The first scene holds just the stop that raises the flag; walker stays null until the
        // second scene is loaded. Ten units are more than the 7.5 walked in five seconds, so it is
        // still on its way when removed.
        using var f = new LevelFixture(l => stop = StopTests.AddStop(l, kind),
            otherScenes: new() { ["WalkersOnly"] = l => walker = l.AddWalker(GameType(walkerName), "Walker", Mover + new Vector3(10, 0, 0)) });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(1);
        f.Load("WalkersOnly");

        f.Step();
        long firstWalk = f.Frame;
        Assert.Equal(10f - 1.5f / 60, Vector3.Distance(walker.Transform.Position, Mover), 3);
        // The five seconds count from the first walking frame, not from the entry in the earlier
        // level: 299 further frames keep the walker and the 300th removes it.
        f.Step((int)(5 * 60) - 1);
        Assert.True(f.Exists(walker));
        f.Step();
        Assert.False(f.Exists(walker));
        Assert.Equal(firstWalk + 300, f.Frame);
    }
}
