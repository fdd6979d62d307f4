using System.Numerics;
using System.Text;
using Busline.Engine.UI;
using Raylib_cs;
using EngineColor = Busline.Engine.Rendering.Color;
using Image = Busline.Engine.UI.Image;
using Label = Busline.Engine.UI.Label;

namespace Busline.Desktop;

/// <summary>
/// Draws the UI over the world, back to front as the UI system laid it out: images (shapes, rounded panels, icons)
/// with their button's look, labels, text fields with their caret, and the keyboard focus ring.
/// </summary>
internal sealed class UIDrawer
{
    private static readonly EngineColor FocusColor = EngineColor.White;
    private static readonly EngineColor FocusEdge = new(0.08f, 0.1f, 0.18f, 0.9f);

    private readonly FontLibrary _fonts;

    /// <summary>A line of text in UTF-8 with its closing zero, as Raylib reads it; grows for longer lines.</summary>
    private byte[] _utf8 = new byte[512];

    public UIDrawer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>
    /// Text measured and broken into lines for one label, kept until its text, size or width change. The lines are
    /// pieces of the label's text (start and length), so laying a text out builds no strings.
    /// </summary>
    private sealed class TextLayout
    {
        public string Source = string.Empty;
        public readonly List<int> Starts = new();
        public int Version = -1;
        public float PixelSize;
        public float Width;
        public int FontGeneration = -1;
        /// <summary>The full size a shrink-to-fit layout was fitted from (-1: not fitted).</summary>
        public float FittedFrom = -1;
        public readonly List<int> Lengths = new();
        public readonly List<float> Widths = new();

        public ReadOnlySpan<char> Line(int i) => Source.AsSpan(Starts[i], Lengths[i]);
        public int CaretAt = -1;
        public float CaretX;
    }

    /// <summary>Notes the characters of every changed label so that the fonts hold them before drawing.</summary>
    public void Prepare(UISystem ui)
    {
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Label l when l.DrawCache is not TextLayout t || t.Version != l.Version:
                    _fonts.Require(l.TextSpan);
                    break;
                case TextField f when f.DrawCache is not TextLayout t || t.Version != f.Version:
                    _fonts.Require(f.Text);
                    _fonts.Require(f.Placeholder);
                    break;
            }
        }
        _fonts.Refresh();
    }

    public void Draw(UISystem ui)
    {
        var list = ui.DrawList;
        float scale = ui.Scale;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image image: DrawImage(image, scale); break;
                case Label label: DrawLabel(label, scale); break;
                case TextField field: DrawField(field, scale); break;
            }
        }
        var focused = ui.FocusedButton;
        if (ui.ShowFocus && focused != null && focused.IsShown)
        {
            var r = focused.ScreenRect;
            float pad = 4 * scale;
            var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            float thick = MathF.Max(2, 3 * scale);
            // A white ring with a dark edge shows on light and dark buttons alike.
            var outer = new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + 2 * thick, rect.Height + 2 * thick);
            Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, 18 * scale + thick), 0, MathF.Max(1, thick / 2), FocusEdge.ToRay());
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, 18 * scale), 0, thick, FocusColor.ToRay());
        }
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : MathF.Min(1f, 2 * radius / shorter);
    }

    private static void DrawImage(Image image, float scale)
    {
        var r = image.ScreenRect;
        var tint = EngineColor.White;
        var button = image.SceneObject.GetComponent<Button>();
        if (button != null && button.Enabled)
        {
            tint = button.CurrentTint;
            if (button.IsPressed)
            {
                // A pressed button sinks a little.
                float inset = MathF.Min(r.Width, r.Height) * 0.03f;
                r = r.Inset(inset);
            }
        }
        var color = image.Color.ToRay(tint);
        if (color.A == 0 && image.OutlineColor.A <= 0) return;
        var rect = r.ToRay();
        float turn = Turn(image);
        switch (image.Shape)
        {
            case ImageShape.Rectangle when turn != 0:
            {
                // Turned about its pivot: Raylib places the pivot at the rectangle's position.
                var pivot = new Vector2(rect.Width * image.RotationPivot.X, rect.Height * image.RotationPivot.Y);
                var placed = new Rectangle(rect.X + pivot.X, rect.Y + pivot.Y, rect.Width, rect.Height);
                Raylib.DrawRectanglePro(placed, pivot, turn, color);
                break;
            }
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                if (image.OutlineColor.A > 0) Raylib.DrawRectangleLinesEx(rect, image.OutlineWidth * scale, image.OutlineColor.ToRay(tint));
                break;
            case ImageShape.RoundedRectangle:
            {
                float roundness = Roundness(rect, image.CornerRadius * scale);
                Raylib.DrawRectangleRounded(rect, roundness, 0, color);
                if (image.OutlineColor.A > 0)
                    Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 0, image.OutlineWidth * scale, image.OutlineColor.ToRay(tint));
                break;
            }
            case ImageShape.Circle:
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                Raylib.DrawCircleV(c, radius, color);
                if (image.OutlineColor.A > 0)
                    Raylib.DrawRing(c, radius - image.OutlineWidth * scale, radius, 0, 360, 48, image.OutlineColor.ToRay(tint));
                break;
            }
            case ImageShape.Icon:
                IconPainter.Draw(image.Icon, rect, color, turn);
                break;
        }
    }

    /// <summary>
    /// How far an image is turned, in degrees clockwise on screen: its own rotation plus its object's turn about the
    /// z axis (spinners and loading wheels turn their object).
    /// </summary>
    private static float Turn(Image image)
    {
        var q = image.Transform.Rotation;
        float z = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return image.Rotation + z;
    }

    private Font FontFor(bool bold) => bold ? _fonts.Bold : _fonts.Regular;

    /// <summary>Raylib spaces glyphs of the built-in font by a tenth of the size; system fonts need none.</summary>
    private float Spacing(float pixelSize) => _fonts.HasSystemFont ? 0 : pixelSize / 10f;

    /// <summary>
    /// The layout of a label that shrinks to fit: measured at its full size, and laid out again smaller by the share
    /// it runs over. Kept until the text, the size or the width change.
    /// </summary>
    private TextLayout FittedLayout(Label label, float fullSize, float width)
    {
        if (label.DrawCache is TextLayout c && c.FittedFrom == fullSize && c.Version == label.Version && c.Width == width
            && c.FontGeneration == _fonts.Generation)
            return c;
        var t = LayoutLabel(label, fullSize, width);
        float widest = 0;
        for (int i = 0; i < t.Widths.Count; i++) widest = MathF.Max(widest, t.Widths[i]);
        if (widest > width && width > 0) t = LayoutLabel(label, MathF.Max(1, MathF.Floor(fullSize * width / widest)), width);
        t.FittedFrom = fullSize;
        return t;
    }

    private TextLayout LayoutLabel(Label label, float pixelSize, float width)
    {
        var t = label.DrawCache as TextLayout;
        if (t != null && t.Version == label.Version && t.PixelSize == pixelSize && t.Width == width && t.FontGeneration == _fonts.Generation)
            return t;
        t ??= new TextLayout();
        label.DrawCache = t;
        t.Version = label.Version;
        t.PixelSize = pixelSize;
        t.Width = width;
        t.FontGeneration = _fonts.Generation;
        t.FittedFrom = -1;
        t.Starts.Clear();
        t.Lengths.Clear();
        t.Widths.Clear();
        var font = FontFor(label.Bold);
        float spacing = Spacing(pixelSize);
        var text = label.TextSpan;
        t.Source = label.ShownSource;
        // One line that fits (a number, a short caption) is used as it is: nothing to split.
        if (text.IndexOf('\n') < 0 && (!label.Wrap || Measure(font, text, pixelSize, spacing) <= width))
        {
            AddLine(t, font, 0, text.Length, pixelSize, spacing);
            return t;
        }
        int paragraph = 0;
        while (true)
        {
            int end = text[paragraph..].IndexOf('\n');
            end = end < 0 ? text.Length : paragraph + end;
            if (!label.Wrap || Measure(font, text[paragraph..end], pixelSize, spacing) <= width)
                AddLine(t, font, paragraph, end - paragraph, pixelSize, spacing);
            else
                BreakParagraph(t, font, text, paragraph, end, pixelSize, spacing, width);
            if (end >= text.Length) break;
            paragraph = end + 1;
        }
        return t;
    }

    /// <summary>
    /// Greedy line breaking at spaces between two places of the text; a single word wider than the label gets a line
    /// of its own. Spaces at a line's start are dropped, those between words kept.
    /// </summary>
    private void BreakParagraph(TextLayout t, Font font, ReadOnlySpan<char> text, int from, int to, float pixelSize, float spacing, float width)
    {
        int lineStart = from, lineLength = 0;
        int word = from;
        while (true)
        {
            int space = text[word..to].IndexOf(' ');
            space = space < 0 ? to : word + space;
            // The line so far, a space and the word; or the word alone on an empty line.
            int candidateStart = lineLength == 0 ? word : lineStart;
            int candidateLength = space - candidateStart;
            if (lineLength > 0 && Measure(font, text.Slice(candidateStart, candidateLength), pixelSize, spacing) > width)
            {
                AddLine(t, font, lineStart, lineLength, pixelSize, spacing);
                lineStart = word;
                lineLength = space - word;
            }
            else
            {
                lineStart = candidateStart;
                lineLength = candidateLength;
            }
            if (space >= to) break;
            word = space + 1;
        }
        AddLine(t, font, lineStart, lineLength, pixelSize, spacing);
    }

    private unsafe float Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.Length == 0) return 0;
        Encode(text);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    private unsafe void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Raylib_cs.Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    /// <summary>Writes the text into the UTF-8 buffer with its closing zero.</summary>
    private void Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
    }

    private void AddLine(TextLayout t, Font font, int start, int length, float size, float spacing)
    {
        t.Starts.Add(start);
        t.Lengths.Add(length);
        t.Widths.Add(Measure(font, t.Source.AsSpan(start, length), size, spacing));
    }

    /// <summary>The label's text broken into lines for its width, at the pixel size it is drawn at.</summary>
    private TextLayout LayoutFor(Label label, float scale)
    {
        float size = label.FontSize * scale, width = label.ScreenRect.Width;
        return label.ShrinkToFit && !label.Wrap ? FittedLayout(label, size, width) : LayoutLabel(label, size, width);
    }

    private static float TextHeight(TextLayout t) => t.PixelSize * 1.15f * (t.Starts.Count - 1) + t.PixelSize;

    /// <summary>
    /// The width of the widest line and the height of all lines of a label's text as they are drawn, in window
    /// pixels, for a layout laid out at <paramref name="scale"/> (the layout check compares them with its rectangle).
    /// </summary>
    internal Vector2 TextExtent(Label label, float scale)
    {
        if (label.TextSpan.Length == 0 || label.FontSize * scale < 1) return Vector2.Zero;
        var t = LayoutFor(label, scale);
        float widest = 0;
        for (int i = 0; i < t.Widths.Count; i++) widest = MathF.Max(widest, t.Widths[i]);
        return new Vector2(widest, TextHeight(t));
    }

    private void DrawLabel(Label label, float scale)
    {
        if (label.TextSpan.Length == 0 || label.Color.A <= 0) return;
        var r = label.ScreenRect;
        if (label.FontSize * scale < 1) return;
        var t = LayoutFor(label, scale);
        float size = t.PixelSize;
        var font = FontFor(label.Bold);
        float spacing = Spacing(size);
        float lineHeight = size * 1.15f;
        float total = TextHeight(t);
        float y = label.VerticalAlignment switch
        {
            VerticalAlign.Top => r.Y,
            VerticalAlign.Bottom => r.Bottom - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        var color = label.Color.ToRay();
        bool shadow = label.ShadowColor.A > 0;
        var shadowColor = label.ShadowColor.ToRay();
        var shadowOffset = new Vector2(2 * scale, 2 * scale);
        for (int i = 0; i < t.Starts.Count; i++)
        {
            float w = t.Widths[i];
            float x = label.Alignment switch
            {
                HorizontalAlign.Left => r.X,
                HorizontalAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) DrawText(font, t.Line(i), pos + shadowOffset, size, spacing, shadowColor);
            DrawText(font, t.Line(i), pos, size, spacing, color);
            y += lineHeight;
        }
    }

    private void DrawField(TextField field, float scale)
    {
        var r = field.ScreenRect;
        float size = field.FontSize * scale;
        float pad = field.Padding * scale;
        var font = _fonts.Regular;
        float spacing = Spacing(size);
        var t = field.DrawCache as TextLayout;
        if (t == null) { t = new TextLayout(); field.DrawCache = t; }
        if (t.Version != field.Version || t.PixelSize != size || t.CaretAt != field.Caret || t.FontGeneration != _fonts.Generation)
        {
            t.Version = field.Version;
            t.PixelSize = size;
            t.CaretAt = field.Caret;
            t.FontGeneration = _fonts.Generation;
            t.Width = Measure(font, field.Text, size, spacing);
            t.CaretX = field.Caret == 0 ? 0 : Measure(font, field.Text.AsSpan(0, field.Caret), size, spacing);
        }

        float inner = MathF.Max(0, r.Width - 2 * pad);
        // Keep the caret in view when the text is wider than the field.
        float scroll = t.CaretX > inner ? t.CaretX - inner : 0;
        float y = r.Y + (r.Height - size) / 2;
        var pos = new Vector2(MathF.Round(r.X + pad - scroll), MathF.Round(y));
        Raylib.BeginScissorMode((int)(r.X + pad / 2), (int)r.Y, (int)(r.Width - pad), (int)r.Height);
        if (field.Text.Length > 0) Raylib.DrawTextEx(font, field.Text, pos, size, spacing, field.TextColor.ToRay());
        else if (field.Placeholder.Length > 0 && !field.IsFocused) Raylib.DrawTextEx(font, field.Placeholder, pos, size, spacing, field.PlaceholderColor.ToRay());
        if (field.CaretVisible)
        {
            float x = pos.X + t.CaretX + 1;
            Raylib.DrawRectangleRec(new Rectangle(x, y - size * 0.05f, MathF.Max(1.5f, 2 * scale), size * 1.1f), field.TextColor.ToRay());
        }
        Raylib.EndScissorMode();
    }
}
