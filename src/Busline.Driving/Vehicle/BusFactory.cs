using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Builds a drivable bus: the object tagged "Player" with its rigid body, body collider and
/// <see cref="BusVehicle"/>, its body as its look names it (<see cref="BusModel.Look"/>) with doors, lamps and wheels, its switches and its sounds, and the points the
/// walkers use ("mover" at the door, "moverr" and "moverrr" on the kerb side, "tire1" and "tire2" at the tyres).
/// Also builds the driving camera and the controls overlay objects.
/// </summary>
public static class BusFactory
{
    /// <summary>Creates a bus with its origin at road level, heading the given way (degrees about up, 0 along +Z).</summary>
    public static SceneObject CreateBus(Scene scene, int busNumber, Vector3 position, float headingDegrees = 0f,
        SceneObject? parent = null, string name = "Bus", bool walkerPoints = true)
    {
        var model = BusModel.ForNumber(busNumber);
        var bus = scene.CreateObject(name, parent);
        bus.Tag = BusVehicle.PlayerTag;
        bus.Transform.Position = position;
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathUtil.Deg2Rad);

        bus.AddComponent<RigidBody>();
        var box = bus.AddComponent<BoxCollider>();
        box.Size = new Vector3(model.Width, model.BodyHeight, model.Length);
        box.Center = new Vector3(0, model.GroundClearance + model.BodyHeight / 2, 0);
        // The body is smooth to the touch: the wheels carry and drive the bus, and a body rubbing along a wall, a rail
        // or the edge of a plank slides instead of sticking there.
        box.Friction = 0f;

        BuildLooks(bus, model);

        var vehicle = bus.AddComponent<BusVehicle>();
        vehicle.BusNumber = busNumber;
        bus.AddComponent<BusSwitches>();
        BusSounds.AddTo(bus);

        if (walkerPoints)
        {
            // The kerb side is the driver's right, -X in the bus's frame; the door is at the front.
            float kerb = -(model.Width / 2);
            Point(bus, "mover", new Vector3(kerb - 0.6f, 0, model.Length / 2 - 1.2f));
            Point(bus, "moverr", new Vector3(kerb - 3.5f, 0, 2f));
            Point(bus, "moverrr", new Vector3(kerb - 3.5f, 0, -2.5f));
            Point(bus, "tire1", new Vector3(kerb - 0.5f, 0, model.FrontAxleZ));
            Point(bus, "tire2", new Vector3(kerb - 0.5f, 0, model.RearAxleZ));
        }
        return bus;
    }

    /// <summary>
    /// Creates only the looks of a bus (no body, no tag, nothing that drives): a stand-in for cutscenes, with its
    /// origin at road level.
    /// </summary>
    public static SceneObject CreateBusLooks(Scene scene, int busNumber, SceneObject? parent = null, string name = "Bus model")
    {
        var model = scene.CreateObject(name, parent);
        BuildLooks(model, BusModel.ForNumber(busNumber));
        return model;
    }

    /// <summary>Creates the driving camera object ("DrivingCamera"), following the object tagged "Player".</summary>
    public static SceneObject CreateDrivingCamera(Scene scene, SceneObject? parent = null, string name = "DrivingCamera")
    {
        var cam = scene.CreateObject(name, parent);
        cam.AddComponent<Camera>();
        cam.AddComponent<DrivingCamera>();
        return cam;
    }

    /// <summary>Sort order of the controls' canvas: under every other canvas (HUD, panels), over the world.</summary>
    public const int ControlsCanvasOrder = -100;

    /// <summary>
    /// Creates the driving controls overlay object ("DrivingControls"): its canvas, drawn over the world and under the
    /// HUD and panels, the overlay that reads the pointer and the view that draws it. The arrow keys steer, so on
    /// this canvas they do not start moving the UI focus.
    /// </summary>
    public static SceneObject CreateControlsOverlay(Scene scene, SceneObject? parent = null, string name = "DrivingControls")
    {
        var o = scene.CreateObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = ControlsCanvasOrder;
        canvas.ArrowKeysStartNavigation = false;
        o.AddComponent<DrivingControlsOverlay>();
        o.AddComponent<DrivingControlsView>().BuildNow();
        return o;
    }

    private static void Point(SceneObject bus, string tag, Vector3 local)
    {
        var p = bus.CreateChild(tag, local);
        p.Tag = tag;
    }

    /// <summary>The body that the bus's look names: a city bus, a coach or a mountain bus.</summary>
    private static void BuildLooks(SceneObject bus, BusModel s)
    {
        var kit = new BusLookKit(bus, s);
        switch (s.Look)
        {
            case "coach": CoachLook.Build(kit); break;
            case "mountain": MountainBusLook.Build(kit); break;
            default: CityBusLook.Build(kit); break;
        }
        kit.Finish();
    }
}
