using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.Tests.Vehicle;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Presentation;

/// <summary>The HUD's minimap: roads round the bus, turning with it, the route's stops and goal, and its M key.</summary>
[Collection("ClassWide")]
public class MinimapTests
{
    [Theory]
    [InlineData(-50f, 0f, 50f, 0f, true, -10f, 0f, 10f, 0f)]    // across: cut at both edges
    [InlineData(-5f, -5f, 5f, 5f, true, -5f, -5f, 5f, 5f)]      // inside: kept whole
    [InlineData(0f, 0f, 0f, 40f, true, 0f, 0f, 0f, 10f)]        // from inside out: cut at the edge
    [InlineData(20f, -30f, 20f, 30f, false, 0f, 0f, 0f, 0f)]    // beside the square
    [InlineData(-30f, 0f, 0f, 30f, false, 0f, 0f, 0f, 0f)]      // past a corner
    public void Segments_are_cut_to_the_maps_square(float ax, float ay, float bx, float by, bool inside, float cx, float cy, float dx, float dy)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        Assert.Equal(inside, Minimap.Clip(ref a, ref b, 10f));
        if (!inside) return;
        Assert.True(Vector2.Distance(a, new Vector2(cx, cy)) < 1e-3f && Vector2.Distance(b, new Vector2(dx, dy)) < 1e-3f, $"{a} {b}");
    }

    private static HeadlessHost Level(int mode, string key, int level)
    {
        var host = PlayedLevel.Start(mode, key, level);
        Assert.True(host.StepUntil(() => host.FindWithTag("Player") != null, 20));
        host.StepSeconds(1);
        return host;
    }

    /// <summary>The goal sits at the map's edge in the direction it lies from the bus (up is ahead, left is left).</summary>
    private static void AssertGoalShown(Minimap map, SceneObject bus, Vector3 goal)
    {
        var d = goal - bus.Transform.Position;
        var forward = bus.Transform.Forward;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var expected = Vector2.Normalize(new Vector2(Vector3.Dot(d, right), -Vector3.Dot(d, forward)));
        var shown = map.GoalOnMap;
        Assert.True(shown.Length() > Minimap.HalfSize - 12, $"goal at {shown}, not at the edge");
        Assert.True(Vector2.Dot(Vector2.Normalize(shown), expected) > 0.97f, $"goal at {shown}, expected towards {expected}");
    }

    [Fact]
    public void The_map_shows_the_road_and_the_goal_ahead_turns_with_the_bus_and_hides_on_M()
    {
        using var host = Level(PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1);
        var map = host.FindComponent<Minimap>()!;
        Assert.True(host.Get("Map").ActiveSelf);
        Assert.True(map.RoadCount >= 6, $"{map.RoadCount} road pieces");
        Assert.True(map.RoadsDrawn >= 1);
        // The goal lies far away up the road: held at the edge of the map, the way it lies from the bus.
        var bus = host.FindWithTag("Player")!;
        var goal = host.FindComponent<Busline.Game.level.hilldrivecheckpointcomplete>()!.Transform.Position;
        AssertGoalShown(map, bus, goal);

        // Turned to face along -X, the map turns with the bus and the goal moves round its edge.
        var body = bus.GetComponent<RigidBody>()!;
        body.Teleport(bus.Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        host.Step();
        AssertGoalShown(map, bus, goal);

        host.Context.Input.SetKey(Key.M, true);
        host.Step();
        host.Context.Input.SetKey(Key.M, false);
        host.Step();
        Assert.False(map.Shown || host.Get("Map").ActiveSelf);
        host.Context.Input.SetKey(Key.M, true);
        host.Step();
        Assert.True(map.Shown && host.Get("Map").ActiveSelf);
    }

    [Fact]
    public void The_stops_still_ahead_are_dotted_on_the_map()
    {
        using var host = Level(PrefKeys.ModeCareer, PrefKeys.Career, 3);
        var map = host.FindComponent<Minimap>()!;
        // The career bus comes up after the cutscene.
        Assert.True(host.StepUntil(() => map.StopsDrawn > 0, 20), "no stop on the map");
        // The map reaches 130 m ahead: some of the level's stops, never more than it has.
        int stops = Busline.Game.world.data.ContentCatalog.Current.Career[2].Level!.Stops.Count;
        Assert.InRange(map.StopsDrawn, 1, stops);
    }
}
