namespace Busline.Engine.Audio;

/// <summary>
/// The sounds of driving the bus, made in code from fixed seeds: the engine under load, a held horn, the
/// indicator's tick and tock, the doors' hiss of air, the air brake, squealing brakes and tyres, bumps and a crash.
/// Loops are a whole number of every cycle they hold, so they join without a click.
/// </summary>
public static class DrivingSynth
{
    public const int SampleRate = AudioSynth.SampleRate;

    /// <summary>The engine pulling: a harder, raspier diesel than the idle hum, looped; its pitch follows the revs.</summary>
    public static AudioClip EngineLoad()
    {
        const int firing = 36;
        var buf = new SynthBuffer(SampleRate, SampleRate, true);
        var noise = LoopedNoise(buf.Length, 43, 0.45f);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double cycle = t * firing;
            double within = cycle - Math.Floor(cycle);
            // A sharper knock per firing than at idle, with a rasp of exhaust noise riding on it.
            double knock = Math.Exp(-within * 9) - 0.11;
            float body = 0.5f * SynthBuffer.Sine(firing * 0.5 * t) + 0.45f * SynthBuffer.Sine(firing * t + 0.3)
                + 0.3f * SynthBuffer.Sine(firing * 2 * t) + 0.18f * SynthBuffer.Sine(firing * 3 * t + 0.8);
            buf.Data[i] = (float)knock * 0.8f + body + noise[i] * (0.35f + 0.5f * (float)Math.Exp(-within * 5));
        }
        buf.Normalize(0.7f);
        return buf.ToClip("Engine load");
    }

    /// <summary>The horn held down: its two brassy tones as a seamless loop.</summary>
    public static AudioClip HornLoop()
    {
        var buf = new SynthBuffer(SampleRate, SampleRate / 2, true); // half a second holds whole cycles of 312 and 392 Hz
        double p1 = 0, p2 = 0;
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                double d1 = 312.0 / SampleRate, d2 = 392.0 / SampleRate;
                p1 += d1; if (p1 >= 1) p1 -= 1;
                p2 += d2; if (p2 >= 1) p2 -= 1;
                float s1 = (p1 < 0.5 ? 1f : -1f) + SynthBuffer.PolyBlep(p1, d1) - SynthBuffer.PolyBlep(p1 + 0.5 >= 1 ? p1 - 0.5 : p1 + 0.5, d1);
                float s2 = (float)(2 * p2 - 1) - SynthBuffer.PolyBlep(p2, d2);
                lp += 0.25f * ((s1 + 0.8f * s2) - lp);
                // The filter runs once round the loop first, so that the second pass starts where the loop ends.
                if (pass == 1) buf.Data[i] = lp;
            }
        buf.Normalize(0.8f);
        return buf.ToClip("Horn held");
    }

    /// <summary>The flasher relay closing (the lamps come on): a short, bright tick.</summary>
    public static AudioClip IndicatorTick() => Click("Indicator tick", 2400, 1200, 0.03, 0.55f);

    /// <summary>The flasher relay opening (the lamps go off): a duller tock.</summary>
    public static AudioClip IndicatorTock() => Click("Indicator tock", 1500, 800, 0.035, 0.45f);

    /// <summary>The doors' air rams: a sharp hiss of air that dies away, with the thump of the doors at its end.</summary>
    public static AudioClip DoorHiss()
    {
        var buf = Hiss(1.1, 51, 0.9f, 0.02, 3.2, 0.4f);
        for (int i = (int)(0.85 * SampleRate); i < buf.Length; i++)
        {
            double t = (double)i / SampleRate - 0.85;
            buf.Data[i] += (float)(Math.Exp(-t * 30) * SynthBuffer.Sine(70 * t)) * 0.9f;
        }
        buf.Normalize(0.75f);
        buf.FadeEdges(0.002);
        return buf.ToClip("Door hiss");
    }

    /// <summary>The air brake letting go as the bus comes to a stand: a short, loud "pssht".</summary>
    public static AudioClip AirBrake()
    {
        var buf = Hiss(0.6, 53, 0.95f, 0.01, 6.5, 0f);
        buf.Normalize(0.7f);
        buf.FadeEdges(0.002);
        return buf.ToClip("Air brake");
    }

    /// <summary>
    /// Air let out: high-passed noise (the hiss) with a little low-passed noise for body, rising fast and dying
    /// away at a rate per second.
    /// </summary>
    private static SynthBuffer Hiss(double length, int seed, float highPass, double attack, double decay, float body)
    {
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        var rng = new Random(seed);
        float hp = 0, prev = 0, lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            float n = (float)(rng.NextDouble() * 2 - 1);
            hp = highPass * (hp + n - prev);
            prev = n;
            lp += 0.35f * (n - lp);
            float env = t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) * decay);
            buf.Data[i] = (hp * 0.7f + lp * body) * env;
        }
        return buf;
    }

    /// <summary>Brakes rubbing at speed: a thin, wavering squeal over a grinding rush, looped.</summary>
    public static AudioClip BrakeSqueal() => Squeal("Brake squeal", 1800, 60, 0.5f, 57);

    /// <summary>Tyres sliding: a hoarse squeal over a rush of rubber, looped.</summary>
    public static AudioClip TyreSkid() => Squeal("Tyre skid", 900, 40, 1.1f, 59);

    /// <summary>A wheel hitting a bump or the bus landing: a deep thud with a rattle of the body.</summary>
    public static AudioClip Bump()
    {
        const double length = 0.45;
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        var rng = new Random(61);
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double f = 55 + 40 * Math.Exp(-t * 20);
            float thud = SynthBuffer.Sine(f * t) * (float)Math.Exp(-t * 11);
            lp += 0.2f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float rattle = lp * (float)Math.Exp(-t * 18) * (1 + 0.5f * SynthBuffer.Sine(t * 31));
            buf.Data[i] = thud + rattle * 0.8f;
        }
        buf.Normalize(0.85f);
        buf.FadeEdges(0.002);
        return buf.ToClip("Bump");
    }

    /// <summary>The bus striking something: a bang of bent metal and a shower of rattles.</summary>
    public static AudioClip Crash()
    {
        const double length = 1.2;
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        var rng = new Random(67);
        // Struck sheet metal: inharmonic partials that each die away at their own rate.
        double[] partials = { 143, 317, 529, 811, 1187, 1733, 2411 };
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            float metal = 0;
            for (int k = 0; k < partials.Length; k++)
                metal += SynthBuffer.Sine(partials[k] * t + k * 0.37) * (float)Math.Exp(-t * (3 + k * 2.2)) / (1 + k * 0.4f);
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.5f * (n - lp);
            float bang = lp * (float)Math.Exp(-t * 14);
            float boom = SynthBuffer.Sine(48 * t) * (float)Math.Exp(-t * 9);
            // Loose bits settling: sparse clicks for a while after the bang.
            float bits = rng.NextDouble() < 0.002 * Math.Exp(-t * 2) ? (float)(rng.NextDouble() - 0.5) * 3 : 0;
            buf.Data[i] = metal * 0.6f + bang * 1.2f + boom * 0.9f + bits;
        }
        buf.Normalize(0.9f);
        buf.FadeEdges(0.002);
        return buf.ToClip("Crash");
    }

    private static AudioClip Click(string name, double tone, double body, double length, float peak)
    {
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        var rng = new Random((int)tone);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            float ring = SynthBuffer.Sine(tone * t) * (float)Math.Exp(-t * 260) + 0.7f * SynthBuffer.Sine(body * t) * (float)Math.Exp(-t * 120);
            float snap = i < 40 ? (float)(rng.NextDouble() * 2 - 1) * (1 - i / 40f) : 0;
            buf.Data[i] = ring + 0.8f * snap;
        }
        buf.Normalize(peak);
        buf.FadeEdges(0.0008);
        return buf.ToClip(name);
    }

    /// <summary>A looped squeal: a tone that wavers about its pitch over filtered noise.</summary>
    private static AudioClip Squeal(string name, double pitch, double wobble, float rush, int seed)
    {
        var buf = new SynthBuffer(SampleRate, SampleRate, true);
        var noise = LoopedNoise(buf.Length, seed, 0.25f);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Wobbles of whole cycles per second keep the loop seamless.
            double f = pitch + wobble * SynthBuffer.Sine(6 * t) + wobble * 0.5 * SynthBuffer.Sine(11 * t + 0.3);
            phase += f / SampleRate;
            float tone = SynthBuffer.Sine(phase) + 0.3f * SynthBuffer.Sine(phase * 2 + 0.1);
            float swell = 0.75f + 0.25f * SynthBuffer.Sine(3 * t);
            buf.Data[i] = tone * swell * 0.6f + noise[i] * rush;
        }
        // The squeal's phase does not come round exactly: blend the seam.
        JoinLoop(buf, SampleRate / 50);
        buf.Normalize(0.6f);
        return buf.ToClip(name);
    }

    /// <summary>Blends the last samples into the first ones and drops them, so that the loop's end runs into its start.</summary>
    internal static void JoinLoop(SynthBuffer buf, int samples)
    {
        var d = buf.Data;
        int n = Math.Min(samples, d.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            d[i] = d[i] * k + d[d.Length - n + i] * (1 - k);
        }
        buf.Truncate(d.Length - n);
    }

    /// <summary>Low-passed noise filtered twice round a loop, so that its end runs on into its start.</summary>
    internal static float[] LoopedNoise(int length, int seed, float smoothing)
    {
        var rng = new Random(seed);
        var raw = new float[length];
        for (int i = 0; i < length; i++) raw[i] = (float)(rng.NextDouble() * 2 - 1);
        var result = new float[length];
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++)
            {
                lp += smoothing * (raw[i] - lp);
                if (pass == 1) result[i] = lp;
            }
        return result;
    }
}
