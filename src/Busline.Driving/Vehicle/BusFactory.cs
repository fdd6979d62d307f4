using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Builds a drivable bus: the object tagged "Player" with its rigid body, body collider and
/// <see cref="BusVehicle"/>, a model made of boxes and cylinders in the bus's paint, and the points the
/// walkers use ("mover" at the door, "moverr" and "moverrr" on the kerb side, "tire1" and "tire2" at the tyres).
/// Also builds the driving camera and the controls overlay objects.
/// </summary>
public static class BusFactory
{
    private static readonly Color Glass = new(0.12f, 0.18f, 0.24f);
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Trim = new(0.2f, 0.2f, 0.22f);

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
        o.AddComponent<DrivingControlsView>();
        return o;
    }

    private static void Point(SceneObject bus, string tag, Vector3 local)
    {
        var p = bus.CreateChild(tag, local);
        p.Tag = tag;
    }

    private static void BuildLooks(SceneObject bus, BusModel s)
    {
        var paint = new Material($"bus{s.Number}-paint", s.BodyColor);
        var stripe = new Material($"bus{s.Number}-stripe", s.StripeColor);
        var roof = new Material($"bus{s.Number}-roof", s.RoofColor);
        var glass = new Material("bus-glass", Glass);
        var rubber = new Material("bus-tyre", Rubber);
        var trim = new Material("bus-trim", Trim);

        float y0 = s.GroundClearance, h = s.BodyHeight, w = s.Width, l = s.Length;
        float lower = h * 0.42f, band = h * 0.38f, top = h - lower - band;
        Part(bus, "BodyLower", new Vector3(w, lower, l), new Vector3(0, y0 + lower / 2, 0), paint);
        Part(bus, "Windows", new Vector3(w - 0.02f, band, l - 0.04f), new Vector3(0, y0 + lower + band / 2, 0), glass);
        Part(bus, "Pillars", new Vector3(w + 0.01f, band, 0.35f), new Vector3(0, y0 + lower + band / 2, l / 2 - 2.2f), paint);
        Part(bus, "PillarsRear", new Vector3(w + 0.01f, band, 0.35f), new Vector3(0, y0 + lower + band / 2, -l / 2 + 2.5f), paint);
        Part(bus, "Roof", new Vector3(w, top, l), new Vector3(0, y0 + h - top / 2, 0), roof);
        Part(bus, "Stripe", new Vector3(w + 0.03f, 0.16f, l + 0.02f), new Vector3(0, y0 + lower - 0.12f, 0), stripe);
        Part(bus, "Windscreen", new Vector3(w - 0.2f, band + 0.35f, 0.04f), new Vector3(0, y0 + lower + band / 2 - 0.1f, l / 2 + 0.005f), glass);
        Part(bus, "BumperFront", new Vector3(w + 0.04f, 0.3f, 0.15f), new Vector3(0, y0 + 0.15f, l / 2 + 0.05f), trim);
        Part(bus, "BumperRear", new Vector3(w + 0.04f, 0.3f, 0.15f), new Vector3(0, y0 + 0.15f, -l / 2 - 0.05f), trim);
        Part(bus, "DoorFront", new Vector3(0.04f, h * 0.75f, 1.2f), new Vector3(-w / 2 - 0.01f, y0 + h * 0.375f, l / 2 - 1.2f), glass);
        Part(bus, "DoorMiddle", new Vector3(0.04f, h * 0.75f, 1.2f), new Vector3(-w / 2 - 0.01f, y0 + h * 0.375f, -0.3f), glass);
        if (s.RoofPod)
            Part(bus, "RoofPod", new Vector3(w * 0.7f, 0.3f, 3f), new Vector3(0, y0 + h + 0.15f, -1f), roof);

        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? 1f : -1f;
            float width = front ? 0.32f : 0.55f; // twin tyres at the back
            var wheel = bus.CreateChild(i switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" },
                new Vector3(side * s.HalfTrack, s.MountHeight - s.SuspensionLength, front ? s.FrontAxleZ : s.RearAxleZ));
            // The cylinder stands along y; lay it on its side so its axle runs along x.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            MeshRenderer.Add(wheel, MeshFactory.Cylinder(s.WheelRadius, width, 16, "bus-wheel"), rubber);
            var hub = wheel.CreateChild("Hub", new Vector3(0, -side * (width / 2 + 0.01f), 0));
            MeshRenderer.Add(hub, MeshFactory.Cylinder(s.WheelRadius * 0.55f, 0.02f, 12, "bus-hub"), trim);
        }
    }

    private static void Part(SceneObject parent, string name, Vector3 size, Vector3 center, Material material)
    {
        var o = parent.CreateChild(name, center);
        MeshRenderer.Add(o, MeshFactory.Box(size, name), material);
    }
}
