using System.Collections;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// The bus washer: he stands where the scene put him; while the service flag is raised each frame starts one more
/// washing sequence. Half a second in he washes with the water effect <see cref="pani"/> shown, and 7 s in he hides
/// it and is removed. The first sequence decides what is seen; the later ones change nothing.
/// </summary>
public sealed class washingwalabhai : Component
{
    private static readonly WaitSeconds ToWashing = new(0.5f);
    private static readonly WaitSeconds Washing = new(6.5f);

    /// <summary>Refreshed every frame from the object tagged "tire1"; the washer does not walk to it.</summary>
    public Transform? sittingPoint;

    /// <summary>The water effect shown while washing.</summary>
    public SceneObject? pani;

    private Animator? _animator;
    private bool _done;

    protected override void Start() => _animator = SceneObject.GetComponent<Animator>();

    protected override void Update()
    {
        sittingPoint = Scene.FindWithTag("tire1")?.Transform;
        if (gasstationcode.checky) StartSequence(bandhoja());
    }

    private IEnumerator bandhoja()
    {
        yield return ToWashing;
        // Once the washer has finished, a later sequence resuming in his last frame must not turn the water on again.
        if (_done) yield break;
        _animator?.Play("wash");
        pani?.SetActive(true);
        yield return Washing;
        pani?.SetActive(false);
        _done = true;
        SceneObject.Remove();
    }
}
