using System.Collections;
using System.Reflection;
using Busline.Engine.Core;

namespace Busline.Engine.Timing;

/// <summary>
/// A running timed sequence (a C# iterator) or a delayed call by operation name, owned by a component.
/// </summary>
public sealed class Sequence
{
    private readonly IEnumerator? _routine;

    internal Sequence(Component owner, IEnumerator? routine, MethodInfo? delayedCall)
    {
        Owner = owner;
        _routine = routine;
        DelayedCall = delayedCall;
    }

    public Component Owner { get; }

    internal MethodInfo? DelayedCall { get; }

    internal float DelayedCallSeconds { get; init; }

    /// <summary>Game time at which the sequence resumes.</summary>
    internal double WakeTime { get; set; }

    /// <summary>Frame from which the sequence may resume (a wait of one frame).</summary>
    internal long WakeFrame { get; set; }

    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the sequence up to its next wait (or makes the delayed call).</summary>
    internal void Advance(GameClock clock)
    {
        if (IsFinished) return;
        if (DelayedCall != null)
        {
            IsFinished = true;
            Owner.ForgetSequence(this);
            DelayedCall.Invoke(Owner, null);
            return;
        }
        bool more;
        try
        {
            more = _routine!.MoveNext();
        }
        catch
        {
            IsFinished = true;
            Owner.ForgetSequence(this);
            throw;
        }
        if (IsFinished) return; // stopped from inside its own step
        if (!more)
        {
            IsFinished = true;
            Owner.ForgetSequence(this);
            return;
        }
        switch (_routine.Current)
        {
            case WaitSeconds w:
                WakeTime = clock.Time + w.Seconds;
                WakeFrame = clock.FrameCount + 1;
                break;
            case Sequence other:
                _waitingFor = other;
                WakeTime = clock.Time;
                WakeFrame = clock.FrameCount + 1;
                break;
            default:
                // null or anything else: resume next frame.
                WakeTime = clock.Time;
                WakeFrame = clock.FrameCount + 1;
                break;
        }
    }

    private Sequence? _waitingFor;

    internal void ScheduleDelayedCall(GameClock clock)
    {
        WakeTime = clock.Time + DelayedCallSeconds;
        WakeFrame = clock.FrameCount + 1;
    }

    internal bool IsDue(GameClock clock)
    {
        if (clock.FrameCount < WakeFrame) return false;
        if (_waitingFor != null)
        {
            if (!_waitingFor.IsFinished) return false;
            _waitingFor = null;
        }
        // A tiny tolerance absorbs the rounding of summed frame times.
        return clock.Time + 1e-9 >= WakeTime;
    }
}
