/*
 * Polls VehicleSettings.MobileControlType at the start and in every LateUpdate, then repaints the
 * three button images and the label from it. Code that changes the setting therefore needs no call
 * into this component.
 */
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.menus;

namespace Busline.Game.scenes;

/// <summary>Marks the steering control in force: its button in green, and its name on a label.</summary>
public sealed class SteeringMark : Component
{
    public Image? buttonsImage;
    public Image? tiltImage;
    public Image? wheelImage;
    public Label? current;

    /// <summary>
    /// TouchButtons falls to the default along with any unlisted value; such a value would read
    /// "Buttons" while Refresh leaves all three images white.
    /// </summary>
    public static string NameOf(MobileControlType type) => type switch
    {
        MobileControlType.SteeringWheel => "Wheel",
        MobileControlType.Tilt => "Tilt",
        _ => "Buttons",
    };

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var type = VehicleSettings.MobileControlType;
        // Each reference is optional, and white is rewritten too, so another tint set on these
        // images does not last.
        if (buttonsImage != null) buttonsImage.Color = type == MobileControlType.TouchButtons ? GraphicsSetings.Green : Color.White;
        if (tiltImage != null) tiltImage.Color = type == MobileControlType.Tilt ? GraphicsSetings.Green : Color.White;
        if (wheelImage != null) wheelImage.Color = type == MobileControlType.SteeringWheel ? GraphicsSetings.Green : Color.White;
        if (current != null) current.Text = NameOf(type);
    }
}
