using System.Numerics;
using Busline.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Busline.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A solid collider belongs to the nearest rigid body on its object or
/// an ancestor; without one it is a static part of the world that follows its transform.
/// Switching the component (or its object) off takes the shape out of the world. Fixed colliders have no
/// friction of their own: a touching pair rubs with the larger of the two, so the moving body's friction decides,
/// unless a collider sets <see cref="Friction"/>.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? World;
    internal bool Registered;

    /// <summary>The body whose shapes include this collider's (solid colliders only).</summary>
    internal BodyLink? Link;

    /// <summary>The static body made for this collider when no rigid body owns it.</summary>
    internal BodyLink? OwnLink;

    /// <summary>The shapes this collider put into its body.</summary>
    internal readonly List<RigidBodyShape> Shapes = new();

    internal bool GeometryChanged = true;

    /// <summary>
    /// The friction of every contact this collider makes, whatever the bodies' own (the smaller of the two where both
    /// colliders set one); null leaves it to the bodies. A smooth face (0) lets whatever rubs along it slide on.
    /// Takes effect for contacts that begin after it is set.
    /// </summary>
    public float? Friction
    {
        get => _friction;
        set => _friction = value is float f ? MathF.Max(0f, f) : null;
    }

    private float? _friction;

    /// <summary>Trigger volumes report overlaps and never push anything.</summary>
    public virtual bool IsTriggerVolume => false;

    /// <summary>The rigid body this collider moves with, or none for a static collider or a trigger on its own.</summary>
    public RigidBody? AttachedRigidBody => Link?.Component ?? FindRigidBody();

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Scene);
        World.RegisterCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.UnregisterCollider(this);
    }

    /// <summary>Marks the geometry as changed so that the world rebuilds the shapes before its next step or query.</summary>
    protected void MarkGeometryChanged()
    {
        GeometryChanged = true;
        if (Registered) World?.MarkStructureChanged();
    }

    /// <summary>Builds this collider's shapes, placed relative to a body origin at <paramref name="origin"/> with <paramref name="orientation"/>.</summary>
    internal abstract void BuildShapes(Vector3 origin, Quaternion orientation, List<RigidBodyShape> into);

    internal RigidBody? FindRigidBody()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>A rigid body on this object or an ancestor, switched on or not.</summary>
    internal RigidBody? FindAnyRigidBody()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<RigidBody>() is RigidBody rb) return rb;
        return null;
    }

    /// <summary>Scale of the collider's object, used to size its shapes.</summary>
    internal Vector3 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }
}
