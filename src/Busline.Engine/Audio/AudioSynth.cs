namespace Busline.Engine.Audio;

/// <summary>
/// Every sound of the game, made in code from fixed seeds: the button click, the menu tune, the radio songs, a
/// scream, running water, the engine hum and the horn.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = MusicSynth.SampleRate;

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    private static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };

    /// <summary>The songs on the bus radio, in tuning order.</summary>
    internal static readonly SongStyle[] RadioStyles =
    {
        new("Morning Route", 101, 112, 48, Major, new[] { 0, 4, 5, 3 }, 16,
            Instrument.Pluck, Instrument.Keys, Instrument.Bass, ChordStyle.Stabs,
            Kick: "x.......x.......", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.x.",
            BassPattern: "R.....R.F...R...", ChordPattern: "..x...x...x...x.", Density: 0.55),
        new("Rush Hour Shuffle", 202, 132, 53, Mixolydian, new[] { 1, 4, 0, 5 }, 16,
            Instrument.Square, Instrument.Organ, Instrument.Bass, ChordStyle.Stabs,
            Kick: "x.....x...x.....", Snare: "....x.......x..o", Hat: "x.xxx.xxx.xxx.xx",
            BassPattern: "R.A.F.O.R.A.F.A.", ChordPattern: "..x...x...x...x.", Swing: 0.3, Density: 0.65),
        new("Hill Road Drive", 303, 140, 40, Minor, new[] { 0, 5, 2, 6 }, 16,
            Instrument.Saw, Instrument.Pad, Instrument.SawBass, ChordStyle.Sustain,
            Kick: "x.....x.x.......", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.xO",
            BassPattern: "R.R.R.R.R.R.F.O.", Density: 0.6, Echo: true, LeadLevel: 0.42f),
        new("Night Line Blues", 404, 84, 45, Dorian, new[] { 0, 3, 0, 4 }, 12,
            Instrument.Keys, Instrument.Organ, Instrument.Bass, ChordStyle.Sustain,
            Kick: "x.........x.....", Snare: "....o.......o...", Hat: "x..xx..xx..xx..x",
            BassPattern: "R...A...F...O...", Swing: 0.28, Density: 0.35, ChordLevel: 0.18f),
        new("Neon Terminal", 505, 118, 50, Minor, new[] { 0, 6, 5, 6 }, 16,
            Instrument.Saw, Instrument.Pluck, Instrument.SawBass, ChordStyle.Arpeggio,
            Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "..x...x...x...x.",
            BassPattern: "R.RRR.RRR.RRR.RO", Density: 0.4, Echo: true, ChordLevel: 0.22f),
        new("Coastal Breeze", 606, 96, 55, Major, new[] { 0, 5, 1, 4 }, 16,
            Instrument.Marimba, Instrument.Pad, Instrument.Bass, ChordStyle.Sustain,
            Kick: "x.....x...x.....", Snare: "..o..o....o..o..", Hat: "x.xx.xx.x.xx.xx.",
            BassPattern: "R..R..F...R..A..", Density: 0.5, ChordLevel: 0.2f),
    };

    private static readonly SongStyle MenuStyle =
        new("Busline Theme", 707, 100, 50, Major, new[] { 0, 5, 3, 4 }, 8,
            Instrument.Marimba, Instrument.Pad, Instrument.Bass, ChordStyle.Sustain,
            Kick: "x.......x.......", Snare: "....o.......o...", Hat: "..x...x...x...x.",
            BassPattern: "R.....F.R...O...", Density: 0.45, Echo: true, ChordLevel: 0.22f, DrumLevel: 0.7f);

    /// <summary>Names of the radio songs, in tuning order.</summary>
    public static IReadOnlyList<string> RadioSongNames
    {
        get
        {
            var names = new string[RadioStyles.Length];
            for (int i = 0; i < names.Length; i++) names[i] = RadioStyles[i].Name;
            return names;
        }
    }

    public static AudioClip RadioSong(int index) => MusicSynth.Render(RadioStyles[index]);

    /// <summary>The looping menu tune.</summary>
    public static AudioClip MenuTune() => MusicSynth.Render(MenuStyle);

    /// <summary>A short, dry click for buttons.</summary>
    public static AudioClip Click()
    {
        var buf = new SynthBuffer(SampleRate, (int)(0.045 * SampleRate), false);
        var rng = new Random(11);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            float tone = SynthBuffer.Sine(1650 * t) * (float)Math.Exp(-t * 140) + 0.5f * SynthBuffer.Sine(3300 * t) * (float)Math.Exp(-t * 220);
            float tick = i < 60 ? (float)(rng.NextDouble() * 2 - 1) * (1 - i / 60f) : 0;
            buf.Data[i] = tone + 0.6f * tick;
        }
        buf.Normalize(0.7f);
        buf.FadeEdges(0.0008);
        return buf.ToClip("Click");
    }

    /// <summary>A person's scream: a voice that shoots up, wavers and falls away.</summary>
    public static AudioClip Scream()
    {
        const double length = 1.5;
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        var rng = new Random(23);
        double phase = 0;
        // Two vocal resonances ("ah"), as state-variable band-pass filters.
        var f1 = new Resonator(850, 0.12, SampleRate);
        var f2 = new Resonator(1250, 0.10, SampleRate);
        var f3 = new Resonator(2800, 0.08, SampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double pitch = t < 0.18 ? 330 + (t / 0.18) * 620 : 950 - Math.Max(0, t - 0.75) * 520;
            pitch *= 1 + 0.035 * SynthBuffer.Sine(t * 7.3) + 0.01 * (rng.NextDouble() - 0.5);
            phase += pitch / SampleRate;
            phase -= Math.Floor(phase);
            float source = (float)(2 * phase - 1) + 0.25f * (float)(rng.NextDouble() * 2 - 1);
            float voice = f1.Process(source) + 0.8f * f2.Process(source) + 0.35f * f3.Process(source);
            float env = t < 0.06 ? (float)(t / 0.06) : t > length - 0.45 ? (float)((length - t) / 0.45) : 1f;
            buf.Data[i] = voice * env;
        }
        buf.Normalize(0.85f);
        buf.FadeEdges(0.003);
        return buf.ToClip("Scream");
    }

    /// <summary>Running water (the bus wash): rushing noise with bubbles, a seamless loop.</summary>
    public static AudioClip Water()
    {
        const double length = 4.0;
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), true);
        var rng = new Random(37);
        float lp = 0, lp2 = 0, prev = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.22f * (n - lp);
            lp2 += 0.05f * (n - lp2);
            float hiss = (lp - prev) * 1.5f;
            prev = lp;
            double t = (double)i / SampleRate;
            float swell = 0.8f + 0.2f * SynthBuffer.Sine(t / length * 3) * SynthBuffer.Sine(t / length * 5 + 0.2);
            buf.Data[i] = (lp * 0.9f + hiss * 0.5f + lp2 * 1.2f) * swell;
        }
        // Bubbles: short rising chirps at random moments, wrapping around the loop's end.
        int bubbles = (int)(length * 28);
        for (int b = 0; b < bubbles; b++)
        {
            int start = rng.Next(buf.Length);
            double f0 = 500 + rng.NextDouble() * 1300;
            double dur = 0.012 + rng.NextDouble() * 0.03;
            float amp = 0.08f + (float)rng.NextDouble() * 0.18f;
            double phase = 0;
            int total = (int)(dur * SampleRate);
            for (int i = 0; i < total; i++)
            {
                double t = (double)i / SampleRate;
                phase += f0 * (1 + t / dur * 0.8) / SampleRate;
                buf.Add(start + i, SynthBuffer.Sine(phase) * amp * (float)Math.Exp(-t / dur * 3));
            }
        }
        MakeSeamless(buf, 0.25);
        buf.Normalize(0.6f);
        return buf.ToClip("Running water");
    }

    /// <summary>
    /// The engine at idle: a diesel's low firing pulses. It loops seamlessly, and its pitch is raised with the
    /// vehicle's speed (see <see cref="EngineHum"/>).
    /// </summary>
    public static AudioClip EngineHum()
    {
        const int firing = 36; // pulses per second at idle
        var buf = new SynthBuffer(SampleRate, SampleRate, true); // one second: a whole number of every cycle
        var rng = new Random(41);
        var noise = new float[buf.Length];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1);
        // Filter the noise around the loop twice so that its end runs on into its start.
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < noise.Length; i++)
            {
                lp += 0.3f * (noise[i] - lp);
                if (pass == 1) buf.Data[i] = lp;
            }
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double cycle = t * firing;
            double within = cycle - Math.Floor(cycle);
            // A smooth bump per firing: rich in low harmonics, with no jump that would click when pitched up.
            double bump = 0.5 - 0.5 * Math.Cos(2 * Math.PI * within);
            float pulse = (float)(bump * bump * bump) - 0.3f;
            float rumble = 0.6f * SynthBuffer.Sine(firing * 0.5 * t) + 0.35f * SynthBuffer.Sine(firing * t) + 0.2f * SynthBuffer.Sine(firing * 2 * t + 0.4);
            buf.Data[i] = pulse * 0.6f + rumble + buf.Data[i] * 0.25f * (0.5f + (float)bump);
        }
        buf.Normalize(0.7f);
        return buf.ToClip("Engine hum");
    }

    /// <summary>The bus horn: two low, brassy tones sounding together.</summary>
    public static AudioClip Horn()
    {
        const double length = 0.95;
        var buf = new SynthBuffer(SampleRate, (int)(length * SampleRate), false);
        double p1 = 0, p2 = 0;
        float lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double d1 = 311.1 / SampleRate, d2 = 392.0 / SampleRate;
            p1 += d1; if (p1 >= 1) p1 -= 1;
            p2 += d2; if (p2 >= 1) p2 -= 1;
            float s1 = (p1 < 0.5 ? 1f : -1f) + SynthBuffer.PolyBlep(p1, d1) - SynthBuffer.PolyBlep(p1 + 0.5 >= 1 ? p1 - 0.5 : p1 + 0.5, d1);
            float s2 = (float)(2 * p2 - 1) - SynthBuffer.PolyBlep(p2, d2);
            lp += 0.25f * ((s1 + 0.8f * s2) - lp);
            float env = t < 0.025 ? (float)(t / 0.025) : t > length - 0.09 ? (float)((length - t) / 0.09) : 1f;
            buf.Data[i] = lp * env;
        }
        buf.Normalize(0.85f);
        return buf.ToClip("Horn");
    }

    /// <summary>Cross-fades the end into the start so that a looped sound has no seam.</summary>
    private static void MakeSeamless(SynthBuffer buf, double seconds)
    {
        var d = buf.Data;
        int n = Math.Min((int)(seconds * buf.SampleRate), d.Length / 2);
        int len = d.Length;
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            // The first n samples become a blend that continues from the last sample of the loop.
            d[i] = d[i] * k + d[len - n + i] * (1 - k);
        }
        // Drop the tail that was blended into the start.
        buf.Truncate(len - n);
    }
}
