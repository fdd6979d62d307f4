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
        button.SceneObject.AddComponent<KeyShortcut>().Key = Key.C;
        return switching;
    }

    /// <summary>A level's two extra views (switched off) and the component that hands them over when the level starts.</summary>
    public static camcollectscript AddToLevel(SceneObject levelRoot)
    {
        var holder = levelRoot.CreateChild("Camera views");
        var collect = holder.AddComponent<camcollectscript>();
        collect.came1 = View(holder, "DriverView", new Vector3(0.62f, 2.3f, 0.25f), new Vector3(0.5f, 1.6f, 30f), fromFront: true, level: false, 68f);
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
}
