using Busline.Driving.Vehicle;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// "GamePlay": career and hill-drive levels. Both mode roots, the three hill-drive buses, the career bus and every
/// level root start switched off; the level manager switches on what the stored mode and level name.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        WorldKit.Lighting(scene, new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.55f, 0.85f));
        SoundScene.AddSoundManager(scene);
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();

        // The driving view comes first: the stops of the levels hold it and switch it off and on.
        BusFactory.CreateDrivingCamera(scene);
        var controls = BusFactory.CreateControlsOverlay(scene);

        var career = scene.CreateObject("CareerMode");
        var city = career.CreateChild("City");
        SmallCity.BuildWorld(city);
        Ambience.Add(city, AmbienceKind.City);
        StaticBatching.Combine(city);
        var careerBus = BusFactory.CreateBus(scene, 1, SmallCity.BusPark, 0, career, "CareerBus");
        for (int n = 1; n <= SmallCity.LevelCount; n++)
        {
            var level = career.CreateChild("CareerLevel" + n);
            SmallCity.BuildLevel(level, n);
            level.SetActive(false);
            manager.careerlevels.Add(level);
        }

        var hill = scene.CreateObject("HillDriveMode");
        var mountains = hill.CreateChild("Mountains");
        SmallMountain.BuildWorld(mountains);
        Ambience.Add(mountains, AmbienceKind.Mountains);
        StaticBatching.Combine(mountains);
        var buses = new SceneObject[3];
        for (int b = 0; b < 3; b++)
        {
            buses[b] = BusFactory.CreateBus(scene, b + 1, new System.Numerics.Vector3(0, 0.05f, -10), 0, hill, "Bus" + (b + 1));
            buses[b].AddComponent<parkinghit>();
            buses[b].SetActive(false);
        }
        for (int n = 1; n <= SmallMountain.LevelCount; n++)
        {
            var level = hill.CreateChild("HillLevel" + n);
            SmallMountain.BuildLevel(level, n);
            level.SetActive(false);
            manager.hilldrivinglevels.Add(level);
        }

        Cutscenes.AddToCareer(manager.careerlevels, careerBus, controls);

        var hud = LevelHud.Build(scene, manager);
        // The steering choice comes up first; its start step holds time until the player picks one.
        ControlsPanel.Add(hud.Canvas);
        LevelPresentation.AddToGamePlay(scene, manager);
        manager.timetext = hud.Countdown;
        manager.coins = hud.Cash;
        manager.pausepanel = hud.PausePanel;
        manager.missionfailedpanel = hud.FailedPanel;
        manager.missioncompletepanel = hud.CompletePanel;
        manager.careermode = career;
        manager.hilldrivingmode = hill;
        manager.bus1 = buses[0];
        manager.bus2 = buses[1];
        manager.bus3 = buses[2];
        career.SetActive(false);
        hill.SetActive(false);
    }
}
