/*
 * Builds the main menu and the level list, and carries the player's choices into the game through
 * the preference store. Each builder creates a PlainMenu and hands it to the buttons with a method
 * name as text. Choose stores the mode before the level list opens; Play reads it back to pick the
 * level key and the gameplay scene. Both end in Go, as Back does, which passes through the Loading
 * scene.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>Simple menus: pick a mode, then a level of it (the full menus replace these).</summary>
public static class PlainMenus
{
    public static void Register(SceneDirector director)
    {
        director.Register(SceneNames.MainMenu, BuildMainMenu);
        director.Register(SceneNames.LevelSelection, BuildLevelSelection);
        director.Register(SceneNames.CarSelection, BuildLevelSelection);
    }

    private static void BuildMainMenu(Scene scene)
    {
        SoundScene.AddSoundManager(scene);
        var menu = scene.CreateObject("Menu").AddComponent<PlainMenu>();
        var canvas = GameUi.Canvas(scene);
        GameUi.Backdrop(canvas, "Backdrop", new Engine.Rendering.Color(0.09f, 0.16f, 0.30f));
        UIBuilder.Label(canvas, "Title", "BUSLINE", Anchor.Top, new Vector2(0, 120), new Vector2(800, 110), 96f, GameUi.Accent).Bold = true;
        GameUi.Wide(canvas, "Career", "Career", Anchor.Center, new Vector2(0, -40), menu, nameof(PlainMenu.Career));
        GameUi.Wide(canvas, "HillDrive", "Hill drive", Anchor.Center, new Vector2(0, 50), menu, nameof(PlainMenu.HillDrive));
        GameUi.Wide(canvas, "StuntDrive", "Stunt", Anchor.Center, new Vector2(0, 140), menu, nameof(PlainMenu.Stunt));
    }

    private static void BuildLevelSelection(Scene scene)
    {
        SoundScene.AddSoundManager(scene);
        var menu = scene.CreateObject("Menu").AddComponent<PlainMenu>();
        var canvas = GameUi.Canvas(scene);
        GameUi.Backdrop(canvas, "Backdrop", new Engine.Rendering.Color(0.09f, 0.16f, 0.30f));
        UIBuilder.Label(canvas, "Title", "CHOOSE A LEVEL", Anchor.Top, new Vector2(0, 100), new Vector2(800, 80), 60f, GameUi.Accent).Bold = true;
        // Each button names its method by number, so n = 2 needs PlainMenu.Level2, and a higher
        // bound needs a matching method. The offsets come to 30 and 120.
        for (int n = 1; n <= 2; n++)
            GameUi.Wide(canvas, "Level" + n, "Level " + n, Anchor.Center, new Vector2(0, -60 + n * 90), menu, "Level" + n);
        GameUi.Wide(canvas, "Back", "Back", Anchor.BottomLeft, new Vector2(200, -70), menu, nameof(PlainMenu.Back), GameUi.Calm, 220);
    }
}

/// <summary>The operations of the simple menus.</summary>
public sealed class PlainMenu : Component
{
    public void Career() => Choose(PrefKeys.ModeCareer);
    public void HillDrive() => Choose(PrefKeys.ModeHillDrive);
    public void Stunt() => Choose(PrefKeys.ModeStunt);
    public void Level1() => Play(1);
    public void Level2() => Play(2);

    public void Back() => Go(LoadingScr.MainMenu);

    private void Choose(int mode)
    {
        Context.Store.SetInt(PrefKeys.Mode, mode);
        // Zero counts as no bus chosen and becomes bus 1; any other stored number is kept.
        if (Context.Store.GetInt(PrefKeys.Bus) == 0) Context.Store.SetInt(PrefKeys.Bus, 1);
        Go(LoadingScr.LevelSelection);
    }

    private void Play(int n)
    {
        int mode = Context.Store.GetInt(PrefKeys.Mode);
        // Each mode keeps its level under its own key. A mode that is neither career nor stunt
        // counts as hill drive, as in PrepareTarget.Pick.
        Context.Store.SetInt(mode == PrefKeys.ModeCareer ? PrefKeys.Career : mode == PrefKeys.ModeStunt ? PrefKeys.Stunt : PrefKeys.HillDriving, n);
        Go(mode == PrefKeys.ModeStunt ? LoadingScr.GamePlay2 : LoadingScr.GamePlay);
    }

    private void Go(int target)
    {
        SoundManager.instance?.clickSoundPlay();
        // Set before the load, because PrepareTarget reads this number when it starts to find the
        // scene to build.
        LoadingScr.loadinteger = target;
        Context.Director.LoadScene(SceneNames.Loading);
    }
}
