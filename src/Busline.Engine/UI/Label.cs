using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>
/// A text label. Its text is rebuilt only when the value changes: <see cref="Version"/> tells the drawing side
/// when to measure again, and <see cref="SetNumber(int, string)"/> formats only a new number.
/// </summary>
public sealed class Label : UIElement
{
    private string _text = string.Empty;
    private float _fontSize = 28f;
    private bool _wrap;
    private bool _bold;
    private bool _shrink;
    private int _number;
    private string? _numberSuffix;
    private bool _showsNumber;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            _showsNumber = false;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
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
        string text = suffix.Length == 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Concat(value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
        Text = text;
        _showsNumber = true;
        _number = value;
        _numberSuffix = suffix;
    }
}
