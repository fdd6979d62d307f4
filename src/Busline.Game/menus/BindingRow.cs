using Busline.Engine.Core;
using Busline.Engine.Input;

namespace Busline.Game.menus;

/// <summary>One action's row on the remapping screen: its key and gamepad buttons start listening for a new binding.</summary>
public sealed class BindingRow : Component
{
    public InputAction action;
    public KeyRemapping? remapping;

    public void ChangeKey() => remapping?.Listen(action, pad: false);

    public void ChangePad() => remapping?.Listen(action, pad: true);
}
