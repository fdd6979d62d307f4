using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;
using Busline.Game.world.data;

namespace Busline.Game.Tests.World;

/// <summary>Opens any level's gameplay scene headless, as a player comes to it: its mode and number chosen in the store.</summary>
internal static class GameplayLevel
{
    public static HeadlessHost Open(LevelData level, bool pickSteering)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        var (code, key, unlock, scene) = level.Mode switch
        {
            ContentLoader.Career => (PrefKeys.ModeCareer, PrefKeys.Career, PrefKeys.UnlockedCareer, SceneNames.GamePlay),
            ContentLoader.Hill => (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, PrefKeys.UnlockedHillDrive, SceneNames.GamePlay),
            _ => (PrefKeys.ModeStunt, PrefKeys.Stunt, PrefKeys.UnlockedStunt, SceneNames.GamePlay2),
        };
        store.SetInt(PrefKeys.Mode, code);
        store.SetInt(key, level.Number);
        store.SetInt(unlock, level.Number);
        store.SetInt(PrefKeys.Cash, 1000);
        host.LoadScene(scene);
        host.Step();
        if (pickSteering)
        {
            host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
            host.Step();
        }
        return host;
    }
}
