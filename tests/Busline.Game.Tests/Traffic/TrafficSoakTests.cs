using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// Half an hour of rough driving in the career city (the rough driver rams cars, swerves, backs up and pushes), with
/// the counts that would show a trap: the bus held by traffic, cars standing for no light or queue, the bus on a car.
/// The bench's traffic-soak runs the same over many seeds and prints the counts.
/// </summary>
[Collection("ClassWide")]
public class TrafficSoakTests
{
    [Fact]
    public void Thirty_minutes_of_rough_driving_among_the_city_traffic_never_traps_the_bus_or_a_car()
    {
        using var soak = new TrafficSoak(seed: 1);
        var counts = soak.Run(30 * 60);
        string report = counts.ToString();

        // It really drove, and drove into traffic on purpose.
        Assert.True(counts.BusKilometres > 4, report);
        Assert.True(counts.RamsLanded >= 5 && counts.BusCarContacts >= 20, report);
        // Knocked cars stand their few seconds and get out of the way: the bus is never held for long, and no car
        // stands for long away from a light or a queue (before, a knock could hold both for good).
        Assert.True(counts.LongestBusHold < 12, report);
        Assert.True(counts.LongestCarStand < 60, report);
        // The bus never climbs a car: no wheel stands on one and it never rides up.
        Assert.Equal(0, counts.WheelOnCarFrames);
        Assert.True(counts.HighestLift < 0.15, report);
        Assert.Equal(0, counts.SetBacks);
        // The pedestrian crossing on the avenue notes the cars that pass it.
        Assert.True(soak.Host.Context.Log.Contains(sp.LogLine), "no traffic car passed the pedestrian crossing");
    }
}
