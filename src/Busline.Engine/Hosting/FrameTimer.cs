using System.Diagnostics;
using Busline.Engine.Timing;

namespace Busline.Engine.Hosting;

/// <summary>
/// Measures the real time of each frame for a host with a window. The first frame counts as a normal one, and a
/// long frame (a minimised, dragged or stalled window) is cut to the longest frame time the game takes.
/// </summary>
public sealed class FrameTimer
{
    public const double FirstFrame = 1.0 / 60.0;

    private long _last = -1;

    /// <summary>Seconds since the previous call, at most <see cref="GameClock.MaxFrameTime"/>.</summary>
    public double Tick() => Tick(Stopwatch.GetTimestamp(), Stopwatch.Frequency);

    public double Tick(long timestamp, long frequency)
    {
        if (_last < 0)
        {
            _last = timestamp;
            return FirstFrame;
        }
        double seconds = (double)(timestamp - _last) / frequency;
        _last = timestamp;
        if (seconds < 0) return 0;
        return Math.Min(seconds, GameClock.MaxFrameTime);
    }
}
