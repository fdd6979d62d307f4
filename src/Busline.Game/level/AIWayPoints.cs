using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>The way points of one closed path, in travel order; <see cref="check"/> reverses the order once at start.</summary>
public sealed class AIWayPoints : Component
{
    /// <summary>The way points, in travel order (their positions are used, read afresh every time).</summary>
    public List<SceneObject> waypoints = new();

    /// <summary>Travel the path the other way round.</summary>
    public bool check;

    protected override void Start()
    {
        if (check) waypoints.Reverse();
    }
}
