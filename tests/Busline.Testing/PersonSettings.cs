namespace Busline.Testing;

/// <summary>How a modelled person drives: how often they decide, how late their hands follow, how well they see.</summary>
public sealed record PersonSettings
{
    /// <summary>Seconds between two decisions; the keys chosen are held for that long.</summary>
    public float DecisionSeconds { get; init; } = 0.25f;

    /// <summary>Seconds from a decision until its keys are down (the hands are late).</summary>
    public float ReactionSeconds { get; init; } = 0.2f;

    /// <summary>Seed of the perception noise and the jitter of the hands.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>How far ahead of the bus's front the driver looks to steer, in seconds of driving.</summary>
    public float LookAheadSeconds { get; init; } = 1.5f;

    /// <summary>Spread of the error in where the driver thinks the bus is, in metres (drifting, not a new error each look).</summary>
    public float PositionNoise { get; init; } = 0.3f;

    /// <summary>Spread of the error in which way the driver thinks the bus faces, in degrees.</summary>
    public float HeadingNoiseDegrees { get; init; } = 1f;

    /// <summary>Spread of the reaction time, as a share of it (uniform either way).</summary>
    public float ReactionJitter { get; init; } = 0.2f;

    /// <summary>Sideways acceleration a careful driver takes a bend with, in m/s².</summary>
    public float BendAcceleration { get; init; } = 2.2f;

    /// <summary>Deceleration the driver plans with when slowing for a bend, a stop, a sign or a car ahead, in m/s².</summary>
    public float PlannedDeceleration { get; init; } = 2f;

    /// <summary>Speed at which the driver rolls into a stop, in km/h (the autopilot's: the stop holds the bus).</summary>
    public float StopApproachKmh { get; init; } = 16f;

    /// <summary>Seconds of standing with the accelerator held before the driver backs out.</summary>
    public float PinnedSeconds { get; init; } = 2f;

    /// <summary>Seconds the driver reverses with the wheel turned when backing out (a little more at random).</summary>
    public float BackOutSeconds { get; init; } = 1.5f;

    /// <summary>Decisions every 0.25 s, 0.2 s late.</summary>
    public static PersonSettings Quick(int seed) => new() { Seed = seed };

    /// <summary>Decisions every 0.4 s, 0.3 s late.</summary>
    public static PersonSettings Slow(int seed) => new() { Seed = seed, DecisionSeconds = 0.4f, ReactionSeconds = 0.3f };
}
