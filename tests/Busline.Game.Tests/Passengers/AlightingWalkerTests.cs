/*
 * Checks how walkers that leave the bus behave from the frame a stop is entered until they are
 * removed: their figures appear, they walk to a tagged point placed relative to the bus, turn
 * idle, halt and disappear. A table of expected times drives one frame-by-frame theory over the
 * alighting classes, and separate facts cover pairs of walkers, two last stops, boarders mixed
 * with leavers, and a late walker. Each test builds a level in LevelFixture, steps it before
 * entry, calls Enter, then advances and compares. Enter itself runs the entry frame, so a walker
 * has taken n + 1 steps by frame n.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.passengers;

namespace Busline.Game.Tests.Passengers;

/// <summary>
/// Stop flags are static and shared by the whole process, so these classes sit in one xUnit
/// collection, whose tests do not run in parallel with each other. Outside it, another test could
/// raise or lower a flag in the middle of a timeline.
/// </summary>
[Collection("ClassWide")]
public class AlightingWalkerTests
{
    /// <summary>
    /// Times are seconds after entry and become frames at 60 per second, so 4 becomes frame 240.
    /// IdleSeconds is NaN for a walker expected to keep its walk state until removal. Figures is 1
    /// or 2, and decides whether child figure 1 must show beside figure 0.
    /// </summary>
    internal sealed record Alighting(string Stop, string Tag, int Figures, double IdleSeconds, double RemovedSeconds,
        double FlagLoweredSeconds, string Other);

    /// <summary>Every alighting class: its stop, sitting point, figures, idle and removal times, when its flag drops,
    /// and a walker of another class that must stay hidden at that stop.</summary>
    internal static readonly Dictionary<string, Alighting> Classes = new()
    {
        ["passengerdropcode"] = new("pickupcodestop2", "moverr", 1, double.NaN, 5, 5, "passengerdropall"),
        ["passengerdropall"] = new("laststop", "moverrr", 1, 4, 7, 4, "studentsdroped"),
        ["passengerdropall2"] = new("laststop", "moverrr", 2, 4, 7, 4, "passengerdropcode"),
        ["studentsdroped"] = new("dropstudents", "moverrr", 1, 6, 9, 7, "prisonersdroped"),
        ["prisonersdroped"] = new("dropprisoners", "moverrr", 1, 6, 9, 7, "studentsdroped"),
        ["prisonersssdroped"] = new("dropprisoners", "moverrr", 2, 6, 9, 7, "foreignersdroped"),
        ["foreignersdroped"] = new("Dropforeigners", "moverrr", 2, 6, 9, 7, "armymandroped"),
        ["laboursdropcode"] = new("Dropforeigners", "moverrr", 1, 6, 9, 7, "cricketteamdroped"),
        ["armymandroped"] = new("droparmymans", "moverrr", 1, 6, 9, 7, "laboursdropcode"),
        ["armymanndropedd"] = new("droparmymans", "moverrr", 2, 6, 9, 7, "passengerdropall2"),
        ["cricketteamdroped"] = new("DropCricketTeam", "moverrr", 2, 6, 9, 7, "armymanndropedd"),
    };

    /// <summary>
    /// Just the key is passed to the theory, which looks the row up again; a public test method
    /// could not take the internal record as a parameter.
    /// </summary>
    public static TheoryData<string> AllClasses()
    {
        var data = new TheoryData<string>();
        foreach (var name in Classes.Keys) data.Add(name);
        return data;
    }

    private static string? State(Component walker) => walker.SceneObject.GetComponent<Animator>()!.CurrentState;

    /// <summary>Whether child i's figure (its renderer and the part below it) is switched on.</summary>
    private static bool FigureShown(Component walker, int i)
    {
        // The helper asserts as well as reads: a figure whose own renderer and child renderer
        // disagree fails the test here, so a half-hidden figure cannot pass as shown or hidden.
        var figure = walker.SceneObject.GetChild(i);
        bool own = figure.GetComponent<MeshRenderer>()!.Enabled;
        Assert.Equal(own, figure.GetChild(0).GetComponent<MeshRenderer>()!.Enabled);
        return own;
    }

    /// <summary>
    /// World position of a walking target while the bus stands at BusHome. Any tag other than the
    /// two named falls through to the moverrr offset, so a new tag needs its own arm.
    /// </summary>
    private static Vector3 Point(string tag) => LevelFixture.BusHome + tag switch
    {
        "mover" => LevelFixture.MoverLocal,
        "moverr" => LevelFixture.MoverrLocal,
        _ => LevelFixture.MoverrrLocal,
    };

    [Theory]
    [MemberData(nameof(AllClasses))]
    public void The_drop_off_timeline_frame_by_frame(string name)
    {
        var c = Classes[name];
        var kind = StopTests.Kinds[c.Stop];
        Component stop = null!, walker = null!, other = null!;
        // Twenty units is more than the longest walk in the table: 421 steps of 0.025 cover 10.525
        // units. No walker arrives, so a full step can be expected in each walking frame.
        var start = Point(c.Tag) + new Vector3(0, 0, 20);
        var otherStart = Point(c.Tag) + new Vector3(20, 0, 0);
        using var f = new LevelFixture(l =>
        {
            stop = StopTests.AddStop(l, kind);
            walker = l.AddWalker(BoardingWalkerTests.GameType(name), "Walker", start);
            other = l.AddWalker(BoardingWalkerTests.GameType(c.Other), "Other", otherStart);
        });
        // Nothing has been entered yet, so these frames show that the figure stays hidden while
        // the walker waits and that its target has been looked up by tag.
        f.Step(5);
        Assert.False(FigureShown(walker, 0));
        Assert.Same(f.Scene.FindWithTag(c.Tag)!.Transform, LevelFixture.Read(walker, "sittingPoint"));

        int hold = (int)Math.Round(kind.HoldSeconds * 60);
        // int.MaxValue is a frame the loop cannot reach, so a NaN row expects the walk state
        // throughout.
        int idle = double.IsNaN(c.IdleSeconds) ? int.MaxValue : (int)Math.Round(c.IdleSeconds * 60);
        int removed = (int)Math.Round(c.RemovedSeconds * 60);
        int lowered = (int)Math.Round(c.FlagLoweredSeconds * 60);
        var point = Point(c.Tag);
        // Taken before Enter so that the first comparison, at k = 0, measures the step made in the
        // entry frame itself.
        var before = walker.Transform.Position;
        f.Enter(stop);
        for (int k = 0; k <= removed; k++)
        {
            if (k > 0) f.Step();
            string at = $"{name}, frame {k} after entry";
            Assert.True(f.Exists(walker) == k < removed, at + ": removal");
            Assert.True(f.BusBody.IsFrozen == k < hold, at + ": bus held");
            Assert.True(LevelFixture.Flag(kind.Type, kind.Flag) == k < lowered, at + ": flag");
            // The bus and flag are still checked on the removal frame, but the walker is gone by
            // then, so its position, state and figures must not be read.
            if (k == removed) break;
            var now = walker.Transform.Position;
            // The walker steps in every frame whose per-frame step still saw the flag raised.
            float expectedStep = k <= lowered ? 1.5f / 60 : 0f;
            // Progress is measured as the loss of distance to the point, so a step in a wrong
            // direction fails as surely as a missing one. With the flag lowered at frame 240,
            // frame 240 still gains 0.025 and frame 241 gains nothing.
            Assert.True(MathF.Abs(Vector3.Distance(before, point) - Vector3.Distance(now, point) - expectedStep) < 1e-4f, at + ": step");
            before = now;
            Assert.True(State(walker) == (k >= idle ? AnimationStates.Idle : AnimationStates.Walk), at + ": state " + State(walker));
            Assert.True(FigureShown(walker, 0), at + ": figure 0");
            Assert.True(FigureShown(walker, 1) == (c.Figures == 2), at + ": figure 1");
        }
        // The other class shares the level and the entry but must not react, which shows that
        // walkers answer to their own stop's flag.
        Assert.True(f.Exists(other));
        Assert.Equal(otherStart, other.Transform.Position);
        Assert.False(FigureShown(other, 0));
        Assert.False(FigureShown(other, 1));
    }

    [Fact]
    public void Of_two_walkers_3_and_12_units_out_at_a_7_second_stop_one_arrives_and_one_stops_short_then_both_go_together()
    {
        dropstudents stop = null!;
        studentsdroped near = null!, far = null!;
        var point = Point("moverrr");
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<dropstudents>("Stop", Vector3.Zero, "animcamera");
            near = l.AddWalker<studentsdroped>("Near", point + new Vector3(0, 0, 3));
            far = l.AddWalker<studentsdroped>("Far", point + new Vector3(-12, 0, 0));
        });
        f.Step();
        f.Enter(stop);
        // Three units at 1.5 per second take 120 steps, which are done by frame 119, so the near
        // walker is already on the point at 2 seconds.
        f.StepToAfterEntry(2);
        Assert.Equal(0f, Vector3.Distance(near.Transform.Position, point), 3);
        f.StepToAfterEntry(6);
        Assert.Equal(AnimationStates.Idle, State(near));
        Assert.Equal(AnimationStates.Idle, State(far));
        f.StepToAfterEntry(8);
        Assert.Equal(0f, Vector3.Distance(near.Transform.Position, point), 3);
        // The flag drops at frame 420, after 421 steps or 10.525 units, leaving 1.475 of the 12;
        // that rounds to 1.5 at one decimal.
        Assert.Equal(1.5f, Vector3.Distance(far.Transform.Position, point), 1);
        // Stops on frame 539, the last one with both walkers present; the single step after it
        // reaches 9 seconds and must remove both.
        f.StepToAfterEntry(9 - 1.0 / 60);
        Assert.True(f.Exists(near) && f.Exists(far));
        f.Step();
        Assert.False(f.Exists(near) || f.Exists(far));
    }

    [Fact]
    public void Every_last_stop_walker_of_a_level_leaves_when_either_last_stop_is_entered_and_all_stop_in_the_same_frame()
    {
        laststop a = null!, b = null!;
        passengerdropall one = null!;
        passengerdropall2 two = null!;
        var point = Point("moverrr");
        using var f = new LevelFixture(l =>
        {
            a = l.AddStop<laststop>("A", Vector3.Zero, "animcam");
            b = l.AddStop<laststop>("B", new Vector3(100, 0, 0), "animcam");
            one = l.AddWalker<passengerdropall>("One", point + new Vector3(0, 0, 20));
            two = l.AddWalker<passengerdropall2>("Two", point + new Vector3(20, 0, 0));
        });
        f.Step();
        // Just B is entered, yet both walkers react, because the flag belongs to the laststop
        // class and not to one stop.
        f.Enter(b);
        f.StepToAfterEntry(4);
        Assert.False(laststop.checkuur);
        var p1 = one.Transform.Position;
        var p2 = two.Transform.Position;
        // Frames 0 to 240 make 241 steps of 0.025, or 6.025 units, leaving 13.975. The next step
        // must then change neither position.
        Assert.Equal(20f - 241 * 1.5f / 60, Vector3.Distance(p1, point), 3);
        Assert.Equal(20f - 241 * 1.5f / 60, Vector3.Distance(p2, point), 3);
        f.Step();
        Assert.Equal(p1, one.Transform.Position);
        Assert.Equal(p2, two.Transform.Position);
        // The other last stop is still waiting.
        Assert.True(a.SceneObject.GetComponent<Busline.Engine.Physics.BoxCollider>()!.Enabled);
    }

    [Fact]
    public void At_the_second_stop_boarders_walk_to_the_door_and_leavers_to_the_kerb()
    {
        pickupcodestop2 stop = null!;
        passengercodestop2 boarder = null!;
        passengerdropcode leaver = null!;
        // Both walkers share one start, so any difference in their paths comes from their targets
        // alone.
        var start = LevelFixture.BusHome + new Vector3(-20, 0, 0);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<pickupcodestop2>("Stop", Vector3.Zero, "animcam");
            boarder = l.AddWalker<passengercodestop2>("Boarder", start);
            leaver = l.AddWalker<passengerdropcode>("Leaver", start);
        });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(1);
        var door = Point("mover");
        var kerb = Point("moverr");
        // One second after entry is frame 60, hence 61 steps or 1.525 units, each measured against
        // the walker's own target.
        Assert.Equal(Vector3.Distance(start, door) - 61 * 1.5f / 60, Vector3.Distance(boarder.Transform.Position, door), 3);
        Assert.Equal(Vector3.Distance(start, kerb) - 61 * 1.5f / 60, Vector3.Distance(leaver.Transform.Position, kerb), 3);
        Assert.True(FigureShown(leaver, 0));
    }

    [Fact]
    public void A_walker_switched_on_after_its_flag_dropped_never_shows_walks_or_goes()
    {
        dropprisoners stop = null!;
        prisonersssdroped late = null!;
        var start = Point("moverrr") + new Vector3(0, 0, 5);
        using var f = new LevelFixture(l =>
        {
            stop = l.AddStop<dropprisoners>("Stop", Vector3.Zero, "animcamera");
            late = l.AddWalker<prisonersssdroped>("Late", start);
            // Inactive from the start, the walker misses the whole time the flag is raised.
            late.SceneObject.SetActive(false);
        });
        f.Step();
        f.Enter(stop);
        f.StepToAfterEntry(7);
        late.SceneObject.SetActive(true);
        // Thirteen more seconds exceed the 9 seconds at which this class normally disappears, so a
        // removal that was merely delayed would show up.
        f.StepToAfterEntry(20);
        Assert.True(f.Exists(late));
        Assert.Equal(start, late.Transform.Position);
        Assert.False(FigureShown(late, 0) || FigureShown(late, 1));
        Assert.Null(State(late));
    }
}
