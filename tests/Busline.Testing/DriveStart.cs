using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Testing;

/// <summary>Comes to a gameplay level as a player does: the mode and level chosen in the store, the scene loaded, a steering picked.</summary>
internal static class DriveStart
{
    public static void Open(HeadlessHost host, int mode, string levelKey, string unlockKey, int level)
    {
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level);
        store.SetInt(unlockKey, level);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons"); // the steering choice holds time until one is picked
        host.Step();
    }
}
