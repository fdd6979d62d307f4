using Busline.Engine.Hosting;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The real "GamePlay" scene on a stored mode, level and bus, past the steering choice that holds time.</summary>
internal static class PlayedLevel
{
    public static HeadlessHost Start(int mode, string levelKey, int level, int bus = 1)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(levelKey, level);
        store.SetInt(PrefKeys.Bus, bus);
        host.LoadScene(SceneNames.GamePlay);
        host.Step();
        host.PressButton("SteerButtons");
        host.Step();
        return host;
    }
}
