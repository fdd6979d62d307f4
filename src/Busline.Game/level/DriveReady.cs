using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Game.presentation;

namespace Busline.Game.level;

/// <summary>
/// Whether the player can drive the bus now: time runs, no panel holds the level, no opening flight is on, and the
/// player's bus is out with its driving controls on (a cutscene keeps the bus or its controls off, and so does a
/// stop while its boarding shot plays), and the bus has not yet reached the goal. The level's clock only runs while
/// this holds. A scene without any bus
/// (a stand-in level) counts as drivable whenever time runs.
/// </summary>
public sealed class DriveReady
{
    private BusVehicle? _bus;
    private bool? _hasBus;

    public bool Check(Scene scene, GameClock clock)
    {
        // Once the bus is at the goal the clock stops: the wait for the outcome takes no time from the player.
        if (clock.TimeScale < 1f || LevelRun.IsHeld || RouteShot.flying || LevelOutcome.arrived) return false;
        _hasBus ??= scene.FindComponent<BusVehicle>(includeInactive: true) != null;
        if (_hasBus == false) return true;
        if (_bus == null || !_bus.SceneObject.ActiveInHierarchy)
            _bus = scene.FindWithTag("Player")?.GetComponent<BusVehicle>();
        return _bus != null && _bus.DrivingControlsOn;
    }
}
