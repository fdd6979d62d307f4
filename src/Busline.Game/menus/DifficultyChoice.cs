using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Game.menus;

/// <summary>
/// The settings screen's difficulty button: it shows "Standard" or "Relaxed" and switches between them, stored at
/// once. Relaxed gives a longer countdown and switches the steering assist on.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public Label? text;

    protected override void Start() => Show();

    private void Show()
    {
        if (text != null) text.Text = Difficulty.Name(Difficulty.Current(Context.Store));
    }

    public void DifficultyToggle()
    {
        SoundManager.instance?.clickSoundPlay();
        var store = Context.Store;
        Difficulty.Set(store, Difficulty.Current(store) == DifficultyLevel.Relaxed ? DifficultyLevel.Standard : DifficultyLevel.Relaxed);
        Show();
    }

    /// <summary>
    /// The button ("DifficultyButton") at a place on a settings sheet, its component on the settings panel. A locked
    /// one only shows the difficulty (over a paused level, whose countdown and records keep the one it started with).
    /// </summary>
    public static DifficultyChoice Add(SceneObject panel, SceneObject sheet, Vector2 at, bool locked = false)
    {
        var choice = panel.AddComponent<DifficultyChoice>();
        var button = MenuArt.Choice(sheet, "DifficultyButton", "Standard", Anchor.Center, at, new Vector2(200, 60), choice, nameof(DifficultyToggle));
        button.Interactable = !locked;
        choice.text = button.SceneObject.FindChild("DifficultyButton Text")!.GetComponent<Label>();
        return choice;
    }
}
