using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

/// <summary>A collider's own friction decides how its contacts rub, whatever the bodies' friction says.</summary>
public class ColliderFrictionTests
{
    /// <summary>
    /// A crate sent sliding at 5 m/s over a floor, measured over 4 s (20 m if nothing rubs). The floor is one fixed body with two colliders side by side, the
    /// crate slides over the second, so the contact must find the collider it touches, not just the body's first;
    /// made before the floor or after it, so either may come first in the contact.
    /// </summary>
    private static float SlideDistance(float? otherFloorFriction, float? floorFriction, float crateBodyFriction, float? crateFriction, bool crateFirst)
    {
        SceneObject crate = null!;
        using var host = PhysicsTestScene.Create(s =>
        {
            if (crateFirst) crate = Crate(s, crateBodyFriction, crateFriction);
            var floor = s.CreateObject("floor");
            floor.AddComponent<RigidBody>().BodyType = BodyType.Static;
            var near = floor.CreateChild("near", new Vector3(-50f, -0.5f, 0));
            var nearBox = near.AddComponent<BoxCollider>();
            nearBox.Size = new Vector3(100f, 1f, 100f);
            nearBox.Friction = otherFloorFriction;
            var far = floor.CreateChild("far", new Vector3(50f, -0.5f, 0));
            var farBox = far.AddComponent<BoxCollider>();
            farBox.Size = new Vector3(100f, 1f, 100f);
            farBox.Friction = floorFriction;
            if (!crateFirst) crate = Crate(s, crateBodyFriction, crateFriction);
        });
        host.Step(30);
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(5f, 0, 0);
        host.Step();
        float from = crate.Transform.Position.X;
        host.Step(240);
        return crate.Transform.Position.X - from;
    }

    private static SceneObject Crate(Scene s, float bodyFriction, float? friction)
    {
        var crate = PhysicsTestScene.Box(s, "crate", new Vector3(10f, 0.5f, 0), Vector3.One, BodyType.Dynamic, 50f);
        var body = crate.GetComponent<RigidBody>()!;
        body.Friction = bodyFriction;
        body.LinearDamping = 0f;
        crate.GetComponent<BoxCollider>()!.Friction = friction;
        return crate;
    }

    [Theory]
    // Neither collider has a say: the larger of the two bodies' frictions (the crate's 0.6) stops it in about 2 m.
    [InlineData(null, null, 0.6f, null, false, 0f, 3f)]
    // A smooth floor lets the crate slide on, though the crate's body is rough.
    [InlineData(null, 0f, 0.6f, null, false, 19f, 20.5f)]
    [InlineData(null, 0f, 0.6f, null, true, 19f, 20.5f)]
    // A floor of its own friction 0.1 rubs with 0.1: about 12.7 m to a stand.
    [InlineData(null, 0.1f, 0.6f, null, false, 11.5f, 14f)]
    // Both colliders set one: the smaller counts.
    [InlineData(null, 0.9f, 0.6f, 0f, false, 19f, 20.5f)]
    // A smooth collider beside the one touched changes nothing.
    [InlineData(0f, null, 0.6f, null, false, 0f, 3f)]
    [InlineData(0f, null, 0.6f, null, true, 0f, 3f)]
    public void A_colliders_own_friction_sets_how_its_contacts_rub(float? otherFloor, float? floor, float crateBody, float? crate, bool crateFirst,
        float atLeast, float atMost)
    {
        float slid = SlideDistance(otherFloor, floor, crateBody, crate, crateFirst);
        Assert.InRange(slid, atLeast, atMost);
    }
}
