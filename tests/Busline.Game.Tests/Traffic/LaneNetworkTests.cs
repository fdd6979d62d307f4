/*
 * Checks the lanes a network lays when it is built, comparing end points, headings and links with
 * numbers worked out by hand. The tests of the layout start from the same four-armed crossing,
 * built afresh for each call, and walk from an arm's incoming lane through a connector or turning
 * loop to an outgoing lane. The refusal test lays small networks of its own and expects the build
 * to throw. No car or clock takes part.
 */
using System.Numerics;
using Busline.Driving.Traffic;

namespace Busline.Game.Tests.Traffic;

/// <summary>How a network lays its lanes: sides of the road, stop lines, connectors and turning loops.</summary>
public class LaneNetworkTests
{
    /// <summary>
    /// The order of the calls fixes the indices used below: the roads are added south, north, west,
    /// east, so these are arms 0 to 3 of the crossing, and the north end, added second, is junction
    /// 1.
    /// </summary>
    internal static (LaneNetwork net, Junction crossing) Crossing()
    {
        var net = new LaneNetwork();
        var s = net.AddDeadEnd("s", new Vector3(0, 0, -100));
        var n = net.AddDeadEnd("n", new Vector3(0, 0, 100));
        var w = net.AddDeadEnd("w", new Vector3(-100, 0, 0));
        var e = net.AddDeadEnd("e", new Vector3(100, 0, 0));
        var c = net.AddJunction("c", Vector3.Zero, 6f);
        net.AddRoad(s, c, 3.5f);
        net.AddRoad(c, n, 3.5f);
        net.AddRoad(w, c, 3.5f);
        // The crossing is the A end of this road, so the 15 m stop line belongs to the east arm at
        // the crossing. It is set before Build, which lays the lanes.
        net.AddRoad(c, e, 3.5f).StopLineAtA = 15f;
        net.Build();
        return (net, c);
    }

    [Theory]
    [InlineData(0, 0f, 1f, -3.5f, 0f)]    // arriving from the south, heading +Z: on the -X side
    [InlineData(1, 0f, -1f, 3.5f, 0f)]    // from the north, heading -Z: on the +X side
    [InlineData(2, 1f, 0f, 0f, 3.5f)]     // from the west, heading +X: on the +Z side
    [InlineData(3, -1f, 0f, 0f, -3.5f)]   // from the east, heading -X: on the -Z side
    public void Traffic_keeps_to_the_right_and_stops_at_its_arms_stop_line(int arm, float dx, float dz, float sideX, float sideZ)
    {
        var (_, c) = Crossing();
        var lane = c.Arms[arm].Incoming;
        var heading = lane.EndDirection;
        Assert.Equal(dx, heading.X, 3);
        Assert.Equal(dz, heading.Z, 3);
        var end = lane.End;
        // Only the coordinate across the road tells the side. The rows leave the other one at 0,
        // so a non-zero sideX means X is compared, and otherwise Z.
        if (sideX != 0) Assert.Equal(sideX, end.X, 3);
        else Assert.Equal(sideZ, end.Z, 3);
        // An arm without a stop line of its own stops 1.5 m outside the 6 m box, 7.5 m from the
        // centre.
        float stop = arm == 3 ? 15f : 6f + 1.5f;
        Assert.Equal(stop, MathF.Abs(dx != 0 ? end.X : end.Z), 3);
        Assert.Same(c, lane.EndJunction);
        Assert.Equal(arm, lane.EndApproach);
        // The lane leaving by the same arm starts at the junction box, on the other side of the centre line.
        var outgoing = c.Arms[arm].Outgoing;
        Assert.Equal(6f, MathF.Abs(dx != 0 ? outgoing.Start.X : outgoing.Start.Z), 3);
        Assert.Equal(1f, -Vector3.Dot(heading, outgoing.StartDirection), 3);
    }

    [Fact]
    public void Every_arm_leads_straight_on_left_and_right_but_not_back_and_the_joins_are_seamless()
    {
        var (_, c) = Crossing();
        // Four arms with three ways out each; turning back as well would make 16.
        Assert.Equal(12, c.Connectors.Count);
        for (int a = 0; a < 4; a++)
        {
            var incoming = c.Arms[a].Incoming;
            Assert.Equal(3, incoming.NextCount);
            var reached = new HashSet<int>();
            foreach (var con in incoming.Next)
            {
                Assert.Same(c, con.Junction);
                Assert.Equal(a, con.FromApproach);
                var outLane = con.GetNext(0);
                int to = -1;
                // The arm reached is found by matching the connector's next lane against the
                // outgoing lane of each arm.
                for (int b = 0; b < 4; b++) if (c.Arms[b].Outgoing == outLane) to = b;
                Assert.NotEqual(a, to);
                reached.Add(to);
                Assert.True(Vector3.Distance(incoming.End, con.Start) < 1e-4f);
                Assert.True(Vector3.Distance(con.End, outLane.Start) < 1e-4f);
                Assert.True(Vector3.Dot(incoming.EndDirection, con.StartDirection) > 0.99f, "kinks where it enters");
                Assert.True(Vector3.Dot(con.EndDirection, outLane.StartDirection) > 0.99f, "kinks where it leaves");
                bool straight = Vector3.Dot(incoming.EndDirection, outLane.StartDirection) > 0.99f;
                Assert.True(straight ? con.SpeedLimit >= LaneNetwork.OpenRoadSpeed : con.SpeedLimit < 8f,
                    $"{(straight ? "straight on" : "a turn")} is limited to {con.SpeedLimit:F1} m/s");
            }
            Assert.Equal(3, reached.Count);
        }
    }

    [Fact]
    public void A_dead_end_turns_its_cars_back_in_a_loop_that_reaches_its_point()
    {
        var (net, c) = Crossing();
        var end = net.Junctions[1]; // the north end
        Assert.True(end.IsDeadEnd);
        var arm = end.Arms[0];
        Assert.Equal(1, arm.Incoming.NextCount);
        var loop = arm.Incoming.GetNext(0);
        Assert.Same(arm.Outgoing, loop.GetNext(0));
        float farthest = float.MinValue;
        foreach (var p in loop.Points) farthest = MathF.Max(farthest, p.Z);
        Assert.Equal(100f, farthest, 1);
        // The loop brings the car onto the lane back towards the crossing.
        Assert.Same(c, arm.Outgoing.EndJunction);
    }

    [Fact]
    public void The_lane_length_within_a_circle_counts_only_what_lies_inside()
    {
        var (net, _) = Crossing();
        // Around the far end of the east road: only the two lanes' last metres lie within 20 m (and not the loop).
        float inside = net.RoadLaneLengthWithin(new Vector3(100, 0, 0), 20f);
        // The lanes run 3.5 m either side of the road's axis, so a 20 m circle cuts each at
        // sqrt(400 - 12.25) = 19.69 m before the end. The last 3.5 m belong to the loop and are
        // taken off, leaving 16.19 m per lane and 32.38 m for the two.
        float expected = 2 * (MathF.Sqrt(20 * 20 - 3.5f * 3.5f) - 3.5f);
        Assert.Equal(expected, inside, 2);
        Assert.Equal(net.RoadLaneLength, net.RoadLaneLengthWithin(Vector3.Zero, 1000f), 1);
    }

    /// <summary>
    /// Each entry lays a network with one flaw and leaves the build to the test. The stop line at 3
    /// m lies within the 5 m box, and the short road has 8 m between its points, of which the box
    /// takes 5.
    /// </summary>
    public static TheoryData<string, Action<LaneNetwork>> BadNetworks => new()
    {
        { "a junction with one road", n => { var j = n.AddJunction("j", Vector3.Zero, 5); n.AddRoad(j, n.AddDeadEnd("e", new Vector3(0, 0, 50))); } },
        { "a dead end with two roads", n => { var e = n.AddDeadEnd("e", Vector3.Zero); n.AddRoad(e, n.AddDeadEnd("a", new Vector3(0, 0, 50))); n.AddRoad(e, n.AddDeadEnd("b", new Vector3(50, 0, 0))); } },
        { "a stop line inside the box", n => { var j = n.AddJunction("j", Vector3.Zero, 5); n.AddRoad(n.AddDeadEnd("a", new Vector3(0, 0, -50)), j).StopLineAtB = 3; n.AddRoad(j, n.AddDeadEnd("b", new Vector3(0, 0, 50))); } },
        { "a road too short for its ends", n => { var j = n.AddJunction("j", Vector3.Zero, 5); n.AddRoad(n.AddDeadEnd("a", new Vector3(0, 0, -8)), j); n.AddRoad(j, n.AddDeadEnd("b", new Vector3(0, 0, 50))); } },
    };

    [Theory]
    [MemberData(nameof(BadNetworks))]
    public void A_network_that_cannot_be_driven_is_refused_when_built(string what, Action<LaneNetwork> lay)
    {
        var net = new LaneNetwork();
        lay(net);
        var e = Assert.Throws<InvalidOperationException>(net.Build);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
