
namespace Busline.Engine.Timing;

/// <summary>Keeps the running sequences of one scene and resumes those whose wait has ended.</summary>
public sealed class SequenceScheduler
{
    // Room for the sequences of a busy moment up front (stops, walkers, typewriter texts, delayed calls).
    private readonly List<Sequence> _running = new(64);
    private readonly GameClock _clock;

    internal SequenceScheduler(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    internal void Start(Sequence s)
    {
        _running.Add(s);
        if (s.DelayedCall != null) s.ScheduleDelayedCall(_clock);
        else s.Advance(_clock);
    }

    /// <summary>Step (4) of the frame: resume every sequence whose wait has ended.</summary>
    internal void ResumeDue()
    {
        int n = _running.Count; // sequences started during this step wait for a later frame
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.IsFinished) continue;
            if (!s.Owner.SceneObject.ActiveInHierarchy) { s.Stop(); continue; }
            if (s.IsDue(_clock)) s.Advance(_clock);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (!s.IsFinished) _running[w++] = s;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Moves the sequences of surviving objects into the next scene's scheduler.</summary>
    internal void TransferSurvivors(SequenceScheduler target)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.IsFinished && !s.Owner.SceneObject.IsRemoved && s.Owner.SceneObject.Scene != null)
                target._running.Add(s);
        }
        _running.Clear();
    }

    internal void Clear() => _running.Clear();
}
