using Busline.Engine.Animation;
using Busline.Engine.Core;

namespace Busline.Game.passengers;

/// <summary>
/// The bus washer: he stands where the scene put him; while the service flag is raised each frame starts one more
/// washing sequence. Half a second in he washes with the water effect <see cref="pani"/> shown, and 7 s in he hides
/// it and is removed. The first sequence decides what is seen; the later ones change nothing.
/// </summary>
public sealed class washingwalabhai : Component
{
    private const float ToWashing = 0.5f;
    private const float Washing = 6.5f;

    /// <summary>Refreshed every frame from the object tagged "tire1"; the washer does not walk to it.</summary>
    public Transform? sittingPoint;

    /// <summary>The water effect shown while washing.</summary>
    public SceneObject? pani;

    private Animator? _animator;
    private bool _done;
    /// <summary>The washing sequences <c>bandhoja</c>, one more started in every frame of the service.</summary>
    private StackedSequence? _bandhoja;

    protected override void Start()
    {
        _animator = SceneObject.GetComponent<Animator>();
        _bandhoja ??= new StackedSequence(this, ToWashing, Wash, Washing, Finish);
    }

    protected override void Update()
    {
        sittingPoint = Scene.FindWithTag("tire1")?.Transform;
        if (gasstationcode.checky) _bandhoja?.StartOne();
    }

    protected override void OnRemoved() => _bandhoja?.Release();

    private void Wash()
    {
        // Once the washer has finished, a later sequence waking in his last frame must not turn the water on again.
        if (_done) return;
        _animator?.Play("wash");
        pani?.SetActive(true);
    }

    private void Finish()
    {
        pani?.SetActive(false);
        _done = true;
        SceneObject.Remove();
    }
}
