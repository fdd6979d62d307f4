using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>Registers the menu scenes: the main menu, level selection and bus selection.</summary>
public static class MenuScenes
{
    public static void Register(SceneDirector director)
    {
        director.Register(SceneNames.MainMenu, MainMenuScene.Build);
        director.Register(SceneNames.LevelSelection, LevelSelectionScene.Build);
        director.Register(SceneNames.CarSelection, CarSelectionScene.Build);
    }
}
