using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.menus;

namespace Busline.Game.scenes;

/// <summary>The steering-control choice (touch buttons, tilt or a steering wheel) as a panel over a canvas.</summary>
public static class ControlsPanel
{
    public const string Name = "ControlsPanel";

    /// <summary>
    /// Adds the panel to a canvas, drawn over everything already on it. In a gameplay scene it is shown from the
    /// start: its component's start step practically stops game time until a choice is made, so build the canvas after
    /// the level manager's object (start steps run in scene order, and the level manager sets running time).
    /// Returns the panel's component; its <see cref="CONTROLS.control"/> is the panel's root.
    /// </summary>
    public static CONTROLS Add(SceneObject canvas, bool startShown = true)
    {
        var root = UIBuilder.Fill(canvas, Name);
        var controls = root.AddComponent<CONTROLS>();
        controls.control = root;

        // In a level it is the first thing the player sees, so the keys and gamepad buttons are listed under the choice.
        bool legend = startShown;
        GameUi.Backdrop(root, Name + " Dim", new Color(0.02f, 0.03f, 0.07f, 0.78f));
        var sheet = UIBuilder.Panel(root, Name + " Sheet", Anchor.Center, Vector2.Zero, new Vector2(1000, legend ? 700 : 470), GameUi.Sheet);
        var sheetImage = sheet.GetComponent<Image>()!;
        sheetImage.OutlineColor = GameUi.Accent;
        sheetImage.OutlineWidth = 4f;
        MenuArt.Title(sheet, Name + " Title", "HOW DO YOU WANT TO STEER?", Anchor.Top, new Vector2(0, 26), new Vector2(940, 60), 44f, GameUi.Accent);
        UIBuilder.Label(sheet, Name + " Hint", "Keyboard and gamepad always steer too. Enter keeps the choice that is lit up.",
            Anchor.Top, new Vector2(0, 84), new Vector2(900, 32), 22f, GameUi.Muted);

        var size = legend ? new Vector2(280, 236) : new Vector2(280, 260);
        float y = legend ? -112 : 55;
        var buttons = Option(sheet, "SteerButtons", "BUTTONS", "Left and right buttons beside the pedals", UIIcon.ArrowLeft, new Vector2(-310, y), size, controls, nameof(CONTROLS.buttons));
        var tilt = Option(sheet, "SteerTilt", "TILT", "Steer by where the pointer or stick leans", UIIcon.Restart, new Vector2(0, y), size, controls, nameof(CONTROLS.tilt));
        var wheel = Option(sheet, "SteerWheel", "WHEEL", "Turn an on-screen steering wheel", UIIcon.SteeringWheel, new Vector2(310, y), size, controls, nameof(CONTROLS.steering));
        if (legend) ControlsLegend.Add(sheet, Name + " Legend", Anchor.Bottom, new Vector2(0, -12), 860, 21f);

        var mark = root.AddComponent<SteeringMark>();
        mark.buttonsImage = buttons.SceneObject.GetComponent<Image>();
        mark.tiltImage = tilt.SceneObject.GetComponent<Image>();
        mark.wheelImage = wheel.SceneObject.GetComponent<Image>();

        // The choice in force has the focus, so Enter, Space or A keep it at once; Esc keeps it too.
        var keys = GameUi.DefaultKeys(root, buttons, () => controls.CallOperation(OperationOf(VehicleSettings.MobileControlType)));
        keys.pickFirst = () => VehicleSettings.MobileControlType switch
        {
            MobileControlType.SteeringWheel => wheel,
            MobileControlType.Tilt => tilt,
            _ => buttons,
        };

        root.SetActive(startShown);
        return controls;
    }

    private static string OperationOf(MobileControlType type) => type switch
    {
        MobileControlType.SteeringWheel => nameof(CONTROLS.steering),
        MobileControlType.Tilt => nameof(CONTROLS.tilt),
        _ => nameof(CONTROLS.buttons),
    };

    private static Button Option(SceneObject sheet, string name, string caption, string detail, UIIcon icon, Vector2 offset, Vector2 size,
        Component target, string operation) =>
        MenuArt.Card(sheet, name, caption, detail, icon, Anchor.Center, offset, size, target, operation);
}
