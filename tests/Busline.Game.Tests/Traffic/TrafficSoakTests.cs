using Busline.Game.level;
using Busline.Testing;

namespace Busline.Game.Tests.Traffic;

/// <summary>
/// Half an hour of rough driving in the career city (the rough driver rams cars, swerves, backs up and pushes), with
/// the counts that would show a trap: the bus held by traffic over 5 s, cars standing over 30 s for no light or queue,
/// the bus on a car.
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

        // It really drove the streets (round the corners and the loops at the road ends, not into the lamp posts),
        // and drove into traffic on purpose.
        Assert.True(counts.BusKilometres > 8, report);
        Assert.True(counts.RamsLanded >= 4 && counts.BusCarContacts >= 12, report);
        Assert.True(counts.BusWedgedOnScenery + counts.BusPutBack <= 1, report);
        // Knocked cars stand their few seconds and get out of the way: the bus is never held by traffic for more than
        // 5 s while the driver asks it to move, and no car stands for more than 30 s away from a light or a queue.
        Assert.True(counts.BusHeldOver5s == 0, report);
        Assert.True(counts.LongestBusHold < TrafficSoak.BusHoldLimit, report);
        Assert.True(counts.CarStandsOver30s == 0, report);
        Assert.True(counts.LongestCarStand < TrafficSoak.CarStandLimit, report);
        // The bus never climbs a car: no wheel stands on one and it never rides up.
        Assert.Equal(0, counts.WheelOnCarFrames);
        Assert.True(counts.HighestLift < 0.15, report);
        Assert.Equal(0, counts.SetBacks);
        // The pedestrian crossing on the avenue notes the cars that pass it.
        Assert.True(soak.Host.Context.Log.Contains(sp.LogLine), "no traffic car passed the pedestrian crossing");
    }
}
