/*
 * Assembles the stunt scene in one pass: park and bus, level roots, camera and controls, then the
 * HUD, whose parts are finally handed to the manager created near the start.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.level;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>"GamePlay2": stunt levels, with the stunt bus and every stunt level root switched off until the manager picks one.</summary>
public static class GamePlay2Scene
{
    public static void Build(Scene scene)
    {
        var content = ContentCatalog.Current;
        GameWorlds.Lighting(scene, content, content.Stunt);
        SoundScene.AddSoundManager(scene);
        // Made early because the level roots, the HUD and the presentation below take this
        // component or its levels as an argument.
        var manager = scene.CreateObject("GameManage2").AddComponent<GameManage2>();

        var park = scene.CreateObject("StuntPark");
        var busPark = GameWorlds.Build(park, content, content.Stunt);
        // Needs the busPark that building the park returns, so the park comes first.
        BusFactory.CreateBus(scene, 2, busPark, 0, null, "StuntBus");
        var roots = scene.CreateObject("Stunt levels");
        GameWorlds.Levels(roots, "StuntLevel", content.Stunt, manager.levels);

        BusFactory.CreateDrivingCamera(scene);
        BusFactory.CreateControlsOverlay(scene);

        var hud = LevelHud.Build(scene, manager);
        LevelPresentation.AddToGamePlay2(scene, manager);
        // The HUD takes the manager to be built, so these references can be filled in only once it
        // exists.
        manager.timetext = hud.Countdown;
        manager.coins = hud.Cash;
        manager.pausepanel = hud.PausePanel;
        manager.missionfailedpanel = hud.FailedPanel;
        manager.missioncompletepanel = hud.CompletePanel;
    }
}
