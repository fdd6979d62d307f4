using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>
/// Drives a cutscene prop (a stand-in bus, convoy trucks) along a line of points at a steady speed, turning
/// smoothly into each new stretch, and stops at the last point. It starts again from the first point each time
/// its object comes on, after <see cref="StartDelay"/> seconds of game time.
/// </summary>
public sealed class PropDrive : Component
{
    public Vector3[] Points = { Vector3.Zero };

    /// <summary>Metres per second.</summary>
    public float Speed = 8f;

    public float StartDelay;

    /// <summary>How quickly the prop turns into a new stretch (per second).</summary>
    public float TurnSharpness = 3f;

    private float _time;
    private int _segment;
    private float _along;

    protected override void OnEnable()
    {
        _time = 0;
        _segment = 0;
        _along = 0;
        if (Points.Length == 0) return;
        Transform.Position = Points[0];
        if (Points.Length > 1) Transform.Rotation = MathUtil.LookRotation(Flat(Points[1] - Points[0]));
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        _time += dt;
        if (_time < StartDelay || _segment >= Points.Length - 1) return;
        _along += Speed * dt;
        while (_segment < Points.Length - 1)
        {
            float length = Vector3.Distance(Points[_segment], Points[_segment + 1]);
            if (_along <= length) break;
            _along -= length;
            _segment++;
        }
        if (_segment >= Points.Length - 1)
        {
            Transform.Position = Points[^1];
            return;
        }
        var a = Points[_segment];
        var b = Points[_segment + 1];
        float len = Vector3.Distance(a, b);
        Transform.Position = len > 0 ? a + (b - a) * (_along / len) : b;
        var heading = Flat(b - a);
        var goal = MathUtil.LookRotation(heading);
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, goal, 1f - MathF.Exp(-TurnSharpness * dt));
    }

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-6f ? d : Vector3.UnitZ;
    }
}
