using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.presentation;

/// <summary>A key that presses the button on this object, while the button is shown.</summary>
public sealed class KeyShortcut : Component
{
    public Key Key = Key.C;

    private Button? _button;

    protected override void Awake() => _button = SceneObject.GetComponent<Button>();

    protected override void Update()
    {
        if (_button == null || !Context.Input.WasKeyPressed(Key)) return;
        if (_button.IsShown && _button.Interactable) _button.Click();
    }
}
