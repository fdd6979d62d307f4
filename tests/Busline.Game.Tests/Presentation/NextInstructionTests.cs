using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.scenes;
using Busline.Game.world;

namespace Busline.Game.Tests.Presentation;

/// <summary>The HUD's next instruction, read off its label as the bus stands at places along a small route.</summary>
[Collection("ClassWide")]
public class NextInstructionTests
{
    /// <summary>
    /// North 300 m, a rounded left turn (towards +x, the driver's left facing +z) onto a 200 m leg east, a sharp right
    /// turn back north and 300 m on to the end: 815 m in all, the left corner from 300 to 315 m along, the right at 515 m.
    /// </summary>
    private static readonly Vector3[] Route =
    {
        new(0, 0, 0), new(0, 0, 300), new(3, 0, 307), new(10, 0, 310), new(210, 0, 310), new(210, 0, 610),
    };

    private sealed class Fixture : IDisposable
    {
        public readonly Stage Stage;
        public SceneObject Bus = null!;
        public Label Label = null!;

        public Fixture(Action<SceneObject, LevelRoute>? extra = null)
        {
            Stage = new Stage(s =>
            {
                var level = s.CreateObject("Level");
                var route = LevelRoute.Add(level, 30f, Route);
                extra?.Invoke(level, route);
                Bus = s.CreateObject("Bus");
                Bus.Tag = "Player";
                Label = NextInstruction.Add(UIBuilder.Canvas(s, "HUD")).label!;
            });
        }

        /// <summary>The bus's middle at a place; the line is read once the next look has been.</summary>
        public string At(Vector3 place)
        {
            Bus.Transform.Position = place;
            Stage.StepUntilTime(Stage.Time + NextInstruction.Interval + 0.05);
            return Label.Text;
        }

        public void Dispose() => Stage.Dispose();
    }

    public static TheoryData<Vector3, string, string> RoutePlaces => new()
    {
        // Where the bus's middle is (its front is 6 m further on), what the line says, and why.
        { new(0, 0, 30), "Follow the road", "the left corner is 264 m off, beyond the 250 m it is told from" },
        { new(0, 0, 50), "Turn left in 240 m", "244 m to the corner, told in 10 m steps" },
        { new(0, 0, 150), "Turn left in 140 m", "on along the straight" },
        { new(0, 0, 290), "Turn left now", "the front 4 m short of the turn" },
        { new(3, 0, 307), "Turn left now", "in the left turn, the front not yet through it" },
        { new(20, 0, 310), "Turn right in 180 m", "through the left turn: the right one after it" },
        { new(60, 0, 310), "Turn right in 140 m", "on the leg east" },
        { new(200, 0, 310), "Turn right now", "at the right corner" },
        { new(210, 0, 330), "Goal in 270 m", "past the last corner: the goal, 274 m off" },
        { new(210, 0, 540), "Goal in 60 m", "nearly there" },
        { new(-60, 0, 150), "Follow the arrow back to the road", "60 m off the route" },
    };

    [Theory]
    [MemberData(nameof(RoutePlaces))]
    public void Along_a_route_the_line_tells_the_next_turn_and_which_way_then_the_goal(Vector3 place, string expected, string why)
    {
        using var f = new Fixture();
        Assert.True(expected == f.At(place), $"{why}: the line says \"{f.Label.Text}\", not \"{expected}\"");
    }

    public static TheoryData<Vector3, float, string> Stops => new()
    {
        // The stop's line and heading, and what the line says from 150 m short of it.
        { new(0, 0, 200), 0f, "Stop at the blue stop on your right" },
        { new(0, 0, 200), 180f, "Stop at the blue stop on your left" },
        { new(5, 0, 200), 0f, "Stop at the blue stop on your left" },
        { new(-5, 0, 200), 180f, "Stop at the blue stop on your right" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Short_of_a_stop_the_line_says_which_side_it_is_on_until_it_is_served(Vector3 line, float heading, string expected)
    {
        SceneObject stop = null!;
        using var f = new Fixture((level, route) =>
        {
            // A stop on the route's line has its kerb on its own right (local -x); one off the line is on that side of it.
            stop = level.CreateChild("Stop", line);
            stop.Transform.Rotation = MathUtil.Euler(0, heading, 0);
            stop.AddComponent<BoxCollider>().IsTrigger = true;
            stop.AddComponent<pickupcode>();
            stop.AddComponent<StopGuide>().Colour = "blue";
            route.Halts.Add(line);
        });
        Assert.Equal(expected, f.At(new Vector3(0, 0, 50)));
        Assert.Equal(expected, f.At(new Vector3(0, 0, 170)));
        // Close in, the line says where the bus is taken over: its front at the line.
        Assert.Equal(Busline.Game.presentation.InstructionText.StopLine, f.At(new Vector3(0, 0, 190)));

        // Served: the stop closes and the line moves on to the corner.
        stop.SendTriggerEnter(f.Bus);
        Assert.Equal("Turn left in 100 m", f.At(new Vector3(0, 0, 194)));
    }

    [Fact]
    public void A_toll_ahead_is_told_before_the_corner_after_it_and_a_closed_stop_is_not_told()
    {
        using var f = new Fixture((level, route) =>
        {
            var toll = level.CreateChild("Toll", new Vector3(110, 0, 310));
            toll.AddComponent<BoxCollider>().IsTrigger = true;
            toll.AddComponent<tooltax>();
            // A stop that another opens later: its station is switched off for now.
            var station = level.CreateChild("Station");
            var stop = station.CreateChild("Closed stop", new Vector3(0, 0, 200));
            stop.AddComponent<BoxCollider>().IsTrigger = true;
            stop.AddComponent<pickupcode>();
            route.Halts.Add(stop.Transform.Position);
            station.SetActive(false);
        });
        Assert.Equal("Turn left in 140 m", f.At(new Vector3(0, 0, 150)));
        Assert.Equal("Pay at the toll ahead", f.At(new Vector3(60, 0, 310)));
        Assert.Equal("Turn right in 40 m", f.At(new Vector3(160, 0, 310)));
    }

    [Fact]
    public void A_roundabout_is_one_turn_and_a_serpentine_is_one_corner_for_each_hairpin()
    {
        // Into a roundabout from the west, round it anticlockwise seen from above and out to the north (career 2).
        var roundabout = new[]
        {
            new Vector3(12.75f, 0, -196.75f), new Vector3(220, 0, -196.75f), new Vector3(224.08f, 0, -194.49f),
            new Vector3(229.7f, 0, -182.97f), new Vector3(240.07f, 0, -175.43f), new Vector3(246.75f, 0, -170), new Vector3(246.75f, 0, 170),
        };
        var serpentine = new List<Vector3> { new(0, 0, 0), new(0, 0, 100) };
        for (int k = 1; k <= 8; k++) serpentine.Add(new Vector3(20 - 20 * MathF.Cos(MathF.PI * k / 8), 0, 100 + 20 * MathF.Sin(MathF.PI * k / 8)));
        for (int k = 1; k <= 8; k++) serpentine.Add(new Vector3(60 - 20 * MathF.Cos(MathF.PI * k / 8), 0, 100 - 20 * MathF.Sin(MathF.PI * k / 8)));
        serpentine.Add(new Vector3(80, 0, 200));

        RoutePlan.Corner[] Corners(Vector3[] points)
        {
            using var stage = new Stage(s => LevelRoute.Add(s.CreateObject("Level"), 30f, points));
            return new RoutePlan(stage.Scene.FindComponent<LevelRoute>()!).Corners;
        }
        var round = Corners(roundabout);
        Assert.Single(round);
        Assert.False(round[0].Left);
        Assert.InRange(round[0].Degrees, -95f, -85f);

        var hairpins = Corners(serpentine.ToArray());
        Assert.Equal(2, hairpins.Length);
        Assert.True(hairpins[0].Left && !hairpins[1].Left, "the first hairpin turns left, the second right");
        Assert.InRange(MathF.Abs(hairpins[0].Degrees), 160f, 190f);

        // A hairpin that swings out to the right before it turns left (hill 2's first): the turn begins where the
        // road starts to go left, not at the kink, so "now" does not send the bus onto the island.
        var swing = new List<Vector3> { new(0, 0, 0), new(0, 0, 100), new(-4, 0, 112) };
        for (int k = 1; k <= 8; k++) swing.Add(new Vector3(16 - 20 * MathF.Cos(MathF.PI * k / 8), 0, 112 + 20 * MathF.Sin(MathF.PI * k / 8)));
        swing.Add(new Vector3(36, 0, 0));
        var pin = Corners(swing.ToArray());
        Assert.Single(pin);
        Assert.True(pin[0].Left);
        Assert.InRange(pin[0].Start, 110f, 115f);
    }

    [Fact]
    public void Once_each_line_has_been_told_driving_the_route_again_builds_nothing()
    {
        using var f = new Fixture();
        void Drive()
        {
            for (float z = 0; z < 300; z += 4) f.At(new Vector3(0, 0, z));
            for (float x = 10; x < 210; x += 4) f.At(new Vector3(x, 0, 310));
            for (float z = 310; z < 610; z += 4) f.At(new Vector3(210, 0, z));
        }
        Drive();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
