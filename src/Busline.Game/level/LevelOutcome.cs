using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>
/// What the player is told about the level run's outcome: why it failed (the failure panel shows it) and whether the
/// bus has reached its goal and is waiting for the goal's delay (the arrival marker shows it). Class-wide, so the
/// triggers reach it without a reference; the level managers clear it when a level starts.
/// </summary>
public static class LevelOutcome
{
    public const string TimeUp = "Time is up: the goal was not reached before the clock ran out.";
    public const string TooManyHits = "Too many knocks: the bus hit the obstacles once too often.";
    public const string ForbiddenZone = "The bus went where it must not go.";

    /// <summary>Why the level failed; empty until the first failure of the run, which is the one the player is told.</summary>
    public static string failureReason = "";

    /// <summary>True from the bus's entry into a goal until the level starts again.</summary>
    public static bool arrived;

    public static void Reset()
    {
        failureReason = "";
        arrived = false;
    }

    /// <summary>Keeps the first reason of the run: a later failure does not rewrite what the player already read.</summary>
    public static void Fail(string reason)
    {
        if (failureReason.Length == 0) failureReason = reason.Length > 0 ? reason : ForbiddenZone;
    }

    /// <summary>A failure zone's reason: the note on its object, or the general text when it has none.</summary>
    public static void FailAt(Component zone)
    {
        var note = zone.SceneObject.GetComponent<FailureNote>();
        Fail(note != null && !string.IsNullOrWhiteSpace(note.Reason) ? note.Reason.Trim() : ForbiddenZone);
    }
}
