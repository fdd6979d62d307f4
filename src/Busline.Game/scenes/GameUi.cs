using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>The game's look for screens and panels: colours and the pieces every screen is made of.</summary>
public static class GameUi
{
    public static readonly Color Ink = new(0.10f, 0.11f, 0.15f);
    public static readonly Color Night = new(0.07f, 0.10f, 0.18f, 0.92f);
    public static readonly Color Sheet = new(0.13f, 0.17f, 0.27f, 0.96f);
    public static readonly Color Accent = new(0.98f, 0.74f, 0.10f);
    public static readonly Color Good = new(0.25f, 0.75f, 0.35f);
    public static readonly Color Bad = new(0.86f, 0.25f, 0.22f);
    public static readonly Color Calm = new(0.24f, 0.52f, 0.86f);
    public static readonly Color Muted = new(0.75f, 0.79f, 0.86f);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>A canvas filling the window.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0) =>
        UIBuilder.Canvas(scene, name, sortOrder);

    /// <summary>A full-window backdrop in one colour (it also keeps clicks from reaching what lies below).</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color color)
    {
        var obj = UIBuilder.Fill(parent, name);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.Rectangle;
        return obj;
    }

    /// <summary>
    /// A modal panel: the window dimmed, a rounded sheet in the middle with a title, switched off until shown.
    /// Returns the panel's root (switch it on to show it) and its sheet (to put buttons on).
    /// </summary>
    public static (SceneObject Root, SceneObject Sheet) Modal(SceneObject canvas, string name, string title, Vector2 size,
        Color titleColor, bool startShown = false)
    {
        var root = UIBuilder.Fill(canvas, name);
        Backdrop(root, name + " Dim", Dim);
        var sheet = UIBuilder.Panel(root, name + " Sheet", Anchor.Center, Vector2.Zero, size, Sheet);
        sheet.GetComponent<Image>()!.OutlineColor = titleColor;
        sheet.GetComponent<Image>()!.OutlineWidth = 4f;
        var label = UIBuilder.Label(sheet, name + " Title", title, Anchor.Top, new Vector2(0, 50), new Vector2(size.X - 40, 70), 46f, titleColor);
        label.Bold = true;
        root.SetActive(startShown);
        return (root, sheet);
    }

    /// <summary>
    /// Makes a panel that holds the game answer the keys: its default button is focused whenever it opens and Enter,
    /// Space or the gamepad's A press it; Esc or B do <paramref name="back"/> when the panel has a way back.
    /// </summary>
    public static PanelKeys DefaultKeys(SceneObject panel, Button defaultButton, Action? back = null)
    {
        var keys = panel.AddComponent<PanelKeys>();
        keys.first = defaultButton;
        keys.hasDefault = true;
        keys.back = back;
        return keys;
    }

    /// <summary>A wide button with a caption.</summary>
    public static Button Wide(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset,
        Component target, string operation, Color? color = null, float width = 300)
    {
        return UIBuilder.Button(parent, name, caption, anchor, offset, new Vector2(width, 72), target, operation, color ?? Accent, Ink, 30f);
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(SceneObject parent, string name, UIIcon icon, Vector2 anchor, Vector2 offset,
        Component target, string operation, float size = 76, Color? color = null)
    {
        var obj = UIBuilder.Panel(parent, name, anchor, offset, new Vector2(size, size), color ?? Accent, ImageShape.Circle);
        var button = obj.AddComponent<Button>().Bind(target, operation);
        UIBuilder.Icon(obj, name + " Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), Ink);
        return button;
    }

    /// <summary>A rounded plate with a label on it (cash, countdown).</summary>
    public static Label Plate(SceneObject parent, string name, UIIcon icon, Vector2 anchor, Vector2 offset, Vector2 size, string text)
    {
        var plate = UIBuilder.Panel(parent, name + " Plate", anchor, offset, size, new Color(0.05f, 0.07f, 0.12f, 0.75f));
        plate.GetComponent<Image>()!.BlocksPointer = false;
        UIBuilder.Icon(plate, name + " Icon", icon, Anchor.Left, new Vector2(size.Y * 0.55f, 0), new Vector2(size.Y * 0.6f, size.Y * 0.6f), Accent);
        var label = UIBuilder.Label(plate, name, text, Anchor.Center, new Vector2(size.Y * 0.35f, 0), new Vector2(size.X - size.Y, size.Y), size.Y * 0.6f);
        label.Bold = true;
        return label;
    }
}
