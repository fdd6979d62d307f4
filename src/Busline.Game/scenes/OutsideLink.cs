using System.Numerics;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>
/// A button that opens an outside page (the privacy policy, the store page): when the settings give it no address
/// it is greyed, cannot be pressed, and says "not set" under its caption instead of opening nothing.
/// </summary>
public static class OutsideLink
{
    public const string NotSet = "not set";

    /// <summary>Marks the button as not set when its address is empty; one with an address is left as it is.</summary>
    public static void Mark(Button button, string? address)
    {
        if (GameSettings.IsSet(address)) return;
        button.Interactable = false;
        var obj = button.SceneObject;
        var size = obj.GetComponent<UIRect>()!.Size;
        // Light grey on the greyed button, whatever colour its caption had.
        if (obj.FindChild(obj.Name + " Text") is { } caption)
        {
            caption.GetComponent<UIRect>()!.Place(Anchor.Top, new Vector2(0, size.Y * 0.06f), new Vector2(size.X, size.Y * 0.56f));
            var label = caption.GetComponent<Label>()!;
            label.FontSize *= 0.85f;
            label.Color = GameUi.Muted;
        }
        UIBuilder.Label(obj, obj.Name + " NotSet", NotSet, Anchor.Bottom, new Vector2(0, -size.Y * 0.06f),
            new Vector2(size.X, size.Y * 0.36f), size.Y * 0.3f, GameUi.Muted);
    }
}
