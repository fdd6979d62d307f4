using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The walk step every walking figure shares: each frame it looks up its sitting point by tag; while the flag it
/// follows is raised it turns towards the point, walks straight at it, plays the walk state and starts one more
/// removal sequence <c>bandhoja</c> (the earliest one decides when the walker goes). The copies are kept together in
/// one <see cref="StackedSequence"/>, so a walking frame allocates nothing.
/// </summary>
public abstract class Walker : Component
{
    /// <summary>Weight of the turn towards the sitting point, per second of frame time (clamped to 1 per frame).</summary>
    private const float TurnRate = 50f;

    /// <summary>The sitting point, refreshed from the object with the walker's tag when it starts and every frame.</summary>
    public Transform? sittingPoint;

    /// <summary>Walking speed in units per second.</summary>
    public float walkSpeed = 1.5f;

    private Animator? _animator;
    private bool _animatorLooked;
    private StackedSequence? _bandhoja;

    /// <summary>Tag of the object the walker walks to.</summary>
    protected abstract string SittingPointTag { get; }

    /// <summary>The class-wide flag the walker follows.</summary>
    protected abstract bool FlagRaised { get; }

    protected override void Start()
    {
        LookUpSittingPoint();
        _bandhoja ??= CreateBandhoja();
    }

    protected override void Update()
    {
        LookUpSittingPoint();
        if (!FlagRaised) return;
        BeforeWalking();
        WalkTowardsSittingPoint();
        _bandhoja?.StartOne();
    }

    protected override void OnRemoved() => _bandhoja?.Release();

    /// <summary>What a walker does first in a walking frame (the alighting walkers show their figures).</summary>
    protected virtual void BeforeWalking() { }

    /// <summary>The removal sequence <c>bandhoja</c> started in every walking frame: its waits and steps.</summary>
    protected abstract StackedSequence CreateBandhoja();

    private void LookUpSittingPoint() => sittingPoint = Scene.FindWithTag(SittingPointTag)?.Transform;

    /// <summary>Turns towards the sitting point (height included), steps towards it and plays the walk state.</summary>
    private void WalkTowardsSittingPoint()
    {
        float dt = Clock.DeltaTime;
        var t = Transform;
        if (sittingPoint != null)
        {
            var target = sittingPoint.Position;
            var position = t.Position;
            var direction = target - position;
            // Standing on the point there is nothing to face: the walker keeps its orientation.
            if (direction.LengthSquared() > 1e-12f)
                t.Rotation = MathUtil.Slerp(t.Rotation, MathUtil.LookRotation(direction, Vector3.UnitY), TurnRate * dt);
            t.Position = MathUtil.MoveTowards(position, target, walkSpeed * dt);
        }
        Play(AnimationStates.Walk);
    }

    /// <summary>Plays a state on the walker's animator; a state already playing goes on.</summary>
    protected void Play(string state)
    {
        if (!_animatorLooked)
        {
            _animator = SceneObject.GetComponent<Animator>();
            _animatorLooked = true;
        }
        _animator?.Play(state);
    }
}
