/*
 * Checks what freezing does to a simulated body: it stops dead, ignores pushes, and moves again
 * once released. Each test builds a small scene through PhysicsTestScene, steps the host to let
 * the world settle, freezes the body, records its pose and steps again to compare. Held poses are
 * compared for exact equality, so even a tiny drift fails. Movement after release is checked with
 * loose bounds, because its exact amount depends on the solver.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("ClassWide")]
public class FreezeTests
{
    [Fact]
    public void Freezing_every_axis_stops_a_moving_body_dead_and_releasing_lets_it_move_again()
    {
        SceneObject crate = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 10, 0), Vector3.One, BodyType.Dynamic, 50);
        });
        var rb = crate.GetComponent<RigidBody>()!;
        host.Step();
        rb.Velocity = new Vector3(3, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 1);
        host.Step(20);

        // The body is moving and spinning at this point, so the zero velocity read next, before
        // another step, shows that the call itself clears it.
        rb.FreezeAll();
        Assert.True(rb.IsFrozen);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = crate.Transform.Position;
        var heldRot = crate.Transform.Rotation;
        host.Step(120);
        Assert.Equal(held, crate.Transform.Position);
        Assert.Equal(heldRot, crate.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // Pushes do nothing while frozen.
        rb.AddImpulse(new Vector3(0, 500, 0));
        host.Step();
        Assert.Equal(held, crate.Transform.Position);

        rb.Release();
        Assert.Equal(FrozenAxes.None, rb.Constraints);
        host.Step(30);
        // Thirty steps are half a second, in which a free fall at 9.8 m/s² covers about 1.2 m.
        Assert.True(crate.Transform.Position.Y < held.Y - 1, "released, it falls from where it stood");
        Assert.True(rb.Velocity.Y < 0);
    }

    [Fact]
    public void Releasing_clears_axes_that_were_frozen_before_the_freeze()
    {
        SceneObject crate = null!;
        using var host = PhysicsTestScene.Create(s =>
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 10, 0), Vector3.One, BodyType.Dynamic));
        var rb = crate.GetComponent<RigidBody>()!;
        // With Y locked the crate hangs at 10 instead of falling, which proves that these
        // constraints work before FreezeAll is laid over them.
        rb.Constraints = FrozenAxes.PositionY | FrozenAxes.Rotation;
        host.Step(30);
        Assert.InRange(crate.Transform.Position.Y, 9.999f, 10.001f);

        rb.FreezeAll();
        host.Step(5);
        rb.Release();
        Assert.Equal(FrozenAxes.None, rb.Constraints);
        host.Step(30);
        Assert.True(crate.Transform.Position.Y < 9.5f, "no axis is left frozen");
    }

    [Fact]
    public void A_frozen_body_stays_put_when_a_kinematic_body_pushes_against_it()
    {
        SceneObject crate = null!, pusher = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            PhysicsTestScene.Ground(s);
            crate = PhysicsTestScene.Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One, BodyType.Dynamic, 10);
            pusher = PhysicsTestScene.Box(s, "pusher", new Vector3(-3, 0.5f, 0), Vector3.One, BodyType.Kinematic);
        });
        host.Step(30);
        var rb = crate.GetComponent<RigidBody>()!;
        rb.FreezeAll();
        var held = crate.Transform.Position;
        // Sixty moves of 0.05 m take the pusher from x = -3 to 0. Its front face meets the crate's
        // side at -0.5 after 40 of them, so the last 20 press into the frozen crate.
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal(held, crate.Transform.Position);

        rb.Release();
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        // Stepping once with the pusher back at -3 keeps the jump back apart from the second push.
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.True(crate.Transform.Position.X > held.X + 0.5f, "released, the kinematic body pushes it along");
    }
}
