using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>Short-hands for building UI objects in scene builders.</summary>
public static class UIBuilder
{
    /// <summary>A root object with a canvas.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An empty UI object placed in its parent (a group that is shown and hidden as one).</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UIRect>().Place(anchor, offset, size);
        return obj;
    }

    /// <summary>An object that fills its parent, leaving a margin.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UIRect>().Fill(margin);
        return obj;
    }

    /// <summary>A coloured panel (rounded unless another shape is given).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color,
        ImageShape shape = ImageShape.RoundedRectangle)
    {
        var obj = Group(parent, name, anchor, offset, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return obj;
    }

    /// <summary>An icon drawn in code.</summary>
    public static SceneObject Icon(SceneObject parent, string name, UIIcon icon, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var obj = Group(parent, name, anchor, offset, size);
        var image = obj.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.Icon = icon;
        image.Color = color;
        return obj;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 28f, Color? color = null)
    {
        var obj = Group(parent, name, anchor, offset, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A rounded button with a caption, bound to an operation of a component.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Component target, string operation, Color? color = null, Color? textColor = null, float fontSize = 30f)
    {
        var obj = Panel(parent, name, anchor, offset, size, color ?? new Color(0.96f, 0.72f, 0.1f));
        var button = obj.AddComponent<Button>().Bind(target, operation);
        if (caption.Length > 0)
        {
            var text = parent.Scene.CreateObject(name + " Text", obj);
            text.AddComponent<UIRect>().Fill();
            var label = text.AddComponent<Label>();
            label.Text = caption;
            label.FontSize = fontSize;
            label.Bold = true;
            label.Color = textColor ?? new Color(0.12f, 0.12f, 0.16f);
        }
        return button;
    }

    /// <summary>A text field on a white rounded panel.</summary>
    public static TextField TextField(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        string placeholder = "", int maxLength = 16, float fontSize = 30f)
    {
        var obj = Panel(parent, name, anchor, offset, size, Color.White);
        var image = obj.GetComponent<Image>()!;
        image.CornerRadius = 10f;
        image.OutlineColor = new Color(0.3f, 0.3f, 0.35f);
        image.OutlineWidth = 2f;
        var field = obj.AddComponent<TextField>();
        field.Placeholder = placeholder;
        field.MaxLength = maxLength;
        field.FontSize = fontSize;
        return field;
    }
}
