using Busline.Engine.Core;

namespace Busline.Testing;

/// <summary>Put on the bus: notes what the bus ran into and when (game time), so a failed run shows what it hit.</summary>
public sealed class CollisionLog : Component
{
    public List<(double Time, SceneObject Other)> Hits { get; } = new();

    protected override void OnCollisionEnter(SceneObject other) => Hits.Add((Clock.Time, other));
}
