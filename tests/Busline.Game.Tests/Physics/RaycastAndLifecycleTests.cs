/*
 * Covers ray queries and the life of bodies in the physics world: what a ray hits or passes
 * through, how bodies follow their objects, and when the world steps or goes away. Each test
 * builds its scene with PhysicsTestScene and fetches the world from the host if it needs one. Rays
 * are aimed so that distance and reach alone tell the possible answers apart. Where an object is
 * moved or removed, the host is stepped before the world is queried again.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Timing;

namespace Busline.Game.Tests.Physics;

[Collection("ClassWide")]
public class RaycastAndLifecycleTests
{
    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0f, 0f)]      // exactly on a grid vertex
    [InlineData(2f, 1f)]      // exactly on a grid line
    [InlineData(1f, 1f)]      // exactly on a cell diagonal
    public void A_ray_down_hits_the_top_of_a_road_mesh_anywhere(float x, float z)
    {
        using var host = PhysicsTestScene.Create(s =>
        {
            var road = s.CreateObject("road");
            road.Transform.Position = new Vector3(0, 2, 0);
            road.AddComponent<MeshCollider>().SetMesh(CollisionEntryTests.Grid(10, 2f));
        });
        var world = PhysicsTestScene.World(host);
        // The road lies at y = 2 and the ray starts at y = 10, so the hit is expected 8 m along
        // it.
        Assert.True(world.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("road", hit.SceneObject.Name);
        Assert.InRange(hit.Point.Y, 1.999f, 2.001f);
        Assert.InRange(hit.Distance, 7.99f, 8.01f);
        Assert.True(hit.Normal.Y > 0.99f);
        // The road has a collider but no RigidBody, so the hit carries none.
        Assert.Null(hit.RigidBody);
        // From y = -5 the road is 7 m away, well within the 20 m reach, so only the direction the
        // surface faces can explain the miss.
        Assert.False(world.Raycast(new Vector3(x, -5, z), Vector3.UnitY, 20, out _), "the underside of a road is open");
        Assert.False(world.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 7.5f, out _), "the road is beyond the ray's reach");
    }

    [Fact]
    public void Rays_pass_through_the_ignored_body_trigger_volumes_and_switched_off_colliders()
    {
        SceneObject bus = null!, roof = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            PhysicsTestScene.Trigger(s, "zone", new Vector3(0, 6, 0), new Vector3(4, 1, 4));
            roof = PhysicsTestScene.Box(s, "roof", new Vector3(0, 8, 0), new Vector3(4, 0.2f, 4));
            bus = PhysicsTestScene.Box(s, "bus", new Vector3(0, 3, 0), new Vector3(2, 2, 2), BodyType.Kinematic);
        });
        var world = PhysicsTestScene.World(host);
        var origin = new Vector3(0.1f, 20, 0.1f);
        // From the top down the ray's column holds the roof at 8, the trigger zone at 6, the bus
        // at 3 and the ground. Each query below takes away the nearest hit to expose the next one.
        Assert.True(world.Raycast(origin, -Vector3.UnitY, 50, out var hit));
        Assert.Equal("roof", hit.SceneObject.Name);

        roof.GetComponent<BoxCollider>()!.Enabled = false;
        // The ray now crosses the zone before it reaches the bus, so a hit on the bus also shows
        // that triggers are skipped.
        Assert.True(world.Raycast(origin, -Vector3.UnitY, 50, out hit));
        Assert.Equal("bus", hit.SceneObject.Name);
        Assert.Same(bus.GetComponent<RigidBody>(), hit.RigidBody);

        Assert.True(world.Raycast(origin, -Vector3.UnitY, 50, out hit, bus.GetComponent<RigidBody>()));
        Assert.Equal("ground", hit.SceneObject.Name);
    }

    [Fact]
    public void Deactivating_or_removing_an_object_takes_its_body_out_and_moving_a_static_one_moves_it()
    {
        SceneObject crate = null!, wall = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, BodyType.Dynamic);
            wall = PhysicsTestScene.Box(s, "wall", new Vector3(10, 1, 0), new Vector3(1, 2, 1));
        });
        host.Step();
        var world = PhysicsTestScene.World(host);
        var down = -Vector3.UnitY;
        // Later counts are compared with this one, so it does not matter how many bodies the scene
        // itself needs.
        int bodies = world.BodyCount;

        crate.SetActive(false);
        // No step runs between switching the crate and reading the count, so the body has to leave
        // and return within SetActive itself.
        Assert.Equal(bodies - 1, world.BodyCount);
        Assert.True(world.Raycast(new Vector3(0, 5, 0), down, 10, out var hit));
        Assert.Equal("ground", hit.SceneObject.Name);
        crate.SetActive(true);
        Assert.Equal(bodies, world.BodyCount);
        Assert.True(world.Raycast(new Vector3(0, 5, 0), down, 10, out hit));
        Assert.Equal("crate", hit.SceneObject.Name);

        // The game moves a static collider: rays find it where it now is.
        wall.Transform.Position = new Vector3(-10, 1, 0);
        host.Step();
        Assert.True(world.Raycast(new Vector3(-10, 5, 0), down, 10, out hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        // From y = 5 a reach of 3.5 ends at y = 1.5. That would hit the wall's top at 2 if it were
        // still here, yet it stops short of the ground.
        Assert.False(world.Raycast(new Vector3(10, 5, 0), down, 3.5f, out _));

        crate.Remove();
        host.Step();
        Assert.Equal(bodies - 1, world.BodyCount);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_own_velocity_and_carries_its_object_and_its_child_colliders()
    {
        SceneObject lift = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            lift = PhysicsTestScene.Box(s, "lift", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), BodyType.Kinematic);
            lift.CreateChild("rail", new Vector3(0, 1, 0)).AddComponent<BoxCollider>().Size = new Vector3(2, 0.1f, 0.1f);
        });
        host.Step();
        // One metre a second for 60 steps lifts the object from y = 1 to 2. The rail sits 1 m
        // above it and is 0.1 m thick, so its top ends at 3.05.
        lift.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 1, 0);
        host.Step(60);
        Assert.InRange(lift.Transform.Position.Y, 1.98f, 2.02f);
        var world = PhysicsTestScene.World(host);
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("rail", hit.SceneObject.Name);
        // The rail has no body of its own; its collider counts as part of the lift's body.
        Assert.Same(lift.GetComponent<RigidBody>(), hit.RigidBody);
        Assert.InRange(hit.Point.Y, 3.03f, 3.07f);
    }

    [Fact]
    public void The_world_steps_at_a_fixed_sixtieth_of_game_time_and_paused_time_practically_stops_it()
    {
        SceneObject crate = null!;
        using var host = PhysicsTestScene.Create(s =>
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 100, 0), Vector3.One, BodyType.Dynamic));
        host.Step();
        var world = PhysicsTestScene.World(host);
        long before = world.StepCount;
        // Ten frames of 1/30 s make a third of a second, which is 20 steps of 1/60 s: two steps in
        // each frame.
        host.FrameTime = 1.0 / 30.0;
        host.Step(10);
        Assert.Equal(20, world.StepCount - before);

        host.Context.Clock.TimeScale = GameClock.PausedTimeScale;
        before = world.StepCount;
        float y = crate.Transform.Position.Y;
        // These 300 frames last ten seconds unscaled, but the paused scale shrinks them to far
        // less than one step, so none is due.
        host.Step(300);
        Assert.Equal(0, world.StepCount - before);
        Assert.Equal(y, crate.Transform.Position.Y);
    }

    [Fact]
    public void Loading_another_scene_disposes_the_world()
    {
        using var host = PhysicsTestScene.Create(s => PhysicsTestScene.Ground(s));
        host.Register("empty", _ => { });
        host.Step();
        Assert.NotNull(host.Scene.Physics);
        host.LoadScene("empty");
        Assert.Null(host.Scene.Physics);
        // Frames must also run without an exception in a scene that has no physics world.
        host.Step(3);
    }
}
