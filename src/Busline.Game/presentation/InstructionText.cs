namespace Busline.Game.presentation;

/// <summary>
/// The words of the HUD's next instruction. Distances are told in steps of 10 m; each text is made once (all of them
/// as a level comes on) and kept for the rest of the run, so a running countdown of metres builds nothing.
/// </summary>
public static class InstructionText
{
    /// <summary>Distances are told in steps of this many metres.</summary>
    public const int Step = 10;

    public const string FollowRoad = "Follow the road";
    public const string BackToRoad = "Follow the arrow back to the road";
    public const string Toll = "Pay at the toll ahead";
    public const string StopLine = "Pull up to the stop line at the end of the bay";

    private const int MostSteps = 100;
    private static readonly string?[] Left = new string?[MostSteps + 1];
    private static readonly string?[] Right = new string?[MostSteps + 1];
    private static readonly string?[] Goal = new string?[MostSteps + 1];

    /// <summary>A distance in metres as the steps it is told in: 10 for anything from 10 up to 20 m.</summary>
    public static int Steps(float metres) => metres <= 0 ? 0 : Math.Min(MostSteps, (int)(metres / Step));

    /// <summary>
    /// Makes every distance text up to the given ranges now (when a level comes on), so that none is made while the
    /// player drives.
    /// </summary>
    public static void Prepare(float turnRange, float goalRange)
    {
        for (int i = 0; i <= Steps(turnRange); i++)
        {
            Turn(true, i);
            Turn(false, i);
        }
        for (int i = 0; i <= Steps(goalRange); i++) GoalIn(i);
    }

    /// <summary>"Turn left in 150 m", "Turn right now".</summary>
    public static string Turn(bool left, int steps)
    {
        var table = left ? Left : Right;
        steps = Math.Clamp(steps, 0, MostSteps);
        return table[steps] ??= steps == 0
            ? (left ? "Turn left now" : "Turn right now")
            : (left ? "Turn left in " : "Turn right in ") + steps * Step + " m";
    }

    /// <summary>"Goal in 300 m", "Goal ahead".</summary>
    public static string GoalIn(int steps)
    {
        steps = Math.Clamp(steps, 0, MostSteps);
        return Goal[steps] ??= steps == 0 ? "Goal ahead" : "Goal in " + steps * Step + " m";
    }

    /// <summary>"Stop at the blue stop on your right": the stop's colour and what it is, when known.</summary>
    public static string Stop(string? colour, string? place, bool left)
    {
        string what = string.IsNullOrEmpty(place) ? "stop" : place;
        string at = string.IsNullOrEmpty(colour) ? "the next " + what : "the " + colour + " " + what;
        return "Stop at " + at + " on your " + (left ? "left" : "right");
    }
}
