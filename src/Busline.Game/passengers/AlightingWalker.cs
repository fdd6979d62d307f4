using Busline.Engine.Animation;
using Busline.Engine.Rendering;

namespace Busline.Game.passengers;

/// <summary>
/// A passenger who leaves the bus: hidden until its flag is raised, then in every walking frame it shows its
/// figures (the mesh renderers on child 0, and child 1 for the two-figure groups, and below them) and walks to
/// the kerb point ("moverrr"). A fixed time after its first walking frame it takes its idle pose, and 3 s later
/// it is removed.
/// </summary>
public abstract class AlightingWalker : Walker
{
    private readonly List<MeshRenderer> _figures = new();

    /// <summary>How many figures the walker shows: children 0, or 0 and 1.</summary>
    protected abstract int FigureCount { get; }

    /// <summary>Seconds from the first walking frame to the idle pose (the group walkers wait 6 s).</summary>
    protected virtual float IdleAfter => 6f;

    /// <summary>Seconds from the idle pose to the removal.</summary>
    protected virtual float RemovedAfterIdle => 3f;

    /// <summary>True for the last stop's passengers, who lower <see cref="laststop.checkuur"/> at their idle step.</summary>
    protected virtual bool LowersLastStopFlag => false;

    protected override string SittingPointTag => "moverrr";

    protected override void Start()
    {
        base.Start();
        _figures.Clear();
        for (int i = 0; i < FigureCount && i < SceneObject.ChildCount; i++)
            SceneObject.GetChild(i).GetComponentsInChildren(_figures, includeInactive: true);
    }

    /// <summary>Switches the figures on (child 0's first, then child 1's).</summary>
    protected sealed override void BeforeWalking()
    {
        for (int i = 0; i < _figures.Count; i++) _figures[i].Enabled = true;
    }

    protected override StackedSequence CreateBandhoja() => new(this, IdleAfter, TakeIdlePose, RemovedAfterIdle, SceneObject.Remove);

    private void TakeIdlePose()
    {
        Play(AnimationStates.Idle);
        if (LowersLastStopFlag) laststop.checkuur = false;
    }
}
