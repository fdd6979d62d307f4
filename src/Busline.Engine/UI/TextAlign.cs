/*
 * Sets where label text sits; unset values are Left and Top, but Label starts at Center and
 * Middle.
 */
namespace Busline.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }
