using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Icon }

/// <summary>Simple icons drawn in code.</summary>
public enum UIIcon
{
    None,
    Play, Pause, Stop, Next, Previous,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Home, Restart, Close, Check, Gear, Lock, Star,
    SoundOn, SoundOff, Music, Radio, Camera, Person, Coin, SteeringWheel,
}

/// <summary>
/// A coloured shape: a rectangle, a rounded panel, a circle or an icon, filling the object's rectangle. On an object
/// with a button it takes the button's hover and pressed looks. It blocks the pointer for buttons drawn below it
/// unless <see cref="BlocksPointer"/> is cleared. A rectangle can be turned about a pivot (gauge needles, the spokes
/// of an on-screen wheel); the pointer still meets its unturned rectangle.
/// </summary>
public sealed class Image : UIElement
{
    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded panel, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;

    public UIIcon Icon { get; set; } = UIIcon.None;

    /// <summary>Outline around the shape (transparent: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Turn of a <see cref="ImageShape.Rectangle"/> in degrees, clockwise on screen; other shapes ignore it.</summary>
    public float Rotation { get; set; }

    /// <summary>The point it turns about, as a fraction of its rectangle (0,0 top-left, 1,1 bottom-right; may lie outside).</summary>
    public System.Numerics.Vector2 RotationPivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Takes pointer hits, so that buttons below it (drawn earlier) do not get them.</summary>
    public bool BlocksPointer { get; set; } = true;
}
