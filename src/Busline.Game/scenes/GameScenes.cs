using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>Registers every scene of the game with the scene director.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens on.</summary>
    public const string First = SceneNames.Splash;

    public static void Register(SceneDirector director)
    {
        director.Register(SceneNames.Splash, SplashScene.Build);
        director.Register(SceneNames.Loading, LoadingScene.Build);
        director.Register(SceneNames.GamePlay, GamePlayScene.Build);
        director.Register(SceneNames.GamePlay2, GamePlay2Scene.Build);
        MenuScenes.Register(director);
    }
}
