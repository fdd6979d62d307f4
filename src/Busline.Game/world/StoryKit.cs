using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.scenes;

namespace Busline.Game.world;

/// <summary>What the player sees of a stop while the bus is held there, which decides where its camera stands.</summary>
public enum StopShot
{
    Boarding,
    Alighting,
    Fuel,
    Wash,
}

/// <summary>A stop object and its cinematic camera (switched off until the bus is held).</summary>
public sealed record StopSite(SceneObject Stop, SceneObject Camera, SceneObject DriveCamera, SceneObject DriveCanvas)
{
    /// <summary>
    /// A point given in the frame of the 12 m bus at rest at this stop, its front on the stop line (x to the driver's
    /// left, z forward from the bus's middle), at a height above the ground.
    /// </summary>
    public Vector3 AtBus(float x, float z, float y = 0.06f) => Stop.Transform.TransformPoint(new Vector3(x, 0, z - 6f)) with { Y = y };
}

/// <summary>
/// The pieces of a story level: stops with their trigger, markers, sign and camera; the fuel station and the
/// wash bay; the toll booth and its barrier; tip panels; army jeeps and the convoy's trucks. Stops are laid out
/// in the frame of the bus's lane: the stop's origin is the middle of the lane at the stop line, its forward
/// axis the direction of travel, the kerb on its right (local -x).
/// </summary>
public static class StoryKit
{
    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "story-box");
    private static readonly Mesh UnitCylinder = MeshFactory.Cylinder(0.5f, 1f, 14, "story-cylinder");

    public static readonly Material Pole = new("story-pole", new Color(0.45f, 0.47f, 0.5f));
    public static readonly Material White = new("story-white", new Color(0.95f, 0.95f, 0.93f));
    public static readonly Material Dark = new("story-dark", new Color(0.12f, 0.13f, 0.15f));
    public static readonly Material ShelterGlass = new("story-shelter-glass", new Color(0.6f, 0.75f, 0.85f, 0.45f));
    public static readonly Material Bench = new("story-bench", new Color(0.5f, 0.33f, 0.2f));
    public static readonly Material Olive = new("army-olive", new Color(0.3f, 0.36f, 0.2f));
    public static readonly Material OliveDark = new("army-olive-dark", new Color(0.22f, 0.27f, 0.15f));
    public static readonly Material Canvas = new("army-canvas", new Color(0.4f, 0.42f, 0.28f));
    public static readonly Material Tyre = new("story-tyre", new Color(0.07f, 0.07f, 0.07f));
    public static readonly Material Windscreen = new("story-windscreen", new Color(0.15f, 0.22f, 0.3f));
    public static readonly Material BarrierStripes = new("barrier-stripes", new Color(0.9f, 0.15f, 0.12f), TexturePattern.Stripes) { TextureScale = 1.2f };
    public static readonly Material SignRed = new("sign-red", new Color(0.85f, 0.1f, 0.1f));
    public static readonly Material FuelRed = new("fuel-red", new Color(0.82f, 0.14f, 0.12f));
    public static readonly Material FuelYellow = new("fuel-yellow", new Color(0.98f, 0.8f, 0.1f));
    public static readonly Material WashBlue = new("wash-blue", new Color(0.15f, 0.45f, 0.9f));
    public static readonly Material Brush = new("wash-brush", new Color(0.2f, 0.55f, 0.95f, 0.8f));
    public static readonly Material Lamp = new("story-lamp", new Color(1f, 0.95f, 0.7f)) { Unlit = true };
    public static readonly Material Turf = new("cricket-turf", new Color(0.42f, 0.68f, 0.3f));
    public static readonly Material Pitch = new("cricket-pitch", new Color(0.78f, 0.68f, 0.45f));

    private static readonly Dictionary<Color, (Material Solid, Material Glow, Material Paint)> GroupMaterials = new();

    /// <summary>The lines painted round a stop's bay, as one mesh: the stop line across its front, its sides and its back.</summary>
    private static readonly Mesh BayLinesMesh = Merge("story-bay-lines",
        (UnitBox, Matrix4x4.CreateScale(3.5f, 0.03f, 0.45f)),
        (UnitBox, Matrix4x4.CreateScale(0.2f, 0.03f, BayLength) * Matrix4x4.CreateTranslation(1.65f, 0, -BayLength / 2)),
        (UnitBox, Matrix4x4.CreateScale(0.2f, 0.03f, BayLength) * Matrix4x4.CreateTranslation(-1.65f, 0, -BayLength / 2)),
        (UnitBox, Matrix4x4.CreateScale(3.5f, 0.03f, 0.2f) * Matrix4x4.CreateTranslation(0, 0, -BayLength + 0.1f)));

    /// <summary>Two chevrons painted in the bay pointing on to the stop line, as one mesh.</summary>
    private static readonly Mesh BayChevronsMesh = Merge("story-bay-chevrons",
        Chevron(-3.2f, 1f), Chevron(-3.2f, -1f), Chevron(-7.4f, 1f), Chevron(-7.4f, -1f));

    /// <summary>One arm of a painted chevron whose tip is on the bay's middle line at <paramref name="tipZ"/>.</summary>
    private static (Mesh, Matrix4x4) Chevron(float tipZ, float side) =>
        (UnitBox, Matrix4x4.CreateScale(0.32f, 0.03f, 1.7f) * Matrix4x4.CreateTranslation(0, 0, -0.85f)
            * Matrix4x4.CreateRotationY(side * MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0, tipZ));

    /// <summary>An arrow pointing down, its tip at the origin, as one mesh.</summary>
    private static readonly Mesh ArrowMesh = Merge("story-arrow",
        (UnitBox, Matrix4x4.CreateScale(0.45f, 1.5f, 0.3f) * Matrix4x4.CreateTranslation(0, 1.45f, 0)),
        (UnitBox, Matrix4x4.CreateScale(0.32f, 1.25f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.55f, 0) * Matrix4x4.CreateRotationZ(0.7f)),
        (UnitBox, Matrix4x4.CreateScale(0.32f, 1.25f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.55f, 0) * Matrix4x4.CreateRotationZ(-0.7f)));

    /// <summary>Distance from the middle of the bus's lane to the kerb, in metres.</summary>
    public const float KerbOffset = 3.25f;

    /// <summary>Length of a stop's bay: the bus stands in it with its front on the stop line.</summary>
    public const float BayLength = 12.6f;

    /// <summary>
    /// A stop: a trigger box just past the stop line (the bus is held the moment its front touches it), four markers
    /// that make one bay in the bus's lane (children 0 to 3: the bay painted in the group's colour, the lines round it
    /// with the stop line across its front, chevrons in it pointing on to the line, and an arrow hovering over it),
    /// then the stop's sign and, where people board, a shelter on the pavement. The camera is built switched off; the
    /// caller wires it.
    /// </summary>
    public static (T Stop, StopSite Site) Stop<T>(SceneObject level, string name, Vector3 stopLine, float yawDegrees,
        Color color, StopShot shot, float holdSeconds) where T : Component, new()
    {
        var obj = level.CreateChild(name);
        obj.Transform.Position = stopLine;
        obj.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.8f, 4f, 3f);
        box.Center = new Vector3(0, 2f, 1.5f);

        var (solid, glow, paint) = Colours(color);
        Local(obj, "Bay", new Vector3(0, 0.035f, -BayLength / 2), new Vector3(3.3f, 0.02f, BayLength), glow);
        Local(obj, "BayLines", new Vector3(0, 0.05f, 0), Vector3.One, paint, BayLinesMesh);
        Local(obj, "BayChevrons", new Vector3(0, 0.05f, 0), Vector3.One, paint, BayChevronsMesh);
        Local(obj, "Arrow", new Vector3(0, 4.1f, -1.2f), new Vector3(1.25f), solid, ArrowMesh);

        // The stop's sign at the kerb, a pole with a plate in the group's colour and a white band: where the bay
        // begins at a boarding stop (out of the way of the people walking to the door), at the line elsewhere.
        float kerb = -KerbOffset;
        float signZ = shot == StopShot.Alighting ? 0.8f : -BayLength + 0.4f;
        Local(obj, "SignPole", new Vector3(kerb - 0.5f, 1.4f, signZ), new Vector3(0.08f, 2.8f, 0.08f), Pole, UnitCylinder);
        Local(obj, "SignPlate", new Vector3(kerb - 0.5f, 2.75f, signZ), new Vector3(0.06f, 0.7f, 0.7f), solid);
        Local(obj, "SignBand", new Vector3(kerb - 0.46f, 2.75f, signZ), new Vector3(0.02f, 0.16f, 0.5f), White);
        if (shot == StopShot.Boarding) Shelter(obj, new Vector3(kerb - 4.3f, 0, -5.5f), solid);

        var cam = Camera(level, name + " Camera", shot, holdSeconds);
        var scene = level.Scene;
        var driveCamera = scene.Find("DrivingCamera", includeInactive: true)
            ?? throw new InvalidOperationException("The driving camera must exist before the level's stops are built.");
        var driveCanvas = scene.Find("DrivingControls", includeInactive: true)
            ?? throw new InvalidOperationException("The driving controls must exist before the level's stops are built.");
        var stop = obj.AddComponent<T>();
        return (stop, new StopSite(obj, cam.SceneObject, driveCamera, driveCanvas));
    }

    /// <summary>A bus shelter on the pavement: roof, glass back wall, posts and a bench.</summary>
    private static void Shelter(SceneObject stop, Vector3 at, Material accent)
    {
        Local(stop, "ShelterRoof", at + new Vector3(0.2f, 2.6f, 0), new Vector3(2.2f, 0.12f, 4.6f), Pole);
        Local(stop, "ShelterBand", at + new Vector3(1.32f, 2.6f, 0), new Vector3(0.04f, 0.2f, 4.6f), accent);
        Local(stop, "ShelterBack", at + new Vector3(-0.75f, 1.3f, 0), new Vector3(0.06f, 2.3f, 4.4f), ShelterGlass);
        Local(stop, "ShelterPost1", at + new Vector3(-0.75f, 1.3f, 2.2f), new Vector3(0.1f, 2.6f, 0.1f), Pole);
        Local(stop, "ShelterPost2", at + new Vector3(-0.75f, 1.3f, -2.2f), new Vector3(0.1f, 2.6f, 0.1f), Pole);
        Local(stop, "ShelterBench", at + new Vector3(-0.35f, 0.45f, 0), new Vector3(0.5f, 0.08f, 3.2f), Bench);
    }

    /// <summary>The cinematic camera of a stop, framing the kerb side of the bus at rest.</summary>
    public static CinematicShot Camera(SceneObject level, string name, StopShot shot, float holdSeconds) => shot switch
    {
        StopShot.Boarding => CinematicShot.Create(level, name,
            new Vector3(-7.5f, 2.3f, 14f), new Vector3(-8.8f, 1.9f, 11.5f),
            new Vector3(-3.6f, 1.1f, 2.8f), new Vector3(-4.0f, 1.1f, 2.6f), holdSeconds),
        StopShot.Alighting => CinematicShot.Create(level, name,
            new Vector3(-8.0f, 2.2f, -9.5f), new Vector3(-8.7f, 1.9f, -7f),
            new Vector3(-3.0f, 1.1f, 3.0f), new Vector3(-3.6f, 1.0f, 1.0f), holdSeconds),
        StopShot.Fuel => CinematicShot.Create(level, name,
            new Vector3(-4.4f, 1.8f, 12.5f), new Vector3(-5.1f, 2.0f, 10.5f),
            new Vector3(-2.3f, 0.9f, 1.0f), new Vector3(-2.4f, 0.9f, -0.5f), holdSeconds),
        _ => CinematicShot.Create(level, name,
            new Vector3(-6.0f, 1.8f, -4.6f), new Vector3(-6.6f, 2.0f, -2.6f),
            new Vector3(-2.2f, 1.3f, 0.2f), new Vector3(-2.2f, 1.3f, 0.4f), holdSeconds),
    };

    /// <summary>
    /// The fuel station beside a stop: a canopy over the bay held up from the pavement, two pumps with hoses and a
    /// price pylon before it.
    /// </summary>
    public static void FuelStation(SceneObject stop)
    {
        float kerb = -KerbOffset;
        // Canopy: a slab over the bay, on two pillars on the pavement.
        Local(stop, "CanopyRoof", new Vector3(kerb + 1.2f, 5.3f, -6.2f), new Vector3(7.5f, 0.45f, 11f), White);
        Local(stop, "CanopyFascia", new Vector3(kerb + 1.2f, 5.0f, -6.2f), new Vector3(7.6f, 0.25f, 11.1f), FuelRed);
        Local(stop, "CanopyPillar1", new Vector3(kerb - 2.3f, 2.6f, -2.5f), new Vector3(0.4f, 5.2f, 0.4f), White);
        Local(stop, "CanopyPillar2", new Vector3(kerb - 2.3f, 2.6f, -10f), new Vector3(0.4f, 5.2f, 0.4f), White);
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -3.5f : -8.8f;
            Local(stop, "PumpIsland" + i, new Vector3(kerb - 2.3f, 0.12f, z), new Vector3(1.2f, 0.2f, 2.2f), Pole);
            Local(stop, "Pump" + i, new Vector3(kerb - 2.3f, 0.95f, z), new Vector3(0.7f, 1.6f, 1.0f), FuelRed);
            Local(stop, "PumpScreen" + i, new Vector3(kerb - 1.93f, 1.35f, z), new Vector3(0.03f, 0.35f, 0.55f), Windscreen);
            Local(stop, "PumpHose" + i, new Vector3(kerb - 1.88f, 0.8f, z + 0.3f), new Vector3(0.06f, 0.8f, 0.06f), Dark);
            Local(stop, "PumpTop" + i, new Vector3(kerb - 2.3f, 1.8f, z), new Vector3(0.75f, 0.12f, 1.05f), FuelYellow);
        }
        Local(stop, "PricePylon", new Vector3(kerb - 6f, 3.0f, 6f), new Vector3(0.3f, 6f, 1.6f), FuelRed);
        Local(stop, "PricePlate", new Vector3(kerb - 5.82f, 4.6f, 6f), new Vector3(0.05f, 1.8f, 1.3f), FuelYellow);
    }

    /// <summary>The wash bay: a portal over the bay with a roof brush and two side brushes, and a sign.</summary>
    public static void WashBay(SceneObject stop)
    {
        float kerb = -KerbOffset;
        float left = 2.35f;
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -1.5f : -10.5f;
            Local(stop, "PortalKerb" + i, new Vector3(kerb - 0.4f, 2.2f, z), new Vector3(0.35f, 4.4f, 0.35f), WashBlue);
            Local(stop, "PortalFar" + i, new Vector3(left, 2.2f, z), new Vector3(0.35f, 4.4f, 0.35f), WashBlue);
            Local(stop, "PortalBeam" + i, new Vector3((kerb - 0.4f + left) / 2, 4.45f, z), new Vector3(left - kerb + 0.8f, 0.35f, 0.4f), WashBlue);
        }
        Local(stop, "RoofBrush", new Vector3(-0.5f, 3.75f, -1.9f), new Vector3(0.5f, 5.2f, 0.5f), Brush, UnitCylinder,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Local(stop, "SideBrush", new Vector3(left - 0.45f, 2.0f, -10.9f), new Vector3(0.5f, 3.6f, 0.5f), Brush, UnitCylinder);
        Local(stop, "WashSign", new Vector3((kerb - 0.4f + left) / 2, 5.1f, -1.5f), new Vector3(3.2f, 0.9f, 0.12f), WashBlue);
        Local(stop, "WashSignBand", new Vector3((kerb - 0.4f + left) / 2, 5.1f, -1.43f), new Vector3(2.6f, 0.2f, 0.02f), White);
        Local(stop, "Bucket", new Vector3(kerb - 0.8f, 0.2f, -4.2f), new Vector3(0.35f, 0.4f, 0.35f), WashBlue, UnitCylinder);
    }

    /// <summary>
    /// A toll plaza across the lane: the booth on the pavement, a roof over the lane and the barrier, whose arm
    /// (with a stop sign on it) swings up with the animation state "Mover". Returns the barrier (the toll's stop sign).
    /// </summary>
    public static SceneObject TollPlaza(SceneObject level, Vector3 laneAtBarrier, float yawDegrees)
    {
        var plaza = level.CreateChild("TollPlaza");
        plaza.Transform.Position = laneAtBarrier;
        plaza.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        float kerb = -KerbOffset;
        Local(plaza, "Booth", new Vector3(kerb - 1.6f, 1.35f, 0), new Vector3(2.0f, 2.7f, 3.0f), White);
        Local(plaza, "BoothWindow", new Vector3(kerb - 0.58f, 1.6f, 0), new Vector3(0.04f, 0.9f, 2.0f), Windscreen);
        Local(plaza, "BoothRoof", new Vector3(kerb - 1.6f, 2.8f, 0), new Vector3(2.4f, 0.2f, 3.4f), FuelRed);
        Local(plaza, "RoofKerbPost", new Vector3(kerb - 2.9f, 2.8f, 2.5f), new Vector3(0.35f, 5.6f, 0.35f), Pole);
        Local(plaza, "RoofFarPost", new Vector3(KerbOffset + 0.2f, 2.8f, 2.5f), new Vector3(0.35f, 5.6f, 0.35f), Pole);
        Local(plaza, "Roof", new Vector3(0, 5.7f, 2.5f), new Vector3(KerbOffset * 2 + 4f, 0.4f, 4f), White);
        Local(plaza, "RoofBand", new Vector3(0, 5.45f, 0.48f), new Vector3(KerbOffset * 2 + 4f, 0.35f, 0.05f), FuelRed);
        Local(plaza, "RoofLamp", new Vector3(0, 5.45f, 0.45f), new Vector3(1.2f, 0.2f, 0.03f), Lamp);

        var sign = plaza.CreateChild("StopSign");
        sign.Transform.LocalPosition = new Vector3(kerb + 0.35f, 1.05f, 0);
        Local(sign, "BarrierPost", new Vector3(-0.2f, -0.5f, 0), new Vector3(0.4f, 1.1f, 0.4f), FuelYellow);
        var arm = sign.CreateChild(BarrierPoses.ArmName);
        float length = KerbOffset * 2 - 1.2f;
        Local(arm, "ArmBar", new Vector3(length / 2, 0, 0), new Vector3(length, 0.14f, 0.14f), BarrierStripes);
        Local(arm, "StopDisc", new Vector3(length * 0.45f, -0.05f, 0), new Vector3(0.75f, 0.06f, 0.75f), SignRed, UnitCylinder,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Local(arm, "StopDiscRim", new Vector3(length * 0.45f, -0.05f, 0), new Vector3(0.85f, 0.04f, 0.85f), White, UnitCylinder,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        sign.AddComponent<Animator>();
        return sign;
    }

    /// <summary>A tip panel on a canvas of its own, with a message and an OK button bound to the tip's <c>okbtnclick</c>.</summary>
    public static SceneObject TipPanel(SceneObject level, string name, string title, string message, Component tip)
    {
        var canvas = level.CreateChild(name + " Canvas");
        canvas.AddComponent<Busline.Engine.UI.Canvas>().SortOrder = 5;
        var (root, sheet) = GameUi.Modal(canvas, name, title, new Vector2(680, 420), GameUi.Calm);
        UIBuilder.Icon(sheet, name + " Icon", UIIcon.Star, Anchor.Top, new Vector2(0, 120), new Vector2(56, 56), GameUi.Accent);
        var text = UIBuilder.Label(sheet, name + " Text", message, Anchor.Center, new Vector2(0, 10), new Vector2(600, 110), 28f, GameUi.Muted);
        text.Wrap = true;
        var ok = GameUi.Wide(sheet, name + "OK", "OK", Anchor.Bottom, new Vector2(0, -70), tip, "okbtnclick", GameUi.Good, 220);
        GameUi.DefaultKeys(root, ok, ok.Click);
        return root;
    }

    /// <summary>An army jeep (open top, spare wheel, white star), standing where it is put. No collider.</summary>
    public static SceneObject Jeep(SceneObject parent, string name, Vector3 position, float yawDegrees)
    {
        var jeep = parent.CreateChild(name);
        jeep.Transform.Position = position;
        jeep.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        Local(jeep, "Body", new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.7f, 3.8f), Olive);
        Local(jeep, "Bonnet", new Vector3(0, 1.25f, 1.15f), new Vector3(1.7f, 0.12f, 1.4f), OliveDark);
        Local(jeep, "Screen", new Vector3(0, 1.55f, 0.4f), new Vector3(1.7f, 0.6f, 0.06f), Windscreen);
        Local(jeep, "SeatBack", new Vector3(0, 1.45f, -0.6f), new Vector3(1.5f, 0.5f, 0.15f), OliveDark);
        Local(jeep, "RollBar", new Vector3(0, 1.9f, -1.2f), new Vector3(1.7f, 0.08f, 0.08f), Dark);
        Local(jeep, "Star", new Vector3(0, 1.32f, 1.2f), new Vector3(0.45f, 0.02f, 0.45f), White, UnitCylinder);
        Local(jeep, "Spare", new Vector3(0, 0.95f, -2.0f), new Vector3(0.7f, 0.22f, 0.7f), Tyre, UnitCylinder,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Wheels(jeep, 0.85f, 0.38f, 1.25f, -1.25f);
        return jeep;
    }

    /// <summary>An army truck: cab and a canvas-covered back on three axles. No collider.</summary>
    public static SceneObject Truck(SceneObject parent, string name)
    {
        var truck = parent.CreateChild(name);
        Local(truck, "Chassis", new Vector3(0, 0.75f, 0), new Vector3(2.3f, 0.35f, 7.2f), Dark);
        Local(truck, "Cab", new Vector3(0, 1.7f, 2.6f), new Vector3(2.3f, 1.7f, 1.9f), Olive);
        Local(truck, "CabScreen", new Vector3(0, 2.05f, 3.56f), new Vector3(2.0f, 0.7f, 0.04f), Windscreen);
        Local(truck, "Bed", new Vector3(0, 1.2f, -1.1f), new Vector3(2.4f, 0.6f, 5.0f), OliveDark);
        Local(truck, "Tilt", new Vector3(0, 2.35f, -1.1f), new Vector3(2.35f, 1.7f, 4.9f), Canvas);
        Local(truck, "Star", new Vector3(1.21f, 1.7f, 2.6f), new Vector3(0.5f, 0.02f, 0.5f), White, UnitCylinder,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Local(truck, "Lamp", new Vector3(0.8f, 1.0f, 3.62f), new Vector3(0.3f, 0.2f, 0.05f), Lamp);
        Local(truck, "Lamp2", new Vector3(-0.8f, 1.0f, 3.62f), new Vector3(0.3f, 0.2f, 0.05f), Lamp);
        Wheels(truck, 1.0f, 0.5f, 2.5f, -1.6f, -3.0f);
        return truck;
    }

    /// <summary>A cricket ground: a patch of bright turf with the pitch and two sets of stumps.</summary>
    public static void CricketGround(SceneObject level, Vector3 centre)
    {
        var ground = level.CreateChild("CricketGround");
        ground.Transform.Position = centre;
        Local(ground, "Turf", new Vector3(0, 0.03f, 0), new Vector3(20f, 0.04f, 20f), Turf, UnitCylinder);
        Local(ground, "Pitch", new Vector3(0, 0.06f, 0), new Vector3(3f, 0.02f, 16f), Pitch);
        for (int end = -1; end <= 1; end += 2)
            for (int s = -1; s <= 1; s++)
                Local(ground, $"Stump {end} {s}", new Vector3(s * 0.11f, 0.4f, end * 7.6f), new Vector3(0.04f, 0.72f, 0.04f), White, UnitCylinder);
    }

    /// <summary>A flat-topped sign board on two legs, in a colour (a gate, a school, a police station).</summary>
    public static void Board(SceneObject level, string name, Vector3 at, float yawDegrees, Color color, Vector2 size)
    {
        var board = level.CreateChild(name);
        board.Transform.Position = at;
        board.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var (solid, _, _) = Colours(color);
        Local(board, "Leg1", new Vector3(-size.X / 2 + 0.1f, 1.1f, 0), new Vector3(0.1f, 2.2f, 0.1f), Pole);
        Local(board, "Leg2", new Vector3(size.X / 2 - 0.1f, 1.1f, 0), new Vector3(0.1f, 2.2f, 0.1f), Pole);
        Local(board, "Face", new Vector3(0, 2.2f + size.Y / 2, 0), new Vector3(size.X, size.Y, 0.1f), solid);
        Local(board, "Stripe", new Vector3(0, 2.2f + size.Y / 2, -0.06f), new Vector3(size.X * 0.8f, size.Y * 0.2f, 0.02f), White);
    }

    /// <summary>A drawn part under a parent, placed in the parent's frame (no collider).</summary>
    public static SceneObject Local(SceneObject parent, string name, Vector3 localCentre, Vector3 size, Material material,
        Mesh? mesh = null, Quaternion? rotation = null)
    {
        var part = parent.CreateChild(name, localCentre);
        if (rotation is Quaternion q) part.Transform.LocalRotation = q;
        part.Transform.LocalScale = size;
        MeshRenderer.Add(part, mesh ?? UnitBox, material);
        return part;
    }

    private static void Wheels(SceneObject vehicle, float halfTrack, float radius, params float[] axles)
    {
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (float z in axles)
            for (int side = -1; side <= 1; side += 2)
                Local(vehicle, $"Wheel {z} {side}", new Vector3(side * halfTrack, radius, z), new Vector3(radius * 2, 0.35f, radius * 2), Tyre,
                    UnitCylinder, lying);
    }

    /// <summary>One mesh made of several placed copies of others.</summary>
    private static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        var merger = new MeshMerger();
        var white = new Material("merge-white", Color.White);
        foreach (var (mesh, placement) in parts) merger.Add(mesh, placement, white, Color.White);
        var merged = merger.Build(name)[0].Mesh;
        return new Mesh(name, merged.Positions, merged.Normals, merged.Uvs, merged.Indices);
    }

    private static (Material Solid, Material Glow, Material Paint) Colours(Color color)
    {
        lock (GroupMaterials)
        {
            if (!GroupMaterials.TryGetValue(color, out var m))
            {
                m = (new Material($"group {color.R8:X2}{color.G8:X2}{color.B8:X2}", color),
                    new Material($"group-bay {color.R8:X2}{color.G8:X2}{color.B8:X2}", new Color(color.R, color.G, color.B, 0.5f)) { Unlit = true },
                    new Material($"group-paint {color.R8:X2}{color.G8:X2}{color.B8:X2}", color) { Unlit = true });
                GroupMaterials.Add(color, m);
            }
            return m;
        }
    }
}
