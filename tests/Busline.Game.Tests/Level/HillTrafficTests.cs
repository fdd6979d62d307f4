using System.Numerics;
using Busline.Driving.Traffic;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Level;

/// <summary>The mountain's traffic lanes, as its cars drive them.</summary>
public class HillTrafficTests
{
    /// <summary>
    /// Every lane and every turn across a bend stays on the road with a car's width to spare, at the road's own height
    /// on the climbs (grades of 12 %), not floating over the road or sunk into it where the grade changes.
    /// </summary>
    [Fact]
    public void Every_lane_of_the_mountain_traffic_lies_on_its_road()
    {
        var world = ContentCatalog.Current.Worlds["mountain"];
        var (net, _) = WorldBuilder.Lanes(world.Traffic!);
        float halfCar = TrafficLooks.CarSize.X / 2;
        int checkedPoints = 0;
        foreach (var lane in net.Lanes)
            for (float s = 0; s <= lane.Length; s += 1f)
            {
                var p = lane.PointAt(s);
                Assert.True(OnRoad(world, p, halfCar, out string nearest), $"{lane} at {s:0} m: {p:0.00} is off its road ({nearest})");
                checkedPoints++;
            }
        Assert.True(checkedPoints > 3000, $"only {checkedPoints} points along the lanes");
    }

    /// <summary>A point within a road's width less a margin of its centre line, at the centre line's height there.</summary>
    private static bool OnRoad(WorldData world, Vector3 p, float margin, out string nearest)
    {
        float bestHeight = float.MaxValue;
        nearest = "no road near";
        var flat = new Vector2(p.X, p.Z);
        foreach (var road in world.Roads)
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var a2 = new Vector2(a.X, a.Z);
                var ab = new Vector2(b.X, b.Z) - a2;
                float t = Math.Clamp(Vector2.Dot(flat - a2, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                float side = Vector2.Distance(flat, a2 + ab * t);
                if (side > road.Width / 2 - margin) continue;
                float dy = MathF.Abs(p.Y - (a.Y + (b.Y - a.Y) * t));
                if (dy < bestHeight)
                {
                    bestHeight = dy;
                    nearest = $"{road.Id}: {side:0.00} m from its middle, {dy:0.00} m off its height";
                }
            }
        return bestHeight < 0.15f;
    }
}
