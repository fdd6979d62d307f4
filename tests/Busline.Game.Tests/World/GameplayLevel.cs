using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Busline.Game.world.data;
using Busline.Testing;

namespace Busline.Game.Tests.World;

/// <summary>Opens any level's gameplay scene headless, as a player comes to it: its mode and number chosen in the store.</summary>
internal static class GameplayLevel
{
    public static HeadlessHost Open(LevelData level, bool pickSteering)
    {
        var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var mode = level.Mode switch
        {
            ContentLoader.Career => PlayMode.Career,
            ContentLoader.Hill => PlayMode.Hill,
            _ => PlayMode.Stunt,
        };
        LevelOpening.Open(host, new LevelCase(mode, level.Number), pickSteering);
        return host;
    }
}
