using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Physics;

/// <summary>Where a ray met a solid collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? body)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        RigidBody = body;
    }

    public Vector3 Point { get; }

    /// <summary>Surface normal at the hit (zero when the ray started inside the collider).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin along its (unit) direction.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
