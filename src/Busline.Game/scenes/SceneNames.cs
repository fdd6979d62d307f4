/*
 * Holds the scene names as shared constants, so that registering a scene and loading it by name
 * use the same string.
 */
namespace Busline.Game.scenes;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string Loading = "Loading";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string CarSelection = "CarSelection";
    public const string GamePlay = "GamePlay";
    public const string GamePlay2 = "GamePlay2";
}
