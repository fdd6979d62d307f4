using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.presentation;

/// <summary>A key, or the keys and gamepad button bound to an action, that press the button on this object while it is shown.</summary>
public sealed class KeyShortcut : Component
{
    public Key Key = Key.C;

    /// <summary>When set, the bindings of this action press the button instead of <see cref="Key"/>.</summary>
    public InputAction? Action;

    private Button? _button;

    protected override void Awake() => _button = SceneObject.GetComponent<Button>();

    protected override void Update()
    {
        var input = Context.Input;
        bool pressed = Action is InputAction action ? input.WasPressed(action) : input.WasKeyPressed(Key);
        if (_button == null || !pressed) return;
        if (_button.IsShown && _button.Interactable) _button.Click();
    }
}
