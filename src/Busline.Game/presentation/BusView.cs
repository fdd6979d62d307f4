using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.presentation;

/// <summary>
/// One of the camera button's extra views: it rides with the active bus (tag "Player"), placed at an offset in
/// the bus's frame and looking at a point in that frame. Offsets along the bus are measured from the front of its
/// body box when <see cref="FromFront"/> is set (the driver's seat), else from its middle. A level view keeps the
/// horizon level and turns only with the bus's heading.
/// </summary>
public sealed class BusView : Component
{
    public Vector3 Offset = new(0, 2.4f, 0.2f);
    public Vector3 LookAt = new(0, 2f, 25f);
    public bool FromFront = true;

    /// <summary>Keep the horizon level (turn with the heading only).</summary>
    public bool Level;

    private SceneObject? _bus;
    private float _front;

    protected override void LateUpdate()
    {
        if (_bus == null || !_bus.ActiveInHierarchy || _bus.IsRemoved)
        {
            _bus = Scene.FindWithTag("Player");
            if (_bus == null) return;
            var box = _bus.GetComponent<BoxCollider>();
            _front = box != null ? box.Center.Z + box.Size.Z / 2 : 6f;
        }
        var shift = FromFront ? new Vector3(0, 0, _front) : Vector3.Zero;
        var bt = _bus.Transform;
        Quaternion frame = bt.Rotation;
        if (Level)
        {
            var fwd = bt.Forward;
            fwd.Y = 0;
            frame = MathUtil.LookRotation(fwd.LengthSquared() > 1e-6f ? fwd : Vector3.UnitZ);
        }
        var pos = bt.Position + Vector3.Transform(Offset + shift, frame);
        var look = bt.Position + Vector3.Transform(LookAt + shift, frame);
        Transform.Position = pos;
        var up = Level ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, frame);
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(dir, up);
    }
}
