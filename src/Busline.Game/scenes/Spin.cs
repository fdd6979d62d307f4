using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>Turns its object about its z axis (loading wheels, spinners).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Clock.UnscaledDeltaTime));
}
