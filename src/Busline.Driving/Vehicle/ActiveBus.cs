using Busline.Engine.Core;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Keeps track of the bus being driven (the active object tagged "Player") for what shows its state: looks it up
/// again only when it has gone or been switched off, and then at most twice a second.
/// </summary>
public sealed class ActiveBus
{
    private SceneObject? _bus;
    private float _wait;

    public BusVehicle? Vehicle { get; private set; }

    public BusSwitches? Switches { get; private set; }

    /// <summary>The bus, or null while there is none; call once a frame.</summary>
    public BusVehicle? Find(Scene scene, float unscaledDeltaTime)
    {
        if (_bus != null && _bus.ActiveInHierarchy && !_bus.IsRemoved) return Vehicle;
        _bus = null;
        Vehicle = null;
        Switches = null;
        _wait -= unscaledDeltaTime;
        if (_wait > 0) return null;
        _wait = 0.5f;
        var bus = scene.FindWithTag(BusVehicle.PlayerTag);
        var vehicle = bus?.GetComponent<BusVehicle>();
        if (vehicle == null) return null;
        _bus = bus;
        Vehicle = vehicle;
        Switches = bus!.GetComponent<BusSwitches>();
        return vehicle;
    }
}
