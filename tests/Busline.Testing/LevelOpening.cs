using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Testing;

/// <summary>Comes to a level's gameplay scene as a player does: the mode, the level and the bus chosen in the store, the scene loaded.</summary>
public static class LevelOpening
{
    public static void Open(HeadlessHost host, LevelCase level, bool pickSteering = true)
    {
        var (mode, levelKey, unlockKey, scene) = level.Mode switch
        {
            PlayMode.Career => (PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay),
            PlayMode.Hill => (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, SceneNames.GamePlay),
            _ => (PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, SceneNames.GamePlay2),
        };
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level.Level);
        store.SetInt(unlockKey, level.Level);
        store.SetInt(PrefKeys.Cash, 1000);
        if (level.Mode == PlayMode.Hill) store.SetInt(PrefKeys.Bus, level.Bus);
        host.LoadScene(scene);
        host.Step();
        if (!pickSteering) return;
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
    }
}
