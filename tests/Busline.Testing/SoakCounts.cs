using System.Globalization;

namespace Busline.Testing;

/// <summary>What a traffic soak saw: how much was driven and hit, and the longest the bus and the cars were held.</summary>
public sealed class SoakCounts
{
    public double SimulatedSeconds;
    public double BusKilometres;
    public int RamsStarted, RamsLanded;
    /// <summary>Times the bus ran into a traffic car (deliberately or not).</summary>
    public int BusCarContacts;
    /// <summary>Times a traffic car was set standing by a knock.</summary>
    public int CarsHit;
    /// <summary>Seconds the driver had a pedal pressed.</summary>
    public double AskedSeconds;

    /// <summary>
    /// Stretches of more than 5 s in which the driver asked the bus to move (either way) and it moved less than half a
    /// metre, with a traffic car touching the bus in them (one that does not stand at a light or in a queue to one).
    /// </summary>
    public int BusHeldOver5s;
    /// <summary>The same against a car standing at a light or in a queue to one: the driver pushing into a queue.</summary>
    public int BusPushedIntoQueue;
    /// <summary>The same with no traffic car at the bus: the driver wedged it on a pole, a tree or a building.</summary>
    public int BusWedgedOnScenery;
    public double LongestBusHold;
    public string LongestBusHoldWhere = "";
    /// <summary>The longest stretches pushing into a queue at a light, and wedged on the scenery, s.</summary>
    public double LongestQueuePush, LongestWedge;

    /// <summary>Stretches of more than 30 s in which a traffic car stood other than at a light or in a queue to one.</summary>
    public int CarStandsOver30s;
    public double LongestCarStand;
    public string LongestCarStandWhere = "";

    /// <summary>Frames in which a wheel of the bus stood on something above the road (a car).</summary>
    public int WheelOnCarFrames;
    /// <summary>Frames in which a driven wheel of the bus hung in the air.</summary>
    public int DrivenWheelOffFrames;
    /// <summary>Highest the bus's underside rose above its ride height, m.</summary>
    public double HighestLift;
    public int SetBacks;
    /// <summary>Times the driver lost its way off the roads and the bus was put back on a lane.</summary>
    public int BusPutBack;

    /// <summary>Where and when each long hold, long stand and putting back happened, one line each.</summary>
    public readonly List<string> Events = new();

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c,
            "{0:F0} s simulated, bus drove {1:F1} km, pedal pressed {2:F0} s\n" +
            "rams at traffic cars: {3} started, {4} reached; bus-car contacts: {5}; cars set standing by a knock: {6}\n" +
            "bus held by traffic over 5 s while asked to move: {7} (longest {8:F1} s{9}); pushing into a queue at a light: {19} (longest {20:F1} s); wedged on the scenery: {17} (longest {21:F1} s)\n" +
            "traffic cars standing over 30 s away from a light or a queue: {10} (longest {11:F1} s{12})\n" +
            "wheel on a car: {13} frames; driven wheel in the air: {14} frames; highest lift {15:F2} m; set back on its wheels: {16}; driver lost and put back on the road: {18}",
            SimulatedSeconds, BusKilometres, AskedSeconds,
            RamsStarted, RamsLanded, BusCarContacts, CarsHit,
            BusHeldOver5s, LongestBusHold, LongestBusHoldWhere.Length > 0 ? ", " + LongestBusHoldWhere : "",
            CarStandsOver30s, LongestCarStand, LongestCarStandWhere.Length > 0 ? ", " + LongestCarStandWhere : "",
            WheelOnCarFrames, DrivenWheelOffFrames, HighestLift, SetBacks, BusWedgedOnScenery, BusPutBack, BusPushedIntoQueue,
            LongestQueuePush, LongestWedge) +
            (Events.Count > 0 ? "\n  " + string.Join("\n  ", Events) : "");
    }
}
