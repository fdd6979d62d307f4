using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.world;
using Busline.Game.world.data;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.World;

/// <summary>
/// The edge of a road on the ground is no trap: the ground beside comes up to meet the asphalt, so a wheel that
/// drops over the edge at a shallow angle rolls back up instead of riding along the slab's side.
/// </summary>
[Collection("ClassWide")]
public class RoadEdgeTests(ITestOutputHelper output)
{
    /// <summary>How far the solid ground a hand's breadth off a road's edge may lie under the asphalt, in metres.</summary>
    private const float Step = 0.15f;

    /// <summary>
    /// Every 5 m along both edges of every mountain road, 0.1 m off the edge: the first solid thing under a ray from
    /// above lies at most <see cref="Step"/> under the road. Spots behind a rail or wall, on another road, in a tunnel
    /// or its open cells, or over a drop (the ground a bank's width out far below the road: a bridge, a cliff) are
    /// left out.
    /// </summary>
    [Fact]
    public void Off_every_mountain_road_the_ground_meets_the_edge_without_a_step()
    {
        var world = ContentCatalog.Current.Worlds["mountain"];
        var level = ContentCatalog.Current.Hill[0].Level!;
        using var host = GameplayLevel.Open(level, pickSteering: false);
        var physics = PhysicsWorld.Of(host.Scene);
        var ground = TerrainBuilder.Field(world.Terrain!, world.Roads, out _);

        var faults = new List<string>();
        int spots = 0;
        foreach (var road in world.Roads)
        {
            if (road.Bank > 0 || road.Supports > 0 || road.Surface != null) continue;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
                float length = flat.Length();
                if (length < 2f) continue;
                var side = Vector3.Normalize(new Vector3(flat.Z, 0, -flat.X));
                for (float s = 1.37f; s < length - 1f; s += 5f)
                {
                    var centre = Vector3.Lerp(a, b, s / length);
                    foreach (float sign in new[] { -1f, 1f })
                    {
                        var spot = centre + side * (sign * (road.Width / 2 + 0.1f));
                        var beyond = centre + side * (sign * (road.Width / 2 + TerrainBuilder.BankWidest));
                        if (ground.HeightAt(spot.X, spot.Z) > centre.Y + 0.5f || OverHole(ground, spot)) continue;
                        if (WorldCheck.OnAnyRoad(world, new Vector2(spot.X, spot.Z), 0f)) continue;
                        // A wall or rail standing close beside the road keeps the wheels out.
                        var edge = centre + side * (sign * (road.Width / 2 - 0.5f)) + new Vector3(0, 0.6f, 0);
                        var across = side * (sign * 1.1f);
                        if (physics.Raycast(edge, across, across.Length(), out var wall, fixedOnly: true) && !wall.Collider.IsTriggerVolume) continue;
                        if (!Down(physics, beyond, centre.Y, out float far, out _) || far < centre.Y - TerrainBuilder.BankWidest * TerrainBuilder.BankSlope) continue;
                        spots++;
                        if (!Down(physics, spot, centre.Y, out float top, out string what) || centre.Y - top > Step)
                            faults.Add($"beside \"{road.Id}\" at ({spot.X:0.0}, {spot.Z:0.0}): {what} lies {centre.Y - top:0.00} m under the road ({TerrainBuilder.BankWidest:0} m out: {far - centre.Y:0.00} m)");
                    }
                }
            }
        }
        output.WriteLine($"{spots} spots beside the mountain's roads, {faults.Count} faults");
        foreach (var f in faults.Take(30)) output.WriteLine("  " + f);
        Assert.True(spots > 500, $"only {spots} spots were looked at");
        Assert.True(faults.Count == 0, $"{faults.Count} spots off the roads' edges step down more than {Step} m, first: {faults.FirstOrDefault()}");
    }

    private static bool OverHole(HeightField field, Vector3 p)
    {
        if (field.Holes == null || !field.Contains(p.X, p.Z)) return false;
        int x = Math.Min((int)((p.X - field.Origin.X) / field.CellSize), field.CellsX - 1);
        int z = Math.Min((int)((p.Z - field.Origin.Z) / field.CellSize), field.CellsZ - 1);
        return field.Holes[z * field.CellsX + x];
    }

    /// <summary>The top of the first solid, fixed thing under a point, from 3 m above the road.</summary>
    private static bool Down(PhysicsWorld physics, Vector3 at, float road, out float top, out string what)
    {
        top = float.NegativeInfinity;
        what = "nothing";
        if (!physics.Raycast(new Vector3(at.X, road + 3f, at.Z), -Vector3.UnitY, 60f, out var hit, fixedOnly: true) || hit.Collider.IsTriggerVolume)
            return false;
        top = hit.Point.Y;
        what = hit.Collider.SceneObject.Name;
        return true;
    }

    /// <summary>
    /// A bus drifts out of its lane at a slant of a few degrees until its right wheels are well over the edge, and
    /// steers back: its wheels climb back onto the asphalt within a few seconds and it keeps its pace. The shallower
    /// the slant, the longer a wheel rides beside the slab's edge, where a kerb-high step would hold it for good.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 60f)]   // about 2 degrees, the right wheels 1 m past the edge
    [InlineData(3.2f, 45f)]   // about 4 degrees, the right wheels 1.8 m past the edge
    public void A_bus_that_drifts_over_the_edge_at_a_slant_climbs_back_onto_the_road(float drift, float over)
    {
        const float road = 0.4f, lane = -2.25f;
        var world = new WorldData
        {
            Name = "edge", Fog = new[] { 0.8f, 0.8f, 0.8f }, SkyTop = new[] { 0.4f, 0.6f, 0.9f }, BusPark = new[] { 0f, 0f, 0f },
            Roads = { new RoadData { Id = "Road", Points = new List<float[]> { new[] { 0f, road, -240f }, new[] { 0f, road, 240f } }, Width = 9 } },
            Terrain = new TerrainData { Origin = new[] { -240f, 0f, -240f }, CellSize = 12, SamplesX = 41, SamplesZ = 41, Heights = new float[41 * 41] },
        };
        Array.Fill(world.Terrain.Heights, 0.3f);
        using var host = new HeadlessHost();
        SceneObject bus = null!;
        host.Register("edge", scene =>
        {
            WorldBuilder.Build(scene.CreateObject("World"), world);
            bus = BusFactory.CreateBus(scene, 1, new Vector3(lane, road + 0.05f, -200f));
        });
        host.LoadScene("edge");
        host.StepSeconds(1);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        // Out across the right-hand edge (-x, facing +z) at the slant, a stretch with the wheels out, and back into the lane.
        float outAt = -180f, backAt = outAt + over + 20f;
        var pilot = new Autopilot(new[]
        {
            new Vector3(lane, road, -200f), new Vector3(lane, road, outAt), new Vector3(lane - drift, road, outAt + over),
            new Vector3(lane - drift, road, backAt), new Vector3(lane, road, backAt + 40f), new Vector3(lane, road, 200f),
        }, 25f);
        bool wentOff = false, onNow = false;
        float backOnAt = float.NaN, slowest = float.MaxValue;
        host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, vehicle);
            var wheels = vehicle.Wheels;
            bool allOn = true;
            for (int w = 0; w < wheels.Length; w++)
                if (!wheels[w].Grounded || wheels[w].ContactPoint.Y < road - 0.05f) allOn = false;
            float z = bus.Transform.Position.Z;
            wentOff |= !allOn;
            // Back on the road once all four wheels stand on it again after the turn back, for good.
            if (!allOn) backOnAt = float.NaN;
            else if (wentOff && z > backAt && float.IsNaN(backOnAt)) backOnAt = z;
            onNow = allOn;
            if (z > outAt + over && z < backAt + 60f) slowest = MathF.Min(slowest, vehicle.SpeedKmh);
            return z > backAt + 80f;
        }, 60);
        var p = bus.Transform.Position;
        output.WriteLine($"back on the road {backOnAt - backAt:0.0} m after turning back, slowest {slowest:0} km/h, ended at {p:0.0}");
        Assert.True(wentOff, "the bus never put a wheel over the edge");
        Assert.True(p.Z > backAt + 80f, $"the bus did not get on; it is at {p:0.0}");
        Assert.True(onNow && MathF.Abs(p.X - lane) < 0.8f, $"the bus did not come back up into its lane; it is at {p:0.0}");
        Assert.True(backOnAt < backAt + 40f, $"the wheels were not back on the road for good {40} m after turning back ({backOnAt - backAt:0.0} m)");
        Assert.True(slowest > 12f, $"the bus slowed to {slowest:0} km/h getting back up");
    }
}
