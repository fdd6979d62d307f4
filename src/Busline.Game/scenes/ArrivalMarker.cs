using Busline.Engine.Core;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>
/// Over the driving view: shows the arrival marker from the moment the bus enters its goal until the level's
/// outcome is shown, so the player knows to stop and wait.
/// </summary>
public sealed class ArrivalMarker : Component
{
    public SceneObject? marker;

    protected override void LateUpdate()
    {
        bool show = LevelOutcome.arrived && !LevelRun.IsHeld;
        if (marker != null && marker.ActiveSelf != show) marker.SetActive(show);
    }
}
