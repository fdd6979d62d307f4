using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>
/// Keeps an audio source humming with the engine: it loops the engine clip and raises pitch and volume with the
/// vehicle's speed, smoothly. The vehicle sets <see cref="Speed"/> every frame.
/// </summary>
public sealed class EngineHum : Component
{
    public AudioSource? Source { get; set; }

    /// <summary>Speed in metres per second (the sign is ignored).</summary>
    public float Speed { get; set; }

    /// <summary>The speed at which pitch and volume reach their top.</summary>
    public float TopSpeed { get; set; } = 22f;

    public float IdlePitch { get; set; } = 0.7f;

    public float TopPitch { get; set; } = 2.1f;

    public float IdleVolume { get; set; } = 0.35f;

    public float TopVolume { get; set; } = 0.8f;

    /// <summary>How quickly the sound follows the speed (per second).</summary>
    public float Response { get; set; } = 6f;

    private float _level;

    protected internal override void Start()
    {
        if (Source == null) return;
        if (Source.Clip == null) Source.Clip = Context.Sounds.EngineHum;
        Source.Loop = true;
        if (!Source.IsPlaying) Source.Play();
        Apply(TargetLevel());
    }

    protected internal override void Update()
    {
        if (Source == null) return;
        float target = TargetLevel();
        float k = MathUtil.Clamp01(Response * Clock.UnscaledDeltaTime);
        Apply(_level + (target - _level) * k);
    }

    private float TargetLevel() => TopSpeed <= 0 ? 0 : MathUtil.Clamp01(MathF.Abs(Speed) / TopSpeed);

    private void Apply(float level)
    {
        _level = level;
        Source!.Pitch = IdlePitch + (TopPitch - IdlePitch) * level;
        Source.Volume = IdleVolume + (TopVolume - IdleVolume) * level;
    }
}
