namespace Busline.Engine.Audio;

/// <summary>
/// The quiet background of each world, as seamless loops made in code: the city's distant traffic and sparrows, the
/// mountains' wind and a hawk's call, the stunt park's breeze and a far-off crowd.
/// </summary>
public static class AmbienceSynth
{
    private const int SampleRate = AudioSynth.SampleRate;
    private const double Length = 8.0;

    public static AudioClip For(AmbienceKind kind) => kind switch
    {
        AmbienceKind.Mountains => Mountains(),
        AmbienceKind.Park => Park(),
        _ => City(),
    };

    /// <summary>Traffic rumbling a few streets away, cars passing now and then, sparrows chirping.</summary>
    public static AudioClip City()
    {
        var buf = new SynthBuffer(SampleRate, (int)(Length * SampleRate), true);
        var rumble = DrivingSynth.LoopedNoise(buf.Length, 71, 0.015f);
        var hiss = DrivingSynth.LoopedNoise(buf.Length, 72, 0.12f);
        var rng = new Random(73);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Cars passing: swells of the brighter noise, each a few seconds long, at fixed points of the loop.
            float pass = 0.3f + 0.7f * Swell(t, 1.3, 2.2) + 0.6f * Swell(t, 5.1, 2.8);
            buf.Data[i] = rumble[i] * 5f + hiss[i] * 0.35f * pass;
        }
        for (int c = 0; c < 14; c++)
            Chirp(buf, rng.Next(buf.Length), 3600 + rng.NextDouble() * 1500, 0.05 + rng.NextDouble() * 0.05, 0.12f, rng);
        DrivingSynth.JoinLoop(buf, SampleRate / 4);
        buf.Normalize(0.5f);
        return buf.ToClip("City ambience");
    }

    /// <summary>Wind over the ridges, rising and falling, and a hawk calling far off.</summary>
    public static AudioClip Mountains()
    {
        var buf = new SynthBuffer(SampleRate, (int)(Length * SampleRate), true);
        var noise = DrivingSynth.LoopedNoise(buf.Length, 81, 0.6f);
        var moan = new Resonator(380, 0.175, SampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // A resonant filter swept slowly, whole cycles per loop: the wind's moan.
            moan.Tune(380 + 220 * SynthBuffer.Sine(t / Length) + 90 * SynthBuffer.Sine(3 * t / Length + 0.2), SampleRate);
            float band = moan.Process(noise[i]);
            float gust = 0.55f + 0.45f * (0.5f + 0.5f * SynthBuffer.Sine(2 * t / Length + 0.6));
            buf.Data[i] = (band * 0.8f + moan.Low * 0.3f) * gust;
        }
        // The hawk: two long, falling whistles.
        var rng = new Random(83);
        for (int c = 0; c < 2; c++) Whistle(buf, (int)((2.0 + c * 0.9) * SampleRate), 0.7, 0.05f, rng);
        DrivingSynth.JoinLoop(buf, SampleRate / 4);
        buf.Normalize(0.5f);
        return buf.ToClip("Mountain ambience");
    }

    /// <summary>A light breeze over open ground and a crowd murmuring in the distance.</summary>
    public static AudioClip Park()
    {
        var buf = new SynthBuffer(SampleRate, (int)(Length * SampleRate), true);
        var breeze = DrivingSynth.LoopedNoise(buf.Length, 91, 0.08f);
        var voices = DrivingSynth.LoopedNoise(buf.Length, 92, 0.3f);
        var rng = new Random(93);
        var vowel = new Resonator(600, 0.25, SampleRate);
        double syllable = 0;
        float level = 0, target = 0.5f;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Many voices at once: a vowel band of noise whose loudness flickers at the pace of speech.
            float murmur = vowel.Process(voices[i]);
            syllable += 5.0 / SampleRate;
            if (syllable >= 1) { syllable -= 1; target = 0.3f + (float)rng.NextDouble() * 0.7f; }
            level += 0.0015f * (target - level);
            float wind = breeze[i] * 2.2f * (0.7f + 0.3f * SynthBuffer.Sine(t / Length));
            buf.Data[i] = wind + murmur * level * 0.6f;
        }
        DrivingSynth.JoinLoop(buf, SampleRate / 4);
        buf.Normalize(0.45f);
        return buf.ToClip("Park ambience");
    }

    /// <summary>0 to 1 and back over a stretch of the loop, centred on a moment.</summary>
    private static float Swell(double t, double centre, double width)
    {
        double x = (t - centre) / width;
        return x <= -1 || x >= 1 ? 0f : (float)(0.5 + 0.5 * Math.Cos(Math.PI * x));
    }

    /// <summary>A bird's chirp: a quick rising sweep.</summary>
    private static void Chirp(SynthBuffer buf, int start, double pitch, double length, float amp, Random rng)
    {
        int n = (int)(length * SampleRate);
        double phase = 0;
        double rise = 0.3 + rng.NextDouble() * 0.4;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            phase += pitch * (1 + rise * u) / SampleRate;
            float env = (float)Math.Sin(Math.PI * u);
            buf.Add(start + i, SynthBuffer.Sine(phase) * env * env * amp);
        }
    }

    /// <summary>A long, falling whistle with a little tremble.</summary>
    private static void Whistle(SynthBuffer buf, int start, double length, float amp, Random rng)
    {
        int n = (int)(length * SampleRate);
        double phase = 0;
        double pitch = 2600 + rng.NextDouble() * 300;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            phase += pitch * (1 - 0.35 * u) * (1 + 0.01 * SynthBuffer.Sine(u * 30)) / SampleRate;
            float env = (float)(Math.Sin(Math.PI * Math.Sqrt(u)) * (1 - u * 0.3));
            buf.Add(start + i, SynthBuffer.Sine(phase) * env * amp);
        }
    }
}
