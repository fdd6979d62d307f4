using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.Audio;

/// <summary>
/// The engine's audio: every playing source, the global pause and the master volume. Positions move on in real
/// time at the start of each frame; after the late steps the sound device, when there is one, takes the mixed samples
/// it needs. Without a device everything behaves the same, silently.
/// </summary>
public sealed class AudioSystem : IFrameHook
{
    /// <summary>How far the mixer may drift from a source's position before it jumps back to it.</summary>
    private const double ResyncSeconds = 0.5;

    private readonly GameContext _context;
    // Room for every sound of a busy moment up front: a sound starting allocates nothing.
    private readonly List<AudioSource> _playing = new(64);
    private Vector3 _listener;
    private bool _hasListener;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public AudioSystem(GameContext context) => _context = context;

    /// <summary>The global audio pause: every source holds its place and nothing is heard.</summary>
    public bool Paused { get; set; }

    /// <summary>0 to 1, over every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 to 1, over the music channel (menu songs, the radio).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 to 1, over the effects channel (engine, horn, doors, voices).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sound device being fed, or null (silent).</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Sources playing now (paused ones included).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _playing.Count; i++) if (_playing[i].IsPlaying) n++;
            return n;
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        _playing.Add(source);
    }

    void IFrameHook.BeginFrame(Scene scene) => Advance(_context.Clock.UnscaledDeltaTime);

    void IFrameHook.AfterLateUpdate(Scene scene)
    {
        if (Device == null) return;
        FindListener(scene);
        Device.Update(this);
    }

    /// <summary>Moves every playing source on by real seconds, unless paused; forgets the ones that stopped.</summary>
    public void Advance(double seconds)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsPlaying && !Paused) s.Advance(seconds);
            if (!s.IsPlaying)
            {
                s.Registered = false;
                _playing.RemoveAt(i);
            }
        }
    }

    private void FindListener(Scene scene)
    {
        _hasListener = false;
        bool anySpatial = false;
        for (int i = 0; i < _playing.Count; i++) if (_playing[i].MaxDistance > 0) { anySpatial = true; break; }
        if (!anySpatial) return;
        var cam = Camera.Current(scene);
        if (cam == null) return;
        _listener = cam.Transform.Position;
        _hasListener = true;
    }

    /// <summary>Volume a source is heard at now: its own, the master volume and its distance from the listener (0 when muted).</summary>
    public float Gain(AudioSource source)
    {
        if (source.Mute) return 0f;
        float g = source.Volume * _masterVolume * (source.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);
        if (source.MaxDistance > 0 && _hasListener && source.IsActiveAndEnabled)
        {
            float d = Vector3.Distance(source.Transform.Position, _listener);
            float min = MathF.Min(source.MinDistance, source.MaxDistance);
            if (d >= source.MaxDistance) g = 0;
            else if (d > min) g *= 1f - (d - min) / (source.MaxDistance - min);
        }
        return g;
    }

    /// <summary>Mixes the playing sources into the buffer (mono, at the given rate); silence while paused.</summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (Paused || output.Length == 0) return;
        for (int i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            var clip = s.Clip;
            if (!s.IsPlaying || clip == null || clip.SampleCount == 0) continue;
            MixSource(s, clip, output, sampleRate);
        }
        // A gentle limiter keeps several loud sources from clipping hard.
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = MathF.Abs(x);
            if (a > 0.8f) output[i] = MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) * 5f));
        }
    }

    private void MixSource(AudioSource s, AudioClip clip, Span<float> output, int sampleRate)
    {
        var samples = clip.Samples;
        int n = samples.Length;
        double engineCursor = s.Time * clip.SampleRate;
        if (s.MixResync)
        {
            s.MixCursor = engineCursor;
            s.MixResync = false;
        }
        else
        {
            double diff = s.MixCursor - engineCursor;
            if (s.Loop)
            {
                diff %= n;
                if (diff > n / 2.0) diff -= n;
                else if (diff < -n / 2.0) diff += n;
            }
            if (Math.Abs(diff) > ResyncSeconds * clip.SampleRate) s.MixCursor = engineCursor;
        }

        double cursor = s.MixCursor;
        double step = s.Pitch * (double)clip.SampleRate / sampleRate;
        float target = Gain(s);
        float gain = s.LastGain;
        float gainStep = (target - gain) / output.Length;
        bool loop = s.Loop;
        for (int i = 0; i < output.Length; i++)
        {
            if (cursor >= n)
            {
                if (!loop) break;
                cursor -= n * Math.Floor(cursor / n);
            }
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float v = samples[i0] + (samples[i1] - samples[i0]) * frac;
            gain += gainStep;
            output[i] += v * gain;
            cursor += step;
        }
        s.MixCursor = cursor;
        s.LastGain = target;
    }

    /// <summary>Stops every source (a new run, or the end of the program).</summary>
    public void StopAll()
    {
        for (int i = 0; i < _playing.Count; i++) { _playing[i].Stop(); _playing[i].Registered = false; }
        _playing.Clear();
    }
}
