using System.Numerics;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Every level of the catalogue (hill drive with the free bus) played by a modelled person at the keyboard: deciding
/// every 0.25 s, 0.2 s late, holding the keys in between, with a little error in what they see. A careful player must
/// finish with a tenth of the countdown left at least, without falling and without needing the way back on the road.
/// </summary>
[Collection("ClassWide")]
public class PersonLevelTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelCase.Catalogue(everyBus: false)) data.Add(level.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_person_at_the_keyboard_finishes_with_time_to_spare_without_falling_or_recovery(string level)
    {
        var run = PersonHarness.Run(LevelCase.Parse(level), PersonSettings.Quick(seed: 1));
        output.WriteLine(run.Summary());
        foreach (var e in run.Events) output.WriteLine(e);
        string why = run.Summary() + Environment.NewLine + string.Join(Environment.NewLine, run.Events);

        Assert.False(run.Fell, why);
        Assert.False(run.NeededRecovery, why);
        Assert.True(run.Finished, why);
        Assert.True(run.TimeLeftShare >= 0.10, why);
    }
}

/// <summary>The route line the person steers by and the harness measures the misses from.</summary>
public class RouteLineTests
{
    // North 100 m, then a right turn and 100 m west (+x is the driver's left facing north).
    private static readonly RouteLine Corner = new(new[] { new Vector3(0, 0, 0), new(0, 0, 100), new(-100, 0, 100) });

    [Theory]
    [InlineData(0f, 50f, 0f)]      // a straight does not turn
    [InlineData(90f, 110f, 90f)]   // the corner turns right
    [InlineData(110f, 90f, -90f)]  // read backwards, left
    public void The_route_turns_at_its_corners_right_positive(float from, float to, float degrees) =>
        Assert.Equal(degrees, Corner.TurnBetween(from, to) * 180f / MathF.PI, 2);

    [Theory]
    [InlineData(-3f, 0f, 50f, 50f, 3f)]      // beside the first stretch, on its right
    [InlineData(-50f, 0f, 104f, 150f, 4f)]   // beside the second
    [InlineData(-120f, 0f, 102f, 220f, 2f)]  // past the end: along the last stretch run on, not off the line
    [InlineData(1f, 0f, -6f, -6f, 1f)]       // behind the start
    public void A_point_is_placed_along_the_route_and_its_miss_measured_across_it(float x, float y, float z, float along, float miss)
    {
        int hint = 0;
        float s = Corner.Project(new Vector3(x, y, z), ref hint, out float offset, behind: 500f, ahead: 500f);
        Assert.Equal(along, s, 2);
        Assert.Equal(miss, offset, 2);
    }

    [Fact]
    public void A_road_passing_overhead_is_not_taken_for_the_one_the_bus_is_on()
    {
        // A loop that passes back over its own start, 8 m higher.
        var loop = new RouteLine(new[] { new Vector3(0, 0, 0), new(0, 0, 100), new(-40, 4, 100), new(-40, 6, 40), new(10, 8, 40) });
        int hint = 0;
        float s = loop.Project(new Vector3(1, 0.5f, 40), ref hint, out float offset, behind: 500f, ahead: 500f);
        Assert.Equal(40f, s, 2);
        Assert.Equal(1f, offset, 2);
    }
}
