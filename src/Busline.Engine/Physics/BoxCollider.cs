using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine.Physics;

/// <summary>
/// A box-shaped collider: a solid, or a trigger volume that reports when another collider starts to overlap it.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private bool _isTrigger;

    // Trigger bookkeeping: the colliders inside after the last step, and those found in this one.
    // Made with room up front so that the first entries in play allocate nothing.
    internal HashSet<Collider> Inside = new(8);
    internal HashSet<Collider> Found = new(8);
    internal BoxShape? TriggerShape;

    /// <summary>Full extents of the box in the object's local axes (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Every side of a box must be positive.");
            if (_size == value) return;
            _size = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>A trigger volume instead of a solid.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkGeometryChanged();
        }
    }

    public override bool IsTriggerVolume => _isTrigger;

    /// <summary>The box's world-space centre and orientation.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal Vector3 ScaledSize => _size * WorldScale;

    internal override void BuildShapes(Vector3 origin, Quaternion orientation, List<RigidBodyShape> into)
    {
        var box = new BoxShape(ScaledSize);
        // Place the box relative to the body: its centre and rotation in the body's frame.
        var inv = Quaternion.Inverse(orientation);
        var offset = Vector3.Transform(WorldCenter - origin, inv);
        var rot = Quaternion.Normalize(inv * Transform.Rotation);
        bool turned = MathF.Abs(rot.W) < 0.99999f;
        if (offset.LengthSquared() < 1e-10f && !turned)
        {
            into.Add(box);
            return;
        }
        var m = turned ? JMatrix.CreateFromQuaternion(rot) : JMatrix.Identity;
        JVector t = offset;
        into.Add(new TransformedShape(box, t, m));
    }

    internal BoxShape GetTriggerShape()
    {
        var size = ScaledSize;
        if (TriggerShape == null) TriggerShape = new BoxShape(size);
        else if ((Vector3)TriggerShape.Size != size) TriggerShape.Size = size;
        return TriggerShape;
    }
}
