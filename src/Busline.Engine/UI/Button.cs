using System.Reflection;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>
/// A button bound to a parameterless operation of a component. The topmost visible button under the pointer takes
/// a click (press and release over it); keyboard and gamepad can focus and press it. Its look is the
/// <see cref="Image"/> on the same object, tinted while hovered, focused, pressed or not interactable.
/// </summary>
public sealed class Button : UIElement
{
    private bool _interactable = true;

    /// <summary>The component whose operation the button calls.</summary>
    public Component? Target { get; private set; }

    /// <summary>The name of the operation it calls.</summary>
    public string? Operation { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.7f);

    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer (and still under it) or by the key or gamepad button that pressed it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Selected by keyboard or gamepad navigation.</summary>
    public bool IsFocused => Context.UI.FocusedButton == this;

    /// <summary>How often the button has been clicked.</summary>
    public int ClickCount { get; private set; }

    /// <summary>The tint that its image takes now.</summary>
    public Color CurrentTint =>
        !_interactable ? DisabledTint
        : IsPressed ? PressedTint
        : IsHovered || (IsFocused && Context.UI.ShowFocus) ? HoverTint
        : Color.White;

    /// <summary>Binds the button to an operation of a component; the operation must exist.</summary>
    public Button Bind(Component target, string operation)
    {
        MethodInfo? method = FindOperation(target.GetType(), operation);
        if (method == null)
            throw new MissingMethodException($"{target.GetType().Name} has no parameterless operation \"{operation}\" to bind to a button.");
        Target = target;
        Operation = operation;
        return this;
    }

    public void Unbind()
    {
        Target = null;
        Operation = null;
    }

    /// <summary>Calls the bound operation, as a click does.</summary>
    public void Click()
    {
        ClickCount++;
        if (Target != null && Operation != null) Target.CallOperation(Operation);
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
