using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// A stop's cinematic camera: while its object is on it shows the bus from the side where the people board or
/// leave, gliding slowly from one place to another. Places and the point looked at are given in the bus's own
/// frame (x to the driver's left, z forward), so the shot frames the bus wherever exactly it came to a halt.
/// </summary>
public sealed class CinematicShot : Component
{
    /// <summary>Priority of the stops' cameras: above the driving camera.</summary>
    public const int StopPriority = 10;

    /// <summary>Where the camera starts and ends its glide, in the bus's frame.</summary>
    public Vector3 From = new(-8f, 2f, 12f);
    public Vector3 To = new(-6f, 1.8f, 10f);

    /// <summary>The point looked at, at the start and at the end of the glide, in the bus's frame.</summary>
    public Vector3 LookFrom = new(-3f, 1.2f, 3f);
    public Vector3 LookTo = new(-3f, 1.2f, 2f);

    /// <summary>Seconds of game time the glide takes (the camera then rests).</summary>
    public float Duration = 5f;

    private SceneObject? _bus;
    private float _elapsed;

    /// <summary>Builds a camera object (switched off) with this shot under a parent.</summary>
    public static CinematicShot Create(SceneObject parent, string name, Vector3 from, Vector3 to, Vector3 lookFrom, Vector3 lookTo,
        float duration, float fieldOfView = 50f)
    {
        var obj = parent.CreateChild(name);
        var camera = obj.AddComponent<Camera>();
        camera.Priority = StopPriority;
        camera.FieldOfView = fieldOfView;
        camera.NearClip = 0.2f;
        var shot = obj.AddComponent<CinematicShot>();
        shot.From = from;
        shot.To = to;
        shot.LookFrom = lookFrom;
        shot.LookTo = lookTo;
        shot.Duration = duration;
        obj.SetActive(false);
        return shot;
    }

    protected override void OnEnable()
    {
        _elapsed = 0;
        _bus = Scene.FindWithTag("Player");
        Place();
    }

    protected override void LateUpdate()
    {
        _elapsed += Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (_bus == null) return;
        float k = Duration > 0 ? MathUtil.Clamp01(_elapsed / Duration) : 1f;
        k = k * k * (3f - 2f * k);
        var bus = _bus.Transform;
        var at = bus.TransformPoint(Vector3.Lerp(From, To, k));
        var look = bus.TransformPoint(Vector3.Lerp(LookFrom, LookTo, k));
        Transform.Position = at;
        var dir = look - at;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}
