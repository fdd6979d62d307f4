using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Game.foundations;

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

    /// <summary>
    /// The scene's own sound manager with the menu tune (looping) and the click. The first one started stays for the
    /// whole run; in later scenes it removes itself at once, so the music never doubles or restarts.
    /// </summary>
    public static SoundManager AddSoundManager(Scene scene)
    {
        var obj = scene.CreateObject("SoundManager");
        var manager = obj.AddComponent<SoundManager>();
        var music = obj.CreateChild("MenuMusic").AddComponent<AudioSource>();
        music.Clip = scene.Context.Sounds.MenuTune;
        music.Loop = true;
        var click = obj.CreateChild("Click").AddComponent<AudioSource>();
        click.Clip = scene.Context.Sounds.Click;
        manager.menuSound = music;
        manager.clickSound = click;
        return manager;
    }
}
