using System.Numerics;

namespace Busline.Testing;

/// <summary>How a modelled person's run of one level went.</summary>
public sealed record PersonResult
{
    public required LevelCase Case { get; init; }

    /// <summary>The bus's name in the roster.</summary>
    public required string BusName { get; init; }

    public required PersonSettings Settings { get; init; }

    /// <summary>The completion panel came up and the failure panel did not.</summary>
    public required bool Finished { get; init; }

    /// <summary>The failure panel came up (why: <see cref="FailureReason"/>).</summary>
    public required bool Failed { get; init; }

    /// <summary>What the failure panel told the player, or what stopped the run ("" when it finished).</summary>
    public required string FailureReason { get; init; }

    /// <summary>Seconds left on the countdown when the run ended.</summary>
    public required double TimeLeft { get; init; }

    /// <summary>The level's whole countdown, in seconds.</summary>
    public required double Countdown { get; init; }

    public double TimeLeftShare => Countdown > 0 ? TimeLeft / Countdown : 0;

    /// <summary>Times the driver reversed out of a pin.</summary>
    public required int BackOuts { get; init; }

    /// <summary>
    /// Frames (of those in which the player drove) with the bus off the road: its centre more than half the road's
    /// width from the route line, or a wheel standing on something that is not road (grass, rock, a pavement, the
    /// terrain) or hanging over an edge while the others stand.
    /// </summary>
    public required int OffRoadFrames { get; init; }

    /// <summary>Frames in which the player drove (not held by a stop, a cutscene or the opening shot).</summary>
    public required int DrivingFrames { get; init; }

    /// <summary>The farthest the bus's centre came from the route line, in metres.</summary>
    public required float WidestMiss { get; init; }

    /// <summary>Uses of the recovery action (back on the road): the person never uses it.</summary>
    public required int Recoveries { get; init; }

    /// <summary>Times the game set the bus back on its wheels after it lay on its side or roof.</summary>
    public required int SetBacks { get; init; }

    /// <summary>
    /// Times the bus was stuck so that only the way back on the road would have helped: 4 s with a pedal held and not a
    /// metre on (backing out did not free it), or 2 s leant over more than 45 degrees.
    /// </summary>
    public required int Stuck { get; init; }

    /// <summary>Times the game's prompt offered the way back on the road.</summary>
    public required int RecoveryOffered { get; init; }

    /// <summary>The run needed the way back on the road (or the game's set-back on the wheels), or used it.</summary>
    public bool NeededRecovery => Recoveries > 0 || Stuck > 0 || SetBacks > 0 || RecoveryOffered > 0;

    /// <summary>
    /// The bus fell: a failure zone failed the level (a drop, the water), or the bus came down well below the route,
    /// or it lay over and had to be set back on its wheels.
    /// </summary>
    public required bool Fell { get; init; }

    /// <summary>How far along the route the bus got, in metres, of <see cref="RouteLength"/>.</summary>
    public required float Progress { get; init; }

    public required float RouteLength { get; init; }

    public required Vector3 EndPosition { get; init; }

    /// <summary>What happened on the way: back-outs, stretches off the road, what the bus hit, how it ended.</summary>
    public required IReadOnlyList<string> Events { get; init; }

    /// <summary>The bus's track, one line a second: time, place, speed, distance along and off the route, keys.</summary>
    public required IReadOnlyList<string> Track { get; init; }

    /// <summary>Real seconds the run took to simulate.</summary>
    public required double WallSeconds { get; init; }

    /// <summary>One line for a failed assertion or a log: the outcome and the figures.</summary>
    public string Summary() =>
        $"{Case} ({BusName}), decisions every {Settings.DecisionSeconds:0.00} s {Settings.ReactionSeconds:0.00} s late, seed {Settings.Seed}: " +
        (Finished ? "finished" : Failed ? $"failed ({FailureReason})" : $"not finished ({FailureReason})") +
        $" with {TimeLeft:0.0} s of {Countdown:0} s left ({TimeLeftShare:P0}); {BackOuts} back-outs, {OffRoadFrames} of {DrivingFrames} frames off the road, " +
        $"widest miss {WidestMiss:0.0} m, {Stuck} times stuck, the way back offered {RecoveryOffered} times, {SetBacks} set-backs, {(Fell ? "fell" : "did not fall")}, {Progress:0} of {RouteLength:0} m, ended at ({EndPosition.X:0.0}, {EndPosition.Y:0.0}, {EndPosition.Z:0.0})";
}
