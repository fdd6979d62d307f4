using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.level;
using Busline.Game.presentation;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// What the gameplay scenes show besides the driving itself: the guidance arrow above every bus and the gates of
/// every level's route, the camera button with each level's two extra views, the radio, (in hill drive) the opening
/// fly-over, and in career levels without a cutscene the title and a flight along the route. Career cutscenes are
/// added by <see cref="Cutscenes"/>.
/// </summary>
public static class LevelPresentation
{
    /// <summary>"GamePlay": career and hill-drive levels; arrows and gates under the tag "checkpoint".</summary>
    public static void AddToGamePlay(Scene scene, GameManager manager, IReadOnlyList<LevelSlot> careerSlots, IReadOnlyList<LevelSlot> hillSlots)
    {
        var (controls, driveCamera) = Common(scene);
        for (int i = 0; i < manager.careerlevels.Count; i++)
        {
            var level = manager.careerlevels[i];
            if (level.FindChild("Checkpoints") == null) Guidance.AddGates(level, DirectionalArrow.Tag, active: true);
            CameraViews.AddToLevel(level);
            // A level without a cutscene still opens with its title and says where to go.
            if (careerSlots[i].Level is { } data && level.FindChild("Cutscene") == null)
                LevelIntro.Add(level, controls, driveCamera, "CAREER  ·  LEVEL " + data.Number, data.Title, data.Mission, data.Countdown ?? LevelCountdown.Career);
        }
        for (int i = 0; i < manager.hilldrivinglevels.Count; i++)
        {
            var level = manager.hilldrivinglevels[i];
            if (hillSlots[i].Level is not { } data) continue;
            Guidance.AddGates(level, DirectionalArrow.Tag, active: true, roadWidth: level.GetComponent<LevelRoute>()?.GateWidth ?? 10f);
            CameraViews.AddToLevel(level);
            OpeningShot.Add(level, controls, driveCamera, "HILL DRIVE  ·  LEVEL " + data.Number, data.Title, data.Mission, data.Countdown ?? LevelCountdown.Hill);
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

    private static (SceneObject Controls, SceneObject DriveCamera) Common(Scene scene)
    {
        var controls = scene.FindComponent<DrivingControlsOverlay>(includeInactive: true)!.SceneObject;
        var driveCamera = scene.FindComponent<DrivingCamera>(includeInactive: true)!.SceneObject;
        var buttons = CameraViews.ButtonsCanvas(controls);
        CameraViews.AddSwitching(scene, driveCamera, buttons);
        RadioPanel.Add(scene, buttons);
        scene.CreateObject("IntroSkip").AddComponent<IntroSkip>();
        return (controls, driveCamera);
    }

    private static void AddArrows<T>(Scene scene, float height, float lean) where T : Component, new()
    {
        var buses = new List<BusVehicle>();
        scene.GetComponents(buses, includeInactive: true);
        foreach (var bus in buses) Guidance.AddArrow<T>(bus.SceneObject, height, lean);
    }
}
