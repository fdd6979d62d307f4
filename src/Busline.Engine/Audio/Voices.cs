/*
 * Synthesises notes and drum hits sample by sample and mixes them into a shared SynthBuffer. Note
 * turns a MIDI number into a frequency and a time into a start sample, then hands over to one
 * method per instrument; Drum does the same job for percussion within one switch. Nothing is kept
 * between calls: oscillator phases, filter memory and delay lines are locals, so overlapping notes
 * simply add up. Samples go through SynthBuffer.Add, which decides whether a tail past the end
 * wraps or is dropped. Plucked notes and drums draw from the caller's Random, so with a seeded
 * generator the order of calls affects the result.
 */
namespace Busline.Engine.Audio;

/// <summary>The instruments and drums, each written note by note into a buffer.</summary>
internal static class Voices
{
    public enum DrumKind { Kick, Snare, Hat, OpenHat }

    /// <summary>Plays one note: starts at a time in seconds, is held for a duration and then rings out.</summary>
    public static void Note(SynthBuffer buf, Instrument instrument, double time, double duration, int midi, float velocity, Random rng)
    {
        // MIDI note 69 gives 440 Hz and each 12 notes double it, so 81 gives 880 Hz.
        double f = SynthBuffer.NoteFrequency(midi);
        int rate = buf.SampleRate;
        int start = (int)(time * rate);
        // An instrument without a case here writes nothing and raises no error.
        switch (instrument)
        {
            case Instrument.Pluck: Pluck(buf, start, duration, f, velocity, rng); break;
            case Instrument.Square: Square(buf, start, duration, f, velocity); break;
            case Instrument.Saw: Saw(buf, start, duration, f, velocity, 2600, 0.004); break;
            case Instrument.Organ: Organ(buf, start, duration, f, velocity); break;
            case Instrument.Pad: Pad(buf, start, duration, f, velocity); break;
            case Instrument.Marimba: Marimba(buf, start, f, velocity); break;
            case Instrument.Bass: Bass(buf, start, duration, f, velocity); break;
            // Shares the Saw voice, but darker (700 Hz cutoff) and with zero detune, which leaves
            // out the second oscillator.
            case Instrument.SawBass: Saw(buf, start, duration, f, velocity * 0.8f, 700, 0); break;
            case Instrument.Keys: Keys(buf, start, duration, f, velocity); break;
        }
    }

    /// <summary>Attack, decay to a sustain level, hold, release: the loudness of a held note at a moment.</summary>
    private static float Envelope(double t, double duration, double attack, double decay, float sustain, double release)
    {
        float level;
        // An attack of 0 never reaches this division, because t starts at 0. With decay 0.12 and
        // sustain 0.65, the level halfway through the decay is 1 - 0.35 * 0.5 = 0.825.
        if (t < attack) level = (float)(t / attack);
        else if (t < attack + decay) level = 1f - (1f - sustain) * (float)((t - attack) / decay);
        else level = sustain;
        // Release scales whatever stage the note is in, so a note shorter than its attack keeps
        // rising underneath while it fades. It reaches zero at duration + release; callers must
        // render at least that long or the tail is cut off.
        if (t > duration) level *= MathF.Max(0, 1f - (float)((t - duration) / release));
        return level;
    }

    /// <summary>
    /// A plucked string made from a delay line: one period of noise is replayed over and over, and
    /// averaging neighbouring samples on each pass wears away the high frequencies first, leaving a
    /// pitched, mellowing tone.
    /// </summary>
    private static void Pluck(SynthBuffer buf, int start, double duration, double f, float velocity, Random rng)
    {
        int rate = buf.SampleRate;
        // The pitch is rounded to a whole number of samples: at 44100 Hz, 440 Hz gives 100.2,
        // hence 100. The minimum of 2 keeps the modulo below valid for very high notes.
        int period = Math.Max(2, (int)Math.Round(rate / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = (float)(rng.NextDouble() * 2 - 1);
        int total = (int)((Math.Min(duration, 1.5) + 0.35) * rate);
        int held = (int)(duration * rate);
        float prev = 0;
        for (int i = 0; i < total; i++)
        {
            int k = i % period;
            float x = line[k];
            // The loss applies once per trip round the line, so a released string dies away much
            // faster than a held one.
            float damp = i < held ? 0.996f : 0.96f;
            float next = (x + prev) * 0.5f * damp;
            // Keeps the value read, not the filtered one, so the average is taken over two
            // neighbours from the same pass.
            prev = x;
            line[k] = next;
            buf.Add(start + i, x * velocity * 0.8f);
        }
    }

    private static void Square(SynthBuffer buf, int start, double duration, double f, float velocity)
    {
        int rate = buf.SampleRate;
        double dt = f / rate, phase = 0;
        int total = (int)((duration + 0.08) * rate);
        float lp = 0, a = 0.35f;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            // After 0.2 s the pitch sways by 0.4 percent either way, 5.5 times a second.
            double vib = t > 0.2 ? 1 + 0.004 * SynthBuffer.Sine(t * 5.5) : 1;
            phase += dt * vib;
            // PolyBlep expects a phase from 0 to 1, so it is wrapped at every step.
            if (phase >= 1) phase -= 1;
            float s = phase < 0.5 ? 1f : -1f;
            s += SynthBuffer.PolyBlep(phase, dt);
            // Shifting by half a cycle moves the falling edge at 0.5 to 0, where PolyBlep smooths
            // it; it is subtracted because this edge goes down while the one at 0 goes up.
            double p2 = phase + 0.5; if (p2 >= 1) p2 -= 1;
            s -= SynthBuffer.PolyBlep(p2, dt);
            lp += a * (s - lp);
            buf.Add(start + i, lp * 0.45f * velocity * Envelope(t, duration, 0.01, 0.12, 0.65f, 0.08));
        }
    }

    private static void Saw(SynthBuffer buf, int start, double duration, double f, float velocity, double cutoff, double detune)
    {
        int rate = buf.SampleRate;
        // The second oscillator starts at 0.37 of a cycle so that the pair does not begin in step;
        // the detune spreads them equally above and below f.
        double dt1 = f * (1 + detune) / rate, dt2 = f * (1 - detune) / rate, p1 = 0, p2 = 0.37;
        int total = (int)((duration + 0.1) * rate);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            p1 += dt1; if (p1 >= 1) p1 -= 1;
            p2 += dt2; if (p2 >= 1) p2 -= 1;
            float s = (float)(2 * p1 - 1) - SynthBuffer.PolyBlep(p1, dt1);
            if (detune > 0) s = 0.5f * (s + (float)(2 * p2 - 1) - SynthBuffer.PolyBlep(p2, dt2));
            // The filter opens on the attack and closes as the note goes on.
            double c = cutoff * (0.5 + 0.5 * Math.Exp(-t * 6));
            // Turns the cutoff in Hz into a per-sample smoothing factor, so the tone does not hang
            // on the sample rate. The cutoff is highest at t = 0 and falls towards half, for
            // example from 2600 to 1300 Hz.
            float a = (float)(1 - Math.Exp(-2 * Math.PI * c / rate));
            lp += a * (s - lp);
            // A second pass through the same filter makes the roll-off steeper.
            lp2 += a * (lp - lp2);
            buf.Add(start + i, lp2 * 0.5f * velocity * Envelope(t, duration, 0.008, 0.2, 0.7f, 0.1));
        }
    }

    private static void Organ(SynthBuffer buf, int start, double duration, double f, float velocity)
    {
        int rate = buf.SampleRate;
        int total = (int)((duration + 0.06) * rate);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            // The four partials sum to at most 1.95, so with the 0.4 gain and the tremolo a note
            // stays below 0.85 times its velocity.
            float s = SynthBuffer.Sine(f * t) + 0.5f * SynthBuffer.Sine(2 * f * t) + 0.3f * SynthBuffer.Sine(3 * f * t) + 0.15f * SynthBuffer.Sine(4 * f * t);
            float trem = 1f + 0.08f * SynthBuffer.Sine(t * 6.2);
            buf.Add(start + i, s * 0.4f * trem * velocity * Envelope(t, duration, 0.012, 0.05, 0.9f, 0.06));
        }
    }

    private static void Pad(SynthBuffer buf, int start, double duration, double f, float velocity)
    {
        int rate = buf.SampleRate;
        int total = (int)((duration + 0.45) * rate);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            // The partial at 1.004 f drifts against the fundamental and beats slowly, about once a
            // second at 250 Hz.
            float s = SynthBuffer.Sine(f * t) + 0.6f * SynthBuffer.Sine(f * 1.004 * t + 0.3) + 0.35f * SynthBuffer.Sine(2 * f * t) + 0.12f * SynthBuffer.Sine(3.002 * f * t);
            // The 0.35 s attack means short notes never reach full level: one held for 0.2 s peaks
            // near 0.67.
            buf.Add(start + i, s * 0.35f * velocity * Envelope(t, duration, 0.35, 0.3, 0.85f, 0.45));
        }
    }

    /// <summary>
    /// Takes no duration: a struck bar rings for 0.9 s however long the note is written, by which
    /// time the body has decayed to about 0.017.
    /// </summary>
    private static void Marimba(SynthBuffer buf, int start, double f, float velocity)
    {
        int rate = buf.SampleRate;
        int total = (int)(0.9 * rate);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            float body = SynthBuffer.Sine(f * t) * (float)Math.Exp(-t * 4.5);
            // 3.93 is not a whole multiple of the pitch, which gives a woody knock; it fades far
            // sooner than the body.
            float bar = 0.35f * SynthBuffer.Sine(3.93 * f * t) * (float)Math.Exp(-t * 22);
            float attack = t < 0.004 ? (float)(t / 0.004) : 1f;
            buf.Add(start + i, (body + bar) * 0.7f * velocity * attack);
        }
    }

    private static void Bass(SynthBuffer buf, int start, double duration, double f, float velocity)
    {
        int rate = buf.SampleRate;
        int total = (int)((duration + 0.05) * rate);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            float s = SynthBuffer.Sine(f * t) + 0.35f * SynthBuffer.Sine(2 * f * t) + 0.1f * SynthBuffer.Sine(3 * f * t);
            buf.Add(start + i, s * 0.6f * velocity * Envelope(t, duration, 0.006, 0.15, 0.6f, 0.05));
        }
    }

    private static void Keys(SynthBuffer buf, int start, double duration, double f, float velocity)
    {
        int rate = buf.SampleRate;
        // Notes held beyond 2 s stop at 2.25 s, where the decay has already brought the main tone
        // below 0.01.
        int total = (int)((Math.Min(duration, 2) + 0.25) * rate);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / rate;
            float decay = (float)Math.Exp(-t * 2.2);
            // The inner sine shifts the phase of the outer one, adding overtones; the seventh
            // harmonic is a brief strike at the start.
            float s = SynthBuffer.Sine(f * t + 0.12 * SynthBuffer.Sine(f * t)) * decay
                      + 0.25f * SynthBuffer.Sine(7 * f * t) * (float)Math.Exp(-t * 30);
            // Sustain is 1, so the envelope's decay stage stays flat and the exponentials above do
            // the fading.
            buf.Add(start + i, s * 0.45f * velocity * Envelope(t, duration, 0.003, 0.01, 1f, 0.2));
        }
    }

    public static void Drum(SynthBuffer buf, DrumKind kind, double time, float level, Random rng)
    {
        int rate = buf.SampleRate;
        int start = (int)(time * rate);
        switch (kind)
        {
            case DrumKind.Kick:
            {
                int total = (int)(0.32 * rate);
                double phase = 0;
                for (int i = 0; i < total; i++)
                {
                    double t = (double)i / rate;
                    double f = 45 + 75 * Math.Exp(-t * 35);
                    // The pitch drops from 120 towards 45 Hz, so phase is accumulated step by
                    // step; f * t would be wrong for a changing frequency.
                    phase += f / rate;
                    float s = SynthBuffer.Sine(phase) * (float)Math.Exp(-t * 9);
                    // A noise click that fades out over the first 40 samples, counted in samples
                    // rather than time.
                    if (i < 40) s += (float)(rng.NextDouble() * 2 - 1) * 0.3f * (1 - i / 40f);
                    buf.Add(start + i, s * level);
                }
                break;
            }
            case DrumKind.Snare:
            {
                int total = (int)(0.2 * rate);
                float prev = 0;
                for (int i = 0; i < total; i++)
                {
                    double t = (double)i / rate;
                    float n = (float)(rng.NextDouble() * 2 - 1);
                    // Subtracting part of the previous sample thins the low end of the noise.
                    float hp = n - prev * 0.6f;
                    prev = n;
                    float s = hp * 0.7f * (float)Math.Exp(-t * 22) + 0.5f * SynthBuffer.Sine(185 * t) * (float)Math.Exp(-t * 30);
                    buf.Add(start + i, s * level);
                }
                break;
            }
            default:
            {
                // Both hats land in this default branch; the open one decays five times more
                // slowly and is rendered for 0.25 s instead of 0.06 s.
                double decay = kind == DrumKind.OpenHat ? 12 : 60;
                int total = (int)((kind == DrumKind.OpenHat ? 0.25 : 0.06) * rate);
                float p1 = 0, p2 = 0;
                for (int i = 0; i < total; i++)
                {
                    double t = (double)i / rate;
                    float n = (float)(rng.NextDouble() * 2 - 1);
                    float h1 = n - p1; p1 = n;
                    // Differencing twice strips the lows: steady input gives 0, while input
                    // alternating between 1 and -1 grows to 4, which the 0.5 gain below partly
                    // offsets.
                    float h2 = h1 - p2; p2 = h1;
                    buf.Add(start + i, h2 * 0.5f * (float)Math.Exp(-t * decay) * level);
                }
                break;
            }
        }
    }
}
