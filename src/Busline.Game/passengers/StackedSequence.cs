using System.Buffers;
using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The timed sequences <c>bandhoja</c> a walking figure starts, one more in every walking frame, run as their wake
/// times by one engine sequence so that a stop allocates nothing per frame. Every copy waits the first wait of game
/// time, takes the first step, waits the second wait and takes the last step (which removes the figure); a copy with
/// no second wait takes only its first step, the removal. As with separate sequences, the copies wake in the
/// sequence step of a frame, in the order they were started, each in the first frame whose game time has reached
/// its wake, and a copy started in a frame never wakes in that frame (both waits are positive). The steps only
/// play a state, lower a flag or remove the figure, so copies that take the same step in one frame take it once;
/// and the first copy to take the last step removes the figure with every copy still waiting, so only the earliest
/// of the second waits is kept.
/// </summary>
public sealed class StackedSequence : IEnumerator
{
    /// <summary>The scheduler's allowance for the rounding of summed frame times.</summary>
    private const double Tolerance = 1e-9;

    /// <summary>Room for the first waits of about 8 s of walking at 128 frames a second before the times move to a larger array.</summary>
    private const int FirstCapacity = 1024;

    private readonly Component _owner;
    private readonly float _firstWait;
    private readonly Action _firstStep;
    private readonly float _secondWait;
    private readonly Action? _lastStep;

    /// <summary>Wake times of the copies still in their first wait, oldest first, in a ring (two-step copies only).</summary>
    private double[]? _wakes;
    private int _head, _count;
    /// <summary>Wake of the earliest copy in its first wait when only the earliest matters (one-step copies).</summary>
    private double _earliestWake;
    private bool _lastPending;
    private double _lastWake;
    private Sequence? _running;
    private bool _starting;

    /// <summary>Copies that take one step: the removal after <paramref name="wait"/> seconds.</summary>
    public StackedSequence(Component owner, float wait, Action removal)
    {
        _owner = owner;
        _firstWait = wait;
        _firstStep = removal;
    }

    /// <summary>Copies that take a first step after <paramref name="firstWait"/> and the removal <paramref name="secondWait"/> later.</summary>
    public StackedSequence(Component owner, float firstWait, Action firstStep, float secondWait, Action removal)
    {
        _owner = owner;
        _firstWait = firstWait;
        _firstStep = firstStep;
        _secondWait = secondWait;
        _lastStep = removal;
        _wakes = ArrayPool<double>.Shared.Rent(FirstCapacity);
    }

    /// <summary>Starts one more copy in this frame.</summary>
    public void StartOne()
    {
        if (_running == null || _running.IsFinished)
        {
            // Switching the figure off ended the copies: the ones started from now on count afresh.
            _head = _count = 0;
            _lastPending = false;
            _starting = true;
            _running = _owner.StartSequence(this);
        }
        double wake = _owner.Clock.Time + _firstWait;
        if (_lastStep == null)
        {
            if (_count == 0) _earliestWake = wake;
            _count = 1;
            return;
        }
        Push(wake);
    }

    /// <summary>Hands the ring back to the shared pool when the figure is removed.</summary>
    public void Release()
    {
        if (_wakes != null) ArrayPool<double>.Shared.Return(_wakes);
        _wakes = null;
        _head = _count = 0;
        _lastPending = false;
    }

    /// <summary>One sequence step: wakes the copies whose wait has ended; false once none is left.</summary>
    public bool MoveNext()
    {
        if (_starting)
        {
            // The engine runs a new sequence up to its first wait at once, in the walk step that started it.
            _starting = false;
            return true;
        }
        double now = _owner.Clock.Time;
        bool removed = false;
        if (_lastPending && now + Tolerance >= _lastWake)
        {
            _lastStep!();
            removed = true;
        }
        bool firstDue = false;
        if (_lastStep == null)
        {
            firstDue = _count > 0 && now + Tolerance >= _earliestWake;
        }
        else
        {
            while (_count > 0 && now + Tolerance >= _wakes![_head])
            {
                _head = (_head + 1) % _wakes.Length;
                _count--;
                firstDue = true;
            }
        }
        if (firstDue)
        {
            _firstStep();
            if (_lastStep == null) removed = true;
            else if (!_lastPending)
            {
                _lastPending = true;
                _lastWake = now + _secondWait;
            }
        }
        if (removed)
        {
            _head = _count = 0;
            _lastPending = false;
            return false;
        }
        return _count > 0 || _lastPending;
    }

    public object? Current => null;

    public void Reset() => throw new NotSupportedException();

    private void Push(double wake)
    {
        _wakes ??= ArrayPool<double>.Shared.Rent(FirstCapacity);
        if (_count == _wakes.Length)
        {
            var larger = ArrayPool<double>.Shared.Rent(_wakes.Length * 2);
            for (int i = 0; i < _count; i++) larger[i] = _wakes[(_head + i) % _wakes.Length];
            ArrayPool<double>.Shared.Return(_wakes);
            _wakes = larger;
            _head = 0;
        }
        _wakes[(_head + _count) % _wakes.Length] = wake;
        _count++;
    }
}
