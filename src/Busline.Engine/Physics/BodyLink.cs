using System.Numerics;
using Busline.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a rigid body component, or the static body of a collider that no
/// rigid body owns.
/// </summary>
internal sealed class BodyLink
{
    private readonly PhysicsWorld _world;

    public BodyLink(PhysicsWorld world, int id, JRigidBody body, RigidBody? component, SceneObject owner)
    {
        _world = world;
        Id = id;
        Body = body;
        Component = component;
        Owner = owner;
        body.Tag = this;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
    }

    public int Id { get; }

    public JRigidBody Body { get; }

    /// <summary>The rigid body component, or null for a lone collider's static body.</summary>
    public RigidBody? Component { get; }

    /// <summary>The object whose transform the body follows and, when dynamic, writes.</summary>
    public SceneObject Owner { get; }

    public readonly List<Collider> Colliders = new();

    /// <summary>Transform version last matched with the body's pose.</summary>
    public int Version = int.MinValue;

    /// <summary>A kinematic body given a velocity for one step to reach where the game moved its object.</summary>
    public bool DrivenByTransform;

    public bool ShapesChanged;

    /// <summary>The collider whose static body this is, made ahead while its scene was built and not yet claimed by it.</summary>
    public Collider? Ahead;
    public bool MassChanged = true;
    public bool Removed;

    public Vector3 CenterOfMass => Component?.CenterOfMass ?? Vector3.Zero;

    /// <summary>Moves on its own (a dynamic or kinematic rigid body), as opposed to static geometry.</summary>
    public bool IsMoving => Component != null && Component.BodyType != BodyType.Static;

    /// <summary>The collider that owns a shape of this body.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Colliders.Count == 1) return Colliders[0];
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shapes = Colliders[i].Shapes;
            for (int j = 0; j < shapes.Count; j++)
                if (ReferenceEquals(shapes[j], shape)) return Colliders[i];
        }
        return null;
    }

    /// <summary>The collider that owns one of the two shapes of a contact (given by their Jitter shape ids).</summary>
    public Collider? ColliderOf(ulong shapeA, ulong shapeB)
    {
        if (Colliders.Count == 1) return Colliders[0];
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shapes = Colliders[i].Shapes;
            for (int j = 0; j < shapes.Count; j++)
                if (shapes[j].ShapeId == shapeA || shapes[j].ShapeId == shapeB) return Colliders[i];
        }
        return null;
    }

    private void OnBeginCollide(Arbiter arbiter) => _world.OnContactBegin(arbiter);

    private void OnEndCollide(Arbiter arbiter) => _world.OnContactEnd(arbiter);

    public void Unhook()
    {
        Body.BeginCollide -= OnBeginCollide;
        Body.EndCollide -= OnEndCollide;
    }
}
