using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.level;
using Busline.Game.presentation;

namespace Busline.Game.scenes;

/// <summary>
/// What the gameplay scenes show besides the driving itself: the guidance arrow above every bus and the gates of
/// every level's route, the camera button with each level's two extra views, the radio, and (in hill drive) the
/// opening fly-over. Career cutscenes are added by <see cref="Cutscenes"/>.
/// </summary>
public static class LevelPresentation
{
    /// <summary>"GamePlay": career and hill-drive levels; arrows and gates under the tag "checkpoint".</summary>
    public static void AddToGamePlay(Scene scene, GameManager manager)
    {
        var (controls, driveCamera) = Common(scene);
        foreach (var level in manager.careerlevels)
        {
            if (level.FindChild("Checkpoints") == null) Guidance.AddGates(level, DirectionalArrow.Tag, active: true);
            CameraViews.AddToLevel(level);
        }
        for (int i = 0; i < manager.hilldrivinglevels.Count; i++)
        {
            var level = manager.hilldrivinglevels[i];
            Guidance.AddGates(level, DirectionalArrow.Tag, active: true, roadWidth: 10f);
            CameraViews.AddToLevel(level);
            OpeningShot.Add(level, controls, driveCamera, "HILL DRIVE  ·  LEVEL " + (i + 1), HillTitle(i + 1), HillMission(i + 1));
        }
        AddArrows<DirectionalArrow>(scene, 5.6f, 20f);
    }

    /// <summary>"GamePlay2": stunt levels; arrows and gates under the tag "checkpoint1".</summary>
    public static void AddToGamePlay2(Scene scene, GameManage2 manager)
    {
        Common(scene);
        foreach (var level in manager.levels)
        {
            Guidance.AddGates(level, Dir2.Tag, active: true);
            CameraViews.AddToLevel(level);
        }
        // The stunt chase camera rides lower: the arrow sits lower and leans back further.
        AddArrows<Dir2>(scene, 4.7f, 32f);
    }

    public static string HillTitle(int level) => level == 1 ? "Ridge Road" : "The Narrow Lane";

    public static string HillMission(int level) => level == 1
        ? "Climb the ridge road to the bend at the top before the clock runs out. One wheel over the edge and it is a long way down."
        : "Climb the ridge and thread the bus through the lane of cones to the parking bay. Every cone you hit costs you.";

    private static (SceneObject Controls, SceneObject DriveCamera) Common(Scene scene)
    {
        var controls = scene.FindComponent<DrivingControlsOverlay>(includeInactive: true)!.SceneObject;
        var driveCamera = scene.FindComponent<DrivingCamera>(includeInactive: true)!.SceneObject;
        var buttons = CameraViews.ButtonsCanvas(controls);
        CameraViews.AddSwitching(scene, driveCamera, buttons);
        RadioPanel.Add(scene, buttons);
        return (controls, driveCamera);
    }

    private static void AddArrows<T>(Scene scene, float height, float lean) where T : Component, new()
    {
        var buses = new List<BusVehicle>();
        scene.GetComponents(buses, includeInactive: true);
        foreach (var bus in buses) Guidance.AddArrow<T>(bus.SceneObject, height, lean);
    }
}
