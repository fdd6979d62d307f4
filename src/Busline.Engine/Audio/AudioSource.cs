using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>
/// Plays one clip: from the start, looping or once, at a volume and pitch. Its state (playing, position) is kept by
/// the engine and moves on in real time, with or without a sound device; the global audio pause holds every source
/// where it is. Switching its object off stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private double _time;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            _time = 0;
            MixResync = true;
            if (value == null) Stop();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and pitch): 1 is the clip as made.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.05f, 4f);
    }

    public bool Loop { get; set; }

    /// <summary>The volume setting this source follows.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Silenced without losing its volume: it keeps playing and its position moves on, but nothing is heard.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing from the start each time its object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Heard at full volume within this distance of the listener (when spatial).</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Fades out linearly to silence at this distance; 0 (the default) means heard everywhere alike.</summary>
    public float MaxDistance { get; set; }

    /// <summary>Started and not yet stopped or ended. Stays true under the global audio pause.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing, not muted and not held by the global pause.</summary>
    public bool IsAudible => IsPlaying && !Mute && !Context.Audio.Paused;

    /// <summary>Playback position in seconds.</summary>
    public double Time
    {
        get => _time;
        set
        {
            double length = _clip?.Length ?? 0;
            _time = Math.Clamp(value, 0, length);
            MixResync = true;
        }
    }

    /// <summary>Where the mixer reads (clip samples); may run ahead of <see cref="Time"/> by the device's buffer.</summary>
    internal double MixCursor;

    internal bool MixResync = true;

    internal float LastGain;

    internal bool Registered;

    /// <summary>How many times <see cref="Play"/> has started the clip (tests and tools count plays with it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (_clip == null) return;
        PlayCount++;
        _time = 0;
        MixResync = true;
        LastGain = 0;
        if (!IsPlaying)
        {
            IsPlaying = true;
            Context.Audio.Register(this);
        }
    }

    public void PlayClip(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
    }

    /// <summary>Moves the position on by real seconds (the audio system calls it every frame).</summary>
    internal void Advance(double seconds)
    {
        if (!IsPlaying || _clip == null) { IsPlaying = false; return; }
        double length = _clip.Length;
        _time += seconds * _pitch;
        if (_time < length) return;
        if (Loop && length > 0) _time %= length;
        else
        {
            _time = 0;
            IsPlaying = false;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnRemoved() => Stop();
}
