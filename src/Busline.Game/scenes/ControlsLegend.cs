using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>The controls legend: every action with its keys and its gamepad controls, as a table on a panel.</summary>
public static class ControlsLegend
{
    public const float RowHeight = 34f;

    /// <summary>The driving actions get a row each; the bus's switches after them share one line under the table.</summary>
    public const int TableRows = (int)InputAction.Pause + 1;

    /// <summary>Builds the table in a group of the given size; the labels follow the bindings in force.</summary>
    public static SceneObject Add(SceneObject parent, string name, Vector2 anchor, Vector2 offset, float width, float fontSize = 22f)
    {
        int rows = TableRows;
        // The switches' line wraps onto a second line on a wide legend and a third on a narrow one.
        int switchLines = width >= 800 ? 2 : 3;
        float switchHeight = switchLines * fontSize * 1.25f;
        var size = new Vector2(width, (rows + 1) * RowHeight + switchHeight + 6);
        var group = UIBuilder.Group(parent, name, anchor, offset, size);
        var text = group.AddComponent<ControlsLegendText>();
        float actionW = width * 0.36f, keyW = width * 0.34f, padW = width - actionW - keyW;

        Cell(group, name + " Head Action", "", 0, 0, actionW, fontSize, GameUi.Accent);
        Cell(group, name + " Head Keys", "KEYBOARD", actionW, 0, keyW, fontSize, GameUi.Accent).Bold = true;
        Cell(group, name + " Head Pad", "GAMEPAD", actionW + keyW, 0, padW, fontSize, GameUi.Accent).Bold = true;
        for (int i = 0; i < rows; i++)
        {
            float y = (i + 1) * RowHeight;
            var action = (InputAction)i;
            if (i % 2 == 0)
            {
                var stripe = UIBuilder.Panel(group, name + " Stripe " + action, Anchor.TopLeft, new Vector2(0, y), new Vector2(width, RowHeight),
                    new Color(1, 1, 1, 0.05f));
                stripe.GetComponent<Image>()!.BlocksPointer = false;
            }
            Cell(group, name + " " + action, InputNames.Of(action), 0, y, actionW, fontSize, GameUi.Muted);
            text.keyLabels.Add(Cell(group, name + " Keys " + action, "", actionW, y, keyW, fontSize, Color.White));
            text.padLabels.Add(Cell(group, name + " Pad " + action, "", actionW + keyW, y, padW, fontSize, Color.White));
        }
        var switches = UIBuilder.Label(group, name + " Switches", "", Anchor.TopLeft, new Vector2(10, (rows + 1) * RowHeight + 4),
            new Vector2(width - 14, switchHeight), fontSize * 0.85f, GameUi.Muted);
        switches.Alignment = HorizontalAlign.Left;
        switches.Wrap = true;
        text.switchesLabel = switches;
        return group;
    }

    private static Label Cell(SceneObject group, string name, string text, float x, float y, float w, float fontSize, Color color)
    {
        var label = UIBuilder.Label(group, name, text, Anchor.TopLeft, new Vector2(x + 10, y), new Vector2(w - 14, RowHeight), fontSize, color);
        label.Alignment = HorizontalAlign.Left;
        return label;
    }
}
