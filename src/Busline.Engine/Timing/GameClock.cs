namespace Busline.Engine.Timing;

/// <summary>
/// The game clock: frame time is real time since the last frame, capped, times the time scale.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest real frame time taken into account (a stalled or minimised window does not jump the game).</summary>
    public const double MaxFrameTime = 0.1;

    /// <summary>Time scale of paused time (pause, completion and failure panels).</summary>
    public const float PausedTimeScale = 0.0001f;

    private float _timeScale = 1f;

    /// <summary>Multiplies real time into game time. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Game time of this frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time of this frame at full precision.</summary>
    public double DeltaTimeExact { get; private set; }

    /// <summary>Real (capped) time of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the program started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the program started (capped per frame).</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Advances to a new frame. Called once per frame by the scene director.</summary>
    public void Advance(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        if (realSeconds > MaxFrameTime) realSeconds = MaxFrameTime;
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTimeExact = realSeconds * _timeScale;
        DeltaTime = (float)DeltaTimeExact;
        Time += DeltaTimeExact;
        RealTime += realSeconds;
        FrameCount++;
    }

    /// <summary>Back to program start: time scale 1, clock at zero.</summary>
    public void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0;
        DeltaTimeExact = 0;
        UnscaledDeltaTime = 0;
        Time = 0;
        RealTime = 0;
        FrameCount = 0;
    }
}
