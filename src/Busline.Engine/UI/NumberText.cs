using System.Globalization;

namespace Busline.Engine.UI;

/// <summary>
/// The texts of whole numbers, made once and shared: a speed, a cash balance or a count shown again takes the
/// string made the first time. Numbers from 0 to 999 are made together on first use, so a changing speed or
/// countdown builds nothing while the bus drives; others are kept as they are first shown, up to a limit.
/// </summary>
public static class NumberText
{
    private const int Small = 1000;
    private const int MaxKept = 4096;
    private static string[]? _small;
    private static readonly Dictionary<int, string> Others = new();
    private static readonly object Gate = new();

    /// <summary>The number in invariant digits, with a leading minus sign when negative.</summary>
    public static string Of(int value)
    {
        if ((uint)value < Small) return (_small ??= MakeSmall())[value];
        lock (Gate)
        {
            if (Others.TryGetValue(value, out var text)) return text;
            text = value.ToString(CultureInfo.InvariantCulture);
            if (Others.Count < MaxKept) Others[value] = text;
            return text;
        }
    }

    private static string[] MakeSmall()
    {
        var texts = new string[Small];
        for (int i = 0; i < Small; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
