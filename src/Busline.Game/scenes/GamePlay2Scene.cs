using Busline.Driving.Vehicle;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>"GamePlay2": stunt levels, with the stunt bus and every stunt level root switched off until the manager picks one.</summary>
public static class GamePlay2Scene
{
    public static void Build(Scene scene)
    {
        WorldKit.Lighting(scene, new Color(0.78f, 0.82f, 0.88f), new Color(0.3f, 0.5f, 0.85f));
        SoundScene.AddSoundManager(scene);
        var manager = scene.CreateObject("GameManage2").AddComponent<GameManage2>();

        var park = scene.CreateObject("StuntPark");
        SmallStuntPark.BuildWorld(park);
        Ambience.Add(park, AmbienceKind.Park);
        StaticBatching.Combine(park);
        BusFactory.CreateBus(scene, 2, SmallStuntPark.BusStart, 0, null, "StuntBus");
        for (int n = 1; n <= SmallStuntPark.LevelCount; n++)
        {
            var level = scene.CreateObject("StuntLevel" + n);
            SmallStuntPark.BuildLevel(level, n);
            level.SetActive(false);
            manager.levels.Add(level);
        }

        BusFactory.CreateDrivingCamera(scene);
        BusFactory.CreateControlsOverlay(scene);

        var hud = LevelHud.Build(scene, manager);
        // The steering choice comes up first; its start step holds time until the player picks one.
        ControlsPanel.Add(hud.Canvas);
        LevelPresentation.AddToGamePlay2(scene, manager);
        manager.timetext = hud.Countdown;
        manager.coins = hud.Cash;
        manager.pausepanel = hud.PausePanel;
        manager.missionfailedpanel = hud.FailedPanel;
        manager.missioncompletepanel = hud.CompletePanel;
    }
}
