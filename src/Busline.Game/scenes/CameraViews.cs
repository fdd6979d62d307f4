using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.presentation;

namespace Busline.Game.scenes;

/// <summary>
/// The camera button and the views it cycles through: the driving camera (tagged "MainCamera"), and in every
/// level a driver's-seat view and a high view over the bus, which the level hands over when it starts.
/// </summary>
public static class CameraViews
{
    /// <summary>The extra views outrank the driving camera and give way to a stop's cinematic camera and to cutscenes.</summary>
    public const int ViewPriority = -500;

    /// <summary>
    /// The canvas of the buttons that belong to driving (camera, radio switch): a child of the driving controls
    /// overlay, so that it goes whenever the controls go (cutscenes, opening shots, stops).
    /// </summary>
    public static SceneObject ButtonsCanvas(SceneObject controls)
    {
        var canvas = controls.CreateChild("DrivingButtons");
        var c = canvas.AddComponent<Canvas>();
        c.SortOrder = -1;
        c.ArrowKeysStartNavigation = false;
        return canvas;
    }

    /// <summary>The switching component, the driving camera tagged as the main view, and the camera button (and key C).</summary>
    public static cameraSwitching AddSwitching(Scene scene, SceneObject drivingCamera, SceneObject buttonsCanvas)
    {
        drivingCamera.Tag = cameraSwitching.MainCameraTag;
        var switching = scene.CreateObject("CameraSwitching").AddComponent<cameraSwitching>();
        var button = GameUi.IconButton(buttonsCanvas, "CameraButton", UIIcon.Camera, Anchor.TopLeft, new Vector2(62, 146),
            switching, nameof(cameraSwitching.onswitchcamerabtnclick), 76, GameUi.Calm);
        button.SceneObject.AddComponent<KeyShortcut>().Action = InputAction.Camera;
        return switching;
    }

    /// <summary>A level's two extra views (switched off) and the component that hands them over when the level starts.</summary>
    public static camcollectscript AddToLevel(SceneObject levelRoot)
    {
        var holder = levelRoot.CreateChild("Camera views");
        var collect = holder.AddComponent<camcollectscript>();
        collect.came1 = View(holder, "DriverView", new Vector3(0.62f, 2.3f, 0.25f), new Vector3(0.5f, 1.6f, 30f), fromFront: true, level: false, 68f);
        Cab(collect.came1);
        collect.came2 = View(holder, "HighView", new Vector3(0, 24f, -20f), new Vector3(0, 0, 12f), fromFront: false, level: true, 55f);
        return collect;
    }

    private static SceneObject View(SceneObject parent, string name, Vector3 offset, Vector3 look, bool fromFront, bool level, float fov)
    {
        var obj = parent.CreateChild(name);
        var camera = obj.AddComponent<Camera>();
        camera.Priority = ViewPriority;
        camera.FieldOfView = fov;
        camera.NearClip = 0.1f;
        var view = obj.AddComponent<BusView>();
        view.Offset = offset;
        view.LookAt = look;
        view.FromFront = fromFront;
        view.Level = level;
        obj.SetActive(false);
        return obj;
    }

    private static readonly Material Cabin = new("cabin", new Color(0.16f, 0.17f, 0.19f));
    private static readonly Material Wheel = new("cabin-wheel", new Color(0.05f, 0.05f, 0.06f));
    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "cabin-box");

    /// <summary>The frame of the windscreen seen from the driver's seat: dashboard, wheel, pillars and roof edge.</summary>
    private static void Cab(SceneObject camera)
    {
        // The driver sits on the bus's left; the rest of the cab lies to the right (local -X).
        Part(camera, "Dashboard", new Vector3(-0.6f, -0.62f, 0.95f), new Vector3(3.2f, 0.3f, 0.5f), Cabin);
        Part(camera, "Pillar", new Vector3(1.0f, 0f, 0.95f), new Vector3(0.07f, 1.6f, 0.07f), Cabin);
        Part(camera, "Roof edge", new Vector3(-0.6f, 0.6f, 0.95f), new Vector3(3.2f, 0.16f, 0.3f), Cabin);
        // The steering wheel: a rim of short pieces round a hub, leaning back towards the driver.
        var wheel = camera.CreateChild("Steering wheel", new Vector3(0f, -0.4f, 0.66f));
        wheel.Transform.LocalRotation = MathUtil.Euler(-25f, 0, 0);
        const int pieces = 16;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.PI * 2 / pieces;
            var rim = wheel.CreateChild("Rim", new Vector3(MathF.Cos(a) * 0.22f, MathF.Sin(a) * 0.22f, 0));
            rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2);
            rim.Transform.LocalScale = new Vector3(0.095f, 0.035f, 0.035f);
            MeshRenderer.Add(rim, UnitBox, Wheel);
        }
        Part(wheel, "Spoke", Vector3.Zero, new Vector3(0.44f, 0.03f, 0.02f), Wheel);
        DashboardLamps.Add(camera);
    }

    private static void Part(SceneObject parent, string name, Vector3 local, Vector3 size, Material material, float pitch = 0)
    {
        var part = parent.CreateChild(name, local);
        part.Transform.LocalScale = size;
        if (pitch != 0) part.Transform.LocalRotation = MathUtil.Euler(pitch, 0, 0);
        MeshRenderer.Add(part, UnitBox, material);
    }
}
