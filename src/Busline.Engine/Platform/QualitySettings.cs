namespace Busline.Engine.Platform;

/// <summary>One graphics quality level.</summary>
public sealed record QualityLevel(string Name, float RenderScale, float DrawDistance, float FogStart, float FogEnd, int Detail);

/// <summary>
/// Graphics quality levels by index, applied at run time: the drawing side reads the current level every frame.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>From fastest to most beautiful.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Fastest", 0.5f, 180f, 60f, 170f, 0),
        new QualityLevel("Fast", 0.67f, 250f, 90f, 240f, 1),
        new QualityLevel("Simple", 0.75f, 350f, 130f, 340f, 2),
        new QualityLevel("Good", 1f, 500f, 180f, 480f, 3),
        new QualityLevel("Beautiful", 1f, 700f, 260f, 680f, 4),
        new QualityLevel("Fantastic", 1f, 1000f, 380f, 980f, 5),
    };

    private int _level = 3;

    public int Count => Levels.Count;

    /// <summary>The current level's index; out-of-range values are clamped.</summary>
    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Levels.Count - 1);
    }

    public QualityLevel Current => Levels[_level];

    public void SetQualityLevel(int index) => Level = index;
}
