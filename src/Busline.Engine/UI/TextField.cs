using System.Globalization;
using System.Text;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>
/// A one-line text field for a name: Unicode typing at a caret, backspace and delete, caret movement, and a length
/// limit counted in characters as the player sees them (text elements). Clicking it focuses it; Enter submits
/// (calling the bound operation, if any) and lets go of the focus.
/// </summary>
public sealed class TextField : UIElement
{
    private string _text = string.Empty;
    private int _maxLength = 16;
    private readonly StringBuilder _edit = new();

    public string Text
    {
        get => _text;
        set
        {
            string v = Truncate(value ?? string.Empty, _maxLength);
            if (string.Equals(v, _text, StringComparison.Ordinal)) { Caret = Math.Min(Caret, _text.Length); return; }
            _text = v;
            Caret = _text.Length;
            Version++;
        }
    }

    /// <summary>Most characters the field takes (text elements, so "ë" typed as e + combining mark counts once).</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            Text = _text;
        }
    }

    /// <summary>Shown in a paler colour while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; } = 30f;

    public Color TextColor { get; set; } = Color.Black;

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);

    /// <summary>Space between the field's edge and its text, in canvas units.</summary>
    public float Padding { get; set; } = 12f;

    /// <summary>The caret's place as an index into <see cref="Text"/> (always at the edge of a text element).</summary>
    public int Caret { get; private set; }

    /// <summary>Changes whenever the text changes.</summary>
    public int Version { get; private set; }

    public bool IsFocused => Context.UI.FocusedTextField == this;

    /// <summary>The caret blinks while the field is focused.</summary>
    public bool CaretVisible => IsFocused && ((Context.UI.RealTime - _lastEdit) % 1.06) < 0.53;

    private double _lastEdit;

    public Component? SubmitTarget { get; private set; }

    public string? SubmitOperation { get; private set; }

    /// <summary>Calls an operation of a component when the player presses Enter in the field.</summary>
    public TextField BindSubmit(Component target, string operation)
    {
        if (FindOperation(target.GetType(), operation) == null)
            throw new MissingMethodException($"{target.GetType().Name} has no parameterless operation \"{operation}\".");
        SubmitTarget = target;
        SubmitOperation = operation;
        return this;
    }

    public void Focus() => Context.UI.Focus(this);

    /// <summary>Inserts typed text at the caret, skipping control characters and whatever would pass the limit.</summary>
    public void Insert(ReadOnlySpan<char> typed)
    {
        bool changed = false, rejected = false;
        int i = 0;
        while (i < typed.Length)
        {
            int n = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            var unit = typed.Slice(i, n);
            i += n;
            if (n == 1 && (char.IsControl(unit[0]) || char.IsSurrogate(unit[0]))) continue;
            // An accent typed after a character that did not fit would land on the wrong letter.
            if (rejected && IsCombiningMark(unit)) continue;
            _edit.Clear().Append(_text, 0, Caret).Append(unit).Append(_text, Caret, _text.Length - Caret);
            string candidate = _edit.ToString();
            rejected = new StringInfo(candidate).LengthInTextElements > _maxLength;
            if (rejected) continue;
            _text = candidate;
            Caret += n;
            changed = true;
        }
        if (changed) Changed();
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        if (Caret == 0) return;
        int start = PreviousBoundary(Caret);
        _text = _text.Remove(start, Caret - start);
        Caret = start;
        Changed();
    }

    /// <summary>Removes the character after the caret.</summary>
    public void Delete()
    {
        if (Caret >= _text.Length) return;
        int end = NextBoundary(Caret);
        _text = _text.Remove(Caret, end - Caret);
        Changed();
    }

    public void MoveCaretLeft() { Caret = PreviousBoundary(Caret); Touch(); }

    public void MoveCaretRight() { Caret = NextBoundary(Caret); Touch(); }

    public void MoveCaretHome() { Caret = 0; Touch(); }

    public void MoveCaretEnd() { Caret = _text.Length; Touch(); }

    /// <summary>What Enter does: calls the bound operation.</summary>
    public void Submit()
    {
        if (SubmitTarget != null && SubmitOperation != null) SubmitTarget.CallOperation(SubmitOperation);
    }

    private void Changed()
    {
        Version++;
        Touch();
    }

    private void Touch() => _lastEdit = Context.UI.RealTime;

    private int PreviousBoundary(int index)
    {
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext())
        {
            if (e.ElementIndex >= index) break;
            last = e.ElementIndex;
        }
        return last;
    }

    private int NextBoundary(int index)
    {
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext())
            if (e.ElementIndex > index) return e.ElementIndex;
        return _text.Length;
    }

    private static bool IsCombiningMark(ReadOnlySpan<char> unit)
    {
        var category = unit.Length == 2
            ? CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(unit[0], unit[1]))
            : CharUnicodeInfo.GetUnicodeCategory(unit[0]);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static string Truncate(string s, int maxElements)
    {
        var info = new StringInfo(s);
        if (info.LengthInTextElements <= maxElements) return s;
        if (maxElements == 0) return string.Empty;
        return info.SubstringByTextElements(0, maxElements);
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) Context.UI.Focus(null);
    }
}
