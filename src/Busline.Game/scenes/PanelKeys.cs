using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>
/// Keyboard and gamepad help for one panel: Esc (or the gamepad's B) goes back while the panel is shown, and the
/// panel's first button takes the focus as the panel opens when the player is steering the menus by keys. A panel
/// that holds the game has a default: its first button is focused whenever the panel opens, and Enter, Space or the
/// gamepad's A press the focused button even after the mouse has moved.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>What going back does on this panel (none: Esc does nothing here).</summary>
    public Action? back;

    /// <summary>Focused when the panel opens while keys are in use (always, for a panel with a default).</summary>
    public Button? first;

    /// <summary>Picks the button to focus as the panel opens instead of <see cref="first"/> (the current choice).</summary>
    public Func<Button?>? pickFirst;

    /// <summary>The first button is the panel's default: focused on opening, pressed by Enter, Space or A.</summary>
    public bool hasDefault;

    /// <summary>While any of these is shown, a panel over this one takes the keys.</summary>
    public List<SceneObject> blockers = new();

    private bool _fieldFocusedLastFrame;

    protected override void OnEnable()
    {
        if (!Scene.IsBuilding) FocusFirst();
    }

    /// <summary>A panel with a default that is shown from the scene's start takes the focus in its first frame.</summary>
    protected override void Start()
    {
        if (hasDefault) FocusFirst();
    }

    private void FocusFirst()
    {
        var target = pickFirst?.Invoke() ?? first;
        if (target != null && (hasDefault || Context.UI.ShowFocus)) Context.UI.Focus(target);
    }

    protected override void Update()
    {
        var input = Context.Input;
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i].ActiveInHierarchy) return;
        if (hasDefault) PressDefault(input);

        bool pressed = input.WasKeyPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.B);
        // Esc in the name field only lets go of the field.
        if (!pressed || _fieldFocusedLastFrame || back == null) return;
        // One Esc goes back one step, even when the panel it opens also listens.
        if (!Context.UI.TakeBack()) return;
        back();
    }

    /// <summary>
    /// The menus press a focused button that shows its focus; once the mouse has moved the focus is hidden, and then
    /// the default (or the button that still has the focus) is pressed here.
    /// </summary>
    private void PressDefault(InputState input)
    {
        var ui = Context.UI;
        if ((ui.ShowFocus && ui.FocusedButton != null) || ui.KeyPressesHeld) return;
        bool alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        bool press = (!alt && (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))) || input.WasButtonPressed(GamepadButton.A);
        if (!press || ui.FocusedTextField != null) return;
        var target = ui.FocusedButton ?? pickFirst?.Invoke() ?? first;
        if (target != null && target.IsShown && target.Interactable) target.Click();
    }

    protected override void LateUpdate() => _fieldFocusedLastFrame = Context.UI.FocusedTextField != null;
}
