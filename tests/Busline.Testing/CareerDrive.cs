using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Testing;

/// <summary>
/// A career level played by the autopilot on a headless host, as a player would come to it: career mode and the
/// level chosen in the store, the gameplay scene loaded, the steering picked, and, once the bus is on the road,
/// the route driven through the bus's keys with a stop at every halt and each tip closed with its OK button.
/// </summary>
public sealed class CareerDrive
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _complete;
    private readonly SceneObject _failed;
    private readonly List<SceneObject> _tips = new();

    private CareerDrive(HeadlessHost host, int level)
    {
        _host = host;
        Bus = host.FindWithTag("Player")!.GetComponent<BusVehicle>()!;
        Body = Bus.SceneObject.GetComponent<RigidBody>()!;
        Level = host.Get("CareerLevel" + level);
        Route = Level.GetComponent<LevelRoute>()!;
        Pilot = new Autopilot(Route.Points, Route.CruiseKmh, Route.Halts);
        Manager = host.FindComponent<GameManager>()!;
        _complete = host.Get("CompletePanel");
        _failed = host.Get("FailedPanel");
        var parts = new List<Component>();
        Level.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
            if (c is tipbusservice s && s.tip != null) _tips.Add(s.tip);
            else if (c is tipnextcity t && t.tip != null) _tips.Add(t.tip);
    }

    public BusVehicle Bus { get; }
    public RigidBody Body { get; }
    public SceneObject Level { get; }
    public LevelRoute Route { get; }
    public Autopilot Pilot { get; }
    public GameManager Manager { get; }

    public bool Completed => _complete.ActiveSelf;
    public bool Failed => _failed.ActiveSelf;

    /// <summary>Opens career level <paramref name="level"/> with the given cash and waits until its bus is up; null if it never comes up.</summary>
    public static CareerDrive? Open(HeadlessHost host, int level, int cash = 1000)
    {
        host.Context.Store.SetInt(PrefKeys.Cash, cash);
        DriveStart.Open(host, PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, level);
        // A cutscene brings the bus up when it ends.
        bool up = host.StepUntil(() => host.FindWithTag("Player")?.GetComponent<BusVehicle>() != null, 30);
        return up ? new CareerDrive(host, level) : null;
    }

    /// <summary>This frame's keys, and OK on a tip that has come up.</summary>
    public void Steer()
    {
        Pilot.Steer(_host.Context.Input, Bus);
        foreach (var tip in _tips)
            if (tip.ActiveInHierarchy) _host.PressButton(tip.Name + "OK");
    }
}
