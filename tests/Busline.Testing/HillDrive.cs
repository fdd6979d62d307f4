using Busline.Driving.Traffic;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Testing;

/// <summary>
/// A hill-drive level played by the autopilot on a headless host, as a player would come to it: hill drive, the level
/// and the bus chosen in the store, the gameplay scene loaded, the steering picked, and the route driven through the
/// bus's keys, looking at the road just ahead as a driver does on hairpins.
/// </summary>
public sealed class HillDrive
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _complete;
    private readonly SceneObject _failed;

    private HillDrive(HeadlessHost host)
    {
        _host = host;
        Bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        var route = host.Scene.FindComponent<LevelRoute>(includeInactive: false)!;
        Pilot = new Autopilot(route.Points, route.CruiseKmh) { LookAhead = 8f };
        Manager = host.FindComponent<GameManager>()!;
        Traffic = host.Scene.FindComponent<TrafficSpawner>();
        _complete = host.Get("CompletePanel");
        _failed = host.Get("FailedPanel");
    }

    public BusVehicle Bus { get; }
    public Autopilot Pilot { get; }
    public GameManager Manager { get; }

    /// <summary>The mountain's traffic (null in a world without).</summary>
    public TrafficSpawner? Traffic { get; }

    public bool Completed => _complete.ActiveSelf;
    public bool Failed => _failed.ActiveSelf;

    /// <summary>Opens hill-drive level <paramref name="level"/> with bus <paramref name="bus"/> (1 to 3).</summary>
    public static HillDrive Open(HeadlessHost host, int level, int bus)
    {
        host.Context.Store.SetInt(PrefKeys.Bus, bus);
        DriveStart.Open(host, PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, level);
        return new HillDrive(host);
    }

    /// <summary>This frame's keys.</summary>
    public void Steer() => Pilot.Steer(_host.Context.Input, Bus);
}
