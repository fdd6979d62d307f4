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

        GameUi.Backdrop(root, Name + " Dim", new Color(0.02f, 0.03f, 0.07f, 0.78f));
        var sheet = UIBuilder.Panel(root, Name + " Sheet", Anchor.Center, Vector2.Zero, new Vector2(1000, 470), GameUi.Sheet);
        var sheetImage = sheet.GetComponent<Image>()!;
        sheetImage.OutlineColor = GameUi.Accent;
        sheetImage.OutlineWidth = 4f;
        MenuArt.Title(sheet, Name + " Title", "HOW DO YOU WANT TO STEER?", Anchor.Top, new Vector2(0, 34), new Vector2(940, 60), 44f, GameUi.Accent);
        UIBuilder.Label(sheet, Name + " Hint", "Keyboard and gamepad always steer too. You can change this later in Settings.",
            Anchor.Top, new Vector2(0, 96), new Vector2(900, 32), 22f, GameUi.Muted);

        var size = new Vector2(280, 260);
        var buttons = Option(sheet, "SteerButtons", "BUTTONS", "Left and right buttons beside the pedals", UIIcon.ArrowLeft, new Vector2(-310, 55), size, controls, nameof(CONTROLS.buttons));
        var tilt = Option(sheet, "SteerTilt", "TILT", "Steer by where the pointer or stick leans", UIIcon.Restart, new Vector2(0, 55), size, controls, nameof(CONTROLS.tilt));
        var wheel = Option(sheet, "SteerWheel", "WHEEL", "Turn an on-screen steering wheel", UIIcon.SteeringWheel, new Vector2(310, 55), size, controls, nameof(CONTROLS.steering));

        var mark = root.AddComponent<SteeringMark>();
        mark.buttonsImage = buttons.SceneObject.GetComponent<Image>();
        mark.tiltImage = tilt.SceneObject.GetComponent<Image>();
        mark.wheelImage = wheel.SceneObject.GetComponent<Image>();

        // Esc keeps the steering in force and closes the panel, as choosing it again would.
        var keys = root.AddComponent<PanelKeys>();
        keys.first = buttons;
        keys.back = () => controls.CallOperation(VehicleSettings.MobileControlType switch
        {
            MobileControlType.SteeringWheel => nameof(CONTROLS.steering),
            MobileControlType.Tilt => nameof(CONTROLS.tilt),
            _ => nameof(CONTROLS.buttons),
        });

        root.SetActive(startShown);
        return controls;
    }

    private static Button Option(SceneObject sheet, string name, string caption, string detail, UIIcon icon, Vector2 offset, Vector2 size,
        Component target, string operation) =>
        MenuArt.Card(sheet, name, caption, detail, icon, Anchor.Center, offset, size, target, operation);
}
