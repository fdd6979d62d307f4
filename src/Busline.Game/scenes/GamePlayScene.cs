using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Game.level;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// "GamePlay": career and hill-drive levels. The scene holds the world of the mode the player picked and only that:
/// for career the city with the career bus and the career level roots, for hill drive the mountains with every
/// hill-drive bus and the hill level roots. The mode's root, its buses and every level root start switched off;
/// the level manager switches on what the stored mode and level name. The worlds and levels come from the content
/// files; a level whose file has a fault gets a stand-in root.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        var content = ContentCatalog.Current;
        bool career = PrepareTarget.Pick.For(scene).Career;
        GameWorlds.Lighting(scene, content, career ? content.Career : content.Hill);
        SoundScene.AddSoundManager(scene);
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();

        // The driving view comes first: the stops of the levels hold it and switch it off and on.
        BusFactory.CreateDrivingCamera(scene);
        var controls = BusFactory.CreateControlsOverlay(scene);

        var mode = career ? Career(scene, content, manager, controls) : Hill(scene, content, manager);

        var hud = LevelHud.Build(scene, manager);
        LevelPresentation.AddToGamePlay(scene, manager, content.Career, content.Hill);
        manager.timetext = hud.Countdown;
        manager.coins = hud.Cash;
        manager.pausepanel = hud.PausePanel;
        manager.missionfailedpanel = hud.FailedPanel;
        manager.missioncompletepanel = hud.CompletePanel;
        mode.SetActive(false);
    }

    /// <summary>The city, the career bus, the career level roots and their cutscenes.</summary>
    private static SceneObject Career(Scene scene, ContentCatalog content, GameManager manager, SceneObject controls)
    {
        var career = scene.CreateObject("CareerMode");
        var cityPark = GameWorlds.Build(career, content, content.Career);
        var careerBus = BusFactory.CreateBus(scene, 1, cityPark, 0, career, "CareerBus");
        GameWorlds.Levels(career, "CareerLevel", content.Career, manager.careerlevels);
        Cutscenes.AddToCareer(manager.careerlevels, content.Career, careerBus, controls);
        manager.careermode = career;
        return career;
    }

    /// <summary>The mountains, one switched-off bus of each model of the roster and the hill level roots.</summary>
    private static SceneObject Hill(Scene scene, ContentCatalog content, GameManager manager)
    {
        var hill = scene.CreateObject("HillDriveMode");
        var hillPark = GameWorlds.Build(hill, content, content.Hill);
        var buses = new SceneObject[BusModel.Roster.Count];
        for (int b = 0; b < buses.Length; b++)
        {
            buses[b] = BusFactory.CreateBus(scene, b + 1, hillPark, 0, hill, "Bus" + (b + 1));
            buses[b].AddComponent<parkinghit>();
            buses[b].SetActive(false);
        }
        GameWorlds.Levels(hill, "HillLevel", content.Hill, manager.hilldrivinglevels);
        manager.hilldrivingmode = hill;
        manager.buses.AddRange(buses);
        manager.bus1 = buses.Length > 0 ? buses[0] : null;
        manager.bus2 = buses.Length > 1 ? buses[1] : null;
        manager.bus3 = buses.Length > 2 ? buses[2] : null;
        return hill;
    }
}
