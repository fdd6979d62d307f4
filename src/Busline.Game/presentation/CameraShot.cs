using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// Moves a cutscene camera through one shot: from the moment its object comes on, the camera glides through the
/// points of <see cref="Path"/> while it looks along the points of <see cref="Looks"/>, both spread evenly over
/// <see cref="Duration"/> seconds of game time, easing in and out (a pause holds the shot where it is). Two points
/// make a straight dolly or pan; more make a curved flight. With <see cref="Follow"/> set, both are offsets from
/// that object's position, so the shot tracks it.
/// </summary>
public sealed class CameraShot : Component
{
    public Vector3[] Path = { Vector3.Zero };
    public Vector3[] Looks = { Vector3.UnitZ };
    public float Duration = 4f;

    /// <summary>Ease in and out (true) or move at an even pace.</summary>
    public bool Ease = true;

    /// <summary>An object the shot tracks; none for a shot fixed in the world.</summary>
    public SceneObject? Follow;

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0;
        Place();
    }

    protected override void LateUpdate()
    {
        _elapsed += Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        float t = Duration > 0 ? MathUtil.Clamp01(_elapsed / Duration) : 1f;
        if (Ease) t = t * t * (3f - 2f * t);
        var pos = Sample(Path, t);
        var look = Sample(Looks, t);
        if (Follow != null)
        {
            var f = Follow.Transform.Position;
            pos += f;
            look += f;
        }
        Transform.Position = pos;
        Transform.LookAt(look, Vector3.UnitY);
    }

    /// <summary>A point on the smooth curve through the points (Catmull-Rom), t from 0 at the first to 1 at the last.</summary>
    public static Vector3 Sample(Vector3[] points, float t)
    {
        int n = points.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return points[0];
        float s = MathUtil.Clamp01(t) * (n - 1);
        int i = Math.Min((int)s, n - 2);
        float u = s - i;
        var p1 = points[i];
        var p2 = points[i + 1];
        var p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < n ? points[i + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
