using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Game.scenes;
using Busline.Game.world;
using Busline.Game.world.data;
using Busline.Testing;
using Xunit.Abstractions;

namespace Busline.Game.Tests.World;

/// <summary>
/// Beside every road of every world, as its gameplay scene builds it: what is drawn there carries the bus. Every
/// 10 m a ray goes down on each pavement and a few metres off each edge, once against the fixed solid colliders and
/// once against the drawn ground (the world's meshes and terrain). Unless a wall or rail stands between the road and
/// the spot, the solid ground it meets must be where the drawn ground is (a bus may wade or bump down less than a
/// metre), or the spot must lie in a failure zone of every level played in that world (water a bus drops into is
/// fine when the level says why it failed).
/// </summary>
[Collection("ClassWide")]
public class SolidGroundTests(ITestOutputHelper output)
{
    /// <summary>
    /// How far off a road's edge (its pavement's, where it has one) the rays go down, in metres: off the round
    /// metres, where a ray would run along one of the terrain's grid lines and could slip between its triangles.
    /// </summary>
    private static readonly float[] Offsets = { 1.37f, 3.87f };

    private const float Every = 10f;

    /// <summary>How far the solid ground may lie under what is drawn: a pond, a flower bed, a bank of snow.</summary>
    private const float Sink = 0.6f;

    /// <summary>How far under the road the solid ground may lie where it is not drawn (a stream a bus wades through).</summary>
    private const float Wade = 1f;

    public static TheoryData<string> Worlds()
    {
        var data = new TheoryData<string>();
        foreach (var name in ContentCatalog.Current.Worlds.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Beside_every_road_the_drawn_ground_is_solid_or_a_failure_zone(string worldName)
    {
        var world = ContentCatalog.Current.Worlds[worldName];
        var levels = LevelsIn(worldName);
        Assert.NotEmpty(levels);
        using var host = GameplayLevel.Open(levels[0], pickSteering: false);
        var physics = PhysicsWorld.Of(host.Scene);
        var drawn = new DrawnGround(host.Scene.Find("World " + worldName, includeInactive: true)!);

        var faults = new List<string>();
        int rays = 0, overFailure = 0, walled = 0;
        foreach (var road in world.Roads)
        {
            float reach = road.Width / 2 + road.Pavement;
            var offsets = road.Pavement > 0 ? Offsets.Prepend(-road.Pavement / 2).ToArray() : Offsets;
            for (int i = 0; i + 1 < road.Points.Count; i++)
            {
                var a = ContentCheck.V3(road.Points[i]);
                var b = ContentCheck.V3(road.Points[i + 1]);
                var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
                float length = flat.Length();
                if (length < 1f) continue;
                var side = Vector3.Normalize(new Vector3(flat.Z, 0, -flat.X));
                // Off the round metres, where a ray would run along the terrain's grid lines.
                for (float s = 0.37f; s <= length; s += Every)
                {
                    var centre = Vector3.Lerp(a, b, s / length);
                    foreach (float sign in new[] { -1f, 1f })
                        foreach (float offset in offsets)
                        {
                            var p = centre + side * (sign * (reach + offset));
                            if (offset > 0 && WorldCheck.OnAnyRoad(world, new Vector2(p.X, p.Z), 0f)) continue;
                            // A wall or rail between the road and the spot keeps the bus out.
                            var edge = centre + side * (sign * (road.Width / 2 - 0.5f)) + new Vector3(0, 0.6f, 0);
                            var across = new Vector3(p.X, edge.Y, p.Z) - edge;
                            if (physics.Raycast(edge, across, across.Length(), out var wall, fixedOnly: true) && !wall.Collider.IsTriggerVolume)
                            {
                                walled++;
                                continue;
                            }
                            rays++;
                            var from = new Vector3(p.X, centre.Y + 1.5f, p.Z);
                            bool seen = drawn.Cast(from, out float top, out string what);
                            bool solid = physics.Raycast(from, -Vector3.UnitY, 400f, out var hit, fixedOnly: true) && !hit.Collider.IsTriggerVolume;
                            if (seen && solid && (hit.Point.Y >= top - Sink || hit.Point.Y >= centre.Y - Wade)) continue;
                            if (!seen && solid) continue;
                            float low = solid ? hit.Point.Y : top - 400f;
                            if (seen && levels.All(l => InFailure(l, p, low, top))) { overFailure++; continue; }
                            faults.Add($"beside \"{road.Id}\" at ({p.X:0.0}, {p.Z:0.0}): drawn {(seen ? $"{what} at {top:0.00}" : "nothing")}, " +
                                $"solid {(solid ? $"{hit.Collider.SceneObject.Name} at {hit.Point.Y:0.00}" : "nothing")}");
                        }
                }
            }
        }
        output.WriteLine($"{worldName}: {rays} rays beside its roads ({walled} more spots behind a wall or rail), {overFailure} over a failure zone, {faults.Count} faults");
        foreach (var f in faults.Take(40)) output.WriteLine("  " + f);
        Assert.True(faults.Count == 0, $"{faults.Count} spots beside the roads of {worldName} are drawn but not solid, first: {faults.FirstOrDefault()}");
    }

    /// <summary>
    /// The mountain's ground alone: a ray down anywhere over it meets the collider exactly where the ground is drawn,
    /// from above (the triangles face up), through a sample point or along a grid line too; over the cells left open
    /// above the tunnels it meets nothing.
    /// </summary>
    [Fact]
    public void The_ground_collider_lies_where_the_ground_is_drawn_and_the_tunnel_cells_stay_open()
    {
        var mountain = ContentCatalog.Current.Worlds["mountain"];
        using var host = new HeadlessHost();
        host.Register("ground", scene => TerrainBuilder.Build(scene.CreateObject("World"), mountain));
        host.LoadScene("ground");
        var physics = PhysicsWorld.Of(host.Scene);
        var field = host.Scene.FindComponent<TerrainRenderer>()!.Field!;
        Assert.NotNull(field.Holes);

        var random = new Random(7);
        int open = 0;
        for (int i = 0; i < 3000; i++)
        {
            // A third of the rays go exactly through a sample point or along a grid line.
            float fx = (float)random.NextDouble() * field.CellsX, fz = (float)random.NextDouble() * field.CellsZ;
            if (i % 3 == 1) fx = MathF.Floor(fx);
            if (i % 6 == 2) fz = MathF.Floor(fz);
            var p = new Vector3(field.Origin.X + fx * field.CellSize, 0, field.Origin.Z + fz * field.CellSize);
            int cx = Math.Min((int)fx, field.CellsX - 1), cz = Math.Min((int)fz, field.CellsZ - 1);
            bool hit = physics.Raycast(p with { Y = 2000f }, -Vector3.UnitY, 4000f, out var h);
            if (field.Holes![cz * field.CellsX + cx] && fx != MathF.Floor(fx) && fz != MathF.Floor(fz))
            {
                open++;
                Assert.False(hit, $"a ray over the open cell ({cx}, {cz}) met the ground at {h.Point:0.00}");
                continue;
            }
            if (field.Holes[cz * field.CellsX + cx]) continue;
            Assert.True(hit, $"a ray down at ({p.X:0.###}, {p.Z:0.###}) met no ground");
            Assert.Equal(field.HeightAt(p.X, p.Z), h.Point.Y, 0.02f);
            Assert.True(h.Normal.Y > 0f, $"the ground at ({p.X:0.###}, {p.Z:0.###}) faces down");
        }
        output.WriteLine($"{open} rays over the cells left open above the tunnels");
        Assert.True(open > 0);
    }

    /// <summary>
    /// A bus leaves a road for the grass beside it, sunk 0.4 m under the asphalt as the ground builder sinks it, drives
    /// on the grass and climbs back: the step down and up is a kerb, not a wall.
    /// </summary>
    [Fact]
    public void A_bus_drives_off_the_road_onto_the_grass_and_back_up()
    {
        var world = new WorldData
        {
            Name = "kerb", Fog = new[] { 0.8f, 0.8f, 0.8f }, SkyTop = new[] { 0.4f, 0.6f, 0.9f }, BusPark = new[] { 0f, 0f, 0f },
            Roads = { new RoadData { Id = "Road", Points = new List<float[]> { new[] { 0f, 0.4f, -240f }, new[] { 0f, 0.4f, 240f } }, Width = 9 } },
            Terrain = new TerrainData { Origin = new[] { -240f, 0f, -240f }, CellSize = 12, SamplesX = 41, SamplesZ = 41, Heights = new float[41 * 41] },
        };
        for (int i = 0; i < world.Terrain.Heights.Length; i++) world.Terrain.Heights[i] = 0.3f;
        using var host = new HeadlessHost();
        SceneObject bus = null!;
        host.Register("kerb", scene =>
        {
            WorldBuilder.Build(scene.CreateObject("World"), world);
            bus = BusFactory.CreateBus(scene, 1, new Vector3(-2.25f, 0.45f, -170f));
        });
        host.LoadScene("kerb");
        host.StepSeconds(1);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        // Out across the edge at a slant, 25 m on the grass, and back into the lane.
        var pilot = new Autopilot(new[]
        {
            new Vector3(-2.25f, 0.4f, -170f), new Vector3(-2.25f, 0.4f, -140f), new Vector3(-10f, 0f, -110f), new Vector3(-10f, 0f, -85f),
            new Vector3(-2.25f, 0.4f, -55f), new Vector3(-2.25f, 0.4f, 100f),
        }, 25f);
        bool onGrass = false, backOnRoad = false;
        float slowest = float.MaxValue;
        host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, vehicle);
            var wheels = vehicle.Wheels;
            int grass = 0, road = 0;
            for (int w = 0; w < wheels.Length; w++)
            {
                if (!wheels[w].Grounded) continue;
                if (wheels[w].ContactPoint.Y < 0.1f) grass++;
                else if (wheels[w].ContactPoint.Y > 0.35f) road++;
            }
            onGrass |= grass == 4;
            if (onGrass && road == 4) backOnRoad = true;
            if (onGrass && bus.Transform.Position.Z > -100f) slowest = MathF.Min(slowest, vehicle.SpeedKmh);
            return backOnRoad && bus.Transform.Position.Z > -30f;
        }, 40);
        output.WriteLine($"on the grass: {onGrass}, back on the road: {backOnRoad}, slowest from the grass on {slowest:0} km/h, at {bus.Transform.Position:0.0}");
        Assert.True(onGrass, "the bus never stood with all four wheels on the grass");
        Assert.True(backOnRoad, $"the bus never came back up onto the road; it is at {bus.Transform.Position:0.0}");
        Assert.True(slowest > 8f, $"the bus slowed to {slowest:0} km/h climbing back");
    }

    /// <summary>
    /// Stunt 1's first ramp climbs out over the lake without rails: a bus that drifts off its side falls into the water,
    /// a drop that shows, and the failure panel says why the level ended.
    /// </summary>
    [Fact]
    public void Drifting_off_the_ramp_into_the_lake_fails_the_level_with_its_reason()
    {
        var level = ContentCatalog.Current.Stunt[0].Level!;
        using var host = GameplayLevel.Open(level, pickSteering: true);
        Assert.True(host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>() is { DrivingControlsOn: true }, 20), "the bus never came up");
        var bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var route = host.Scene.FindComponent<LevelRoute>()!;
        var pilot = new Autopilot(route.Points, route.CruiseKmh) { StretchKmh = route.StretchKmh };
        // Up the ramp as the route goes, until the bus is over the water.
        Assert.True(host.StepUntil(() =>
        {
            pilot.Steer(host.Context.Input, bus);
            return bus.Transform.Position.Z > -10f;
        }, 60), $"the bus never reached the ramp over the lake; it is at {bus.Transform.Position:0.0}");
        // Then the wheel hard over and the accelerator held, off the side.
        var input = host.Context.Input;
        input.SetKey(Key.S, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        var failed = host.Get("FailedPanel");
        Assert.True(host.StepUntil(() => failed.ActiveSelf, 20), $"the level did not fail; the bus is at {bus.Transform.Position:0.0}");
        var reason = host.Scene.FindComponent<FailureReasonText>()!.text!.Text;
        output.WriteLine($"the bus fell in at {bus.Transform.Position:0.0}: \"{reason}\"");
        Assert.Equal(level.Failures[0].Reason, reason);
    }

    /// <summary>The levels played in a world, with their mode.</summary>
    private static List<LevelData> LevelsIn(string world)
    {
        var list = new List<LevelData>();
        foreach (var mode in ContentLoader.Modes)
            foreach (var slot in ContentCatalog.Current.Levels(mode))
                if (slot.Level is { } level && level.World == world) list.Add(level);
        return list;
    }

    /// <summary>Whether a point lies in one of the level's failure zones, at a height between the solid and the drawn ground.</summary>
    private static bool InFailure(LevelData level, Vector3 p, float low, float high)
    {
        foreach (var zone in level.Failures)
        {
            var rel = Vector3.Transform(p - ContentCheck.V3(zone.Position), Quaternion.Inverse(MathUtil.Euler(0, zone.Heading, 0)));
            var half = ContentCheck.V3(zone.Size) / 2;
            if (MathF.Abs(rel.X) > half.X || MathF.Abs(rel.Z) > half.Z) continue;
            float bottom = zone.Position[1] - half.Y, topOfZone = zone.Position[1] + half.Y;
            if (bottom <= high + 0.5f && topOfZone >= low) return true;
        }
        return false;
    }

    /// <summary>
    /// The world's drawn surfaces that face up, as triangles in world space: every static mesh under the world's
    /// root (the originals the static batches were merged from) and the finest level of its terrain.
    /// </summary>
    private sealed class DrawnGround
    {
        private const float Cell = 16f;
        private readonly List<(Vector3 A, Vector3 B, Vector3 C, string Name)> _triangles = new();
        private readonly Dictionary<(int, int), List<int>> _grid = new();

        public DrawnGround(SceneObject root)
        {
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.IsStatic && r.Mesh != null && r.SceneObject.Name != StaticBatching.MergedObjectName)
                    Add(r.Mesh, r.Transform.WorldMatrix, r.SceneObject.Parent?.Name ?? r.SceneObject.Name);
            var terrains = new List<TerrainRenderer>();
            root.GetComponentsInChildren(terrains, includeInactive: true);
            foreach (var t in terrains)
                foreach (var chunk in t.Chunks)
                    Add(chunk.Levels[0], t.Transform.WorldMatrix, "terrain");
        }

        private void Add(Mesh mesh, Matrix4x4 world, string name)
        {
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Positions[idx[i]], world);
                var b = Vector3.Transform(mesh.Positions[idx[i + 1]], world);
                var c = Vector3.Transform(mesh.Positions[idx[i + 2]], world);
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-10f || Vector3.Normalize(n).Y < 0.2f) continue;
                int index = _triangles.Count;
                _triangles.Add((a, b, c, name));
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                for (int gx = (int)MathF.Floor(min.X / Cell); gx <= (int)MathF.Floor(max.X / Cell); gx++)
                    for (int gz = (int)MathF.Floor(min.Z / Cell); gz <= (int)MathF.Floor(max.Z / Cell); gz++)
                    {
                        if (!_grid.TryGetValue((gx, gz), out var list)) _grid[(gx, gz)] = list = new List<int>();
                        list.Add(index);
                    }
            }
        }

        /// <summary>The highest drawn surface facing up straight under a point, and what it belongs to.</summary>
        public bool Cast(Vector3 from, out float top, out string name)
        {
            top = float.MinValue;
            name = "";
            if (!_grid.TryGetValue(((int)MathF.Floor(from.X / Cell), (int)MathF.Floor(from.Z / Cell)), out var list)) return false;
            var p = new Vector2(from.X, from.Z);
            foreach (int i in list)
            {
                var (a, b, c, what) = _triangles[i];
                if (!Under(p, a, b, c, out float y) || y > from.Y || y <= top) continue;
                top = y;
                name = what;
            }
            return top > float.MinValue;
        }

        /// <summary>Whether (x, z) lies in the triangle seen from above, and the triangle's height there.</summary>
        private static bool Under(Vector2 p, Vector3 a, Vector3 b, Vector3 c, out float y)
        {
            y = 0;
            var v0 = new Vector2(b.X - a.X, b.Z - a.Z);
            var v1 = new Vector2(c.X - a.X, c.Z - a.Z);
            var v2 = p - new Vector2(a.X, a.Z);
            float d = v0.X * v1.Y - v0.Y * v1.X;
            if (MathF.Abs(d) < 1e-9f) return false;
            float u = (v2.X * v1.Y - v2.Y * v1.X) / d;
            float v = (v0.X * v2.Y - v0.Y * v2.X) / d;
            if (u < -1e-4f || v < -1e-4f || u + v > 1 + 1e-4f) return false;
            y = a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y);
            return true;
        }
    }
}
