namespace Busline.Game.level;

/// <summary>
/// The countdown label's text: minutes and seconds, each rounded half away from zero and written with at least
/// two digits and a leading minus sign when negative, joined by a colon ("{00:00}:{1:00}"). The texts up to 9:59
/// are made together the first time a countdown is shown and shared, so a running countdown builds nothing.
/// </summary>
public sealed class CountdownText
{
    private const int TableMinutes = 10;
    private static string[]? _table;

    private int _shownMin = int.MinValue;
    private int _shownSec = int.MinValue;
    private string _text = "";

    /// <summary>Minutes part of a remaining time: floor(timer / 60).</summary>
    public static float Minutes(float timer) => MathF.Floor(timer / 60f);

    /// <summary>Seconds part: the remainder keeps the sign of the timer and is held at 59 at most.</summary>
    public static float Seconds(double timer) => (float)Math.Min(timer % 60.0, 59.0);

    public static int Round(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The text for the minutes and seconds fields. Once the time has run out (negative minutes) the label holds
    /// at 00:00 rather than showing a time below zero.
    /// </summary>
    public string Format(float min, float sec)
    {
        int m = Round(min), s = Round(sec);
        if (min < 0) { m = 0; s = 0; }
        if (m != _shownMin || s != _shownSec)
        {
            _shownMin = m;
            _shownSec = s;
            _text = m >= 0 && m < TableMinutes && s >= 0 && s < 60 ? (_table ??= MakeTable())[m * 60 + s] : Join(m, s);
        }
        return _text;
    }

    private static string Join(int m, int s) => Field(m) + ":" + Field(s);

    private static string[] MakeTable()
    {
        var table = new string[TableMinutes * 60];
        for (int i = 0; i < table.Length; i++) table[i] = Join(i / 60, i % 60);
        return table;
    }

    private static string Field(int v) => v < 0 ? "-" + (-v).ToString("00") : v.ToString("00");
}
