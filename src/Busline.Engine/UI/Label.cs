using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>
/// A text label. Its text is rebuilt only when the value changes: <see cref="Version"/> tells the drawing side
/// when to measure again, <see cref="SetNumber(int, string)"/> takes a shared string for a new number, and
/// <see cref="ShowStart"/> shows the first characters of a text (typewriter text) without building a string.
/// </summary>
public sealed class Label : UIElement
{
    /// <summary>The text whose first <see cref="_shown"/> characters the label shows.</summary>
    private string _source = string.Empty;
    private int _shown;
    /// <summary>The shown characters as a string, made when first asked for (null: not made yet).</summary>
    private string? _text = string.Empty;
    private float _fontSize = 28f;
    private bool _wrap;
    private bool _bold;
    private bool _shrink;
    private int _number;
    private string? _numberSuffix;
    private bool _showsNumber;

    public string Text
    {
        get => _text ??= _source[.._shown];
        set
        {
            value ??= string.Empty;
            Show(value, value.Length);
        }
    }

    /// <summary>The shown characters, read without making a string (the drawing side reads this).</summary>
    public ReadOnlySpan<char> TextSpan => _source.AsSpan(0, _shown);

    /// <summary>The text the shown characters are the start of (the drawing side keeps pieces of it).</summary>
    public string ShownSource => _source;

    /// <summary>Shows the first <paramref name="count"/> characters of a text, as if they were set as the text.</summary>
    public void ShowStart(string text, int count)
    {
        ArgumentNullException.ThrowIfNull(text);
        Show(text, Math.Clamp(count, 0, text.Length));
    }

    private void Show(string source, int count)
    {
        _showsNumber = false;
        // The same characters: the label keeps what it has (and the string it gave out).
        if (source.AsSpan(0, count).SequenceEqual(TextSpan)) return;
        _source = source;
        _shown = count;
        _text = count == source.Length ? source : null;
        Version++;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; Version++; } }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A shadow drawn two canvas units below and to the right (transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public HorizontalAlign Alignment { get; set; } = HorizontalAlign.Center;

    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; Version++; } }
    }

    /// <summary>A line wider than the label is drawn smaller until it fits (names, values), instead of running over.</summary>
    public bool ShrinkToFit
    {
        get => _shrink;
        set { if (_shrink != value) { _shrink = value; Version++; } }
    }

    public bool Bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; Version++; } }
    }

    /// <summary>Changes whenever the drawn text, its size, wrapping or weight change.</summary>
    public int Version { get; private set; }

    /// <summary>Shows a whole number followed by a suffix (e.g. 37 and "%"); builds a new string only when either changes.</summary>
    public void SetNumber(int value, string suffix = "")
    {
        if (_showsNumber && value == _number && ReferenceEquals(suffix, _numberSuffix)) return;
        Text = suffix.Length == 0 ? NumberText.Of(value) : string.Concat(NumberText.Of(value), suffix);
        _showsNumber = true;
        _number = value;
        _numberSuffix = suffix;
    }
}
