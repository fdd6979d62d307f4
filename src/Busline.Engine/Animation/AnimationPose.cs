namespace Busline.Engine.Animation;

/// <summary>
/// Poses an animator's bones for a moment of a state, <paramref name="time"/> seconds after the state began.
/// The bones are back at rest when it is called; it turns and moves the ones it needs.
/// </summary>
public delegate void AnimationPose(Animator animator, float time);
