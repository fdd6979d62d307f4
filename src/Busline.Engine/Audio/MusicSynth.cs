/*
 * Renders a complete song into one looping clip, working on a grid of sixteen steps to the bar.
 * Chords, bass and drums are written bar by bar into one buffer and the melody into a second, so
 * that the echo touches only the melody before the two are summed and normalised. Scale degrees
 * become notes through a single helper, which keeps chords, bass and melody in the same key. One
 * random generator, seeded from the style, is passed through all the steps, so adding, removing or
 * reordering a draw changes what comes after it.
 */
namespace Busline.Engine.Audio;

/// <summary>
/// Plays a <see cref="SongStyle"/> into a looping buffer: chords, a bass line, drums and a lead melody made of
/// short phrases that repeat, all from a fixed seed, so the same song comes out every time.
/// </summary>
internal static class MusicSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// These are scale degrees above the chord's root, not semitones: 0, 2 and 4 form the triad,
    /// and 7 is the octave in a seven-note scale.
    /// </summary>
    private static readonly int[] ChordTones = { 0, 2, 4, 7 };

    public static AudioClip Render(SongStyle style)
    {
        var rng = new Random(style.Seed);
        // A step is a quarter of a beat: at 120 beats per minute it lasts 0.125 s, so 8 bars are
        // 128 steps, 16 s or 352800 samples.
        double stepSeconds = 60.0 / style.Bpm / 4.0;
        int steps = style.Bars * 16;
        int length = (int)Math.Round(steps * stepSeconds * SampleRate);

        var lead = new SynthBuffer(SampleRate, length, true);
        var band = new SynthBuffer(SampleRate, length, true);

        // Swing is a fraction of a step and delays only odd steps: with 0.2, step 3 sounds at 3.2
        // steps while the beats stay put.
        double StepTime(int step) => (step + (step % 2 == 1 ? style.Swing : 0)) * stepSeconds;

        // Chords and bass, bar by bar.
        for (int bar = 0; bar < style.Bars; bar++)
        {
            int degree = style.Progression[bar % style.Progression.Length];
            int root = NoteOf(style, degree, 0);
            int third = NoteOf(style, degree + 2, 0);
            int fifth = NoteOf(style, degree + 4, 0);
            int[] chord = { root + 12, third + 12, fifth + 12 };
            int barStart = bar * 16;

            switch (style.ChordStyle)
            {
                case ChordStyle.Sustain:
                    foreach (int n in chord)
                        Voices.Note(band, style.Chords, StepTime(barStart), 16 * stepSeconds, n, style.ChordLevel, rng);
                    break;
                case ChordStyle.Stabs:
                    for (int s = 0; s < 16; s++)
                    {
                        char c = style.ChordPattern[s % style.ChordPattern.Length];
                        if (c == '.') continue;
                        float v = c == 'o' ? 0.6f : 1f;
                        foreach (int n in chord)
                            Voices.Note(band, style.Chords, StepTime(barStart + s), 1.6 * stepSeconds, n, style.ChordLevel * v, rng);
                    }
                    break;
                case ChordStyle.Arpeggio:
                    for (int s = 0; s < 16; s++)
                    {
                        // Climbs root, third, fifth, then the same three an octave up. Sixteen is
                        // not a multiple of six, so the figure is cut after step 15 and restarts
                        // with the bar.
                        int n = chord[s % 3] + (s % 6 >= 3 ? 12 : 0);
                        Voices.Note(band, style.Chords, StepTime(barStart + s), 0.9 * stepSeconds, n, style.ChordLevel * (s % 4 == 0 ? 1f : 0.7f), rng);
                    }
                    break;
            }

            for (int s = 0; s < 16; s++)
            {
                char c = style.BassPattern[s % style.BassPattern.Length];
                int note = c switch { 'R' => root, 'F' => fifth, 'O' => root + 12, 'A' => third, _ => -1 };
                if (note < 0) continue;
                // A bass note is held through the rests after it, up to four steps: in "R.F." each
                // note lasts two. The look-ahead wraps round the pattern.
                int len = 1;
                while (len < 4 && style.BassPattern[(s + len) % style.BassPattern.Length] == '.') len++;
                Voices.Note(band, style.Bass, StepTime(barStart + s), len * stepSeconds * 0.9, note - 12, style.BassLevel, rng);
            }

            for (int s = 0; s < 16; s++)
            {
                double t = StepTime(barStart + s);
                Drum(band, Voices.DrumKind.Kick, style.Kick[s % style.Kick.Length], t, style.DrumLevel * 0.75f, rng);
                Drum(band, Voices.DrumKind.Snare, style.Snare[s % style.Snare.Length], t, style.DrumLevel * 0.5f, rng);
                char h = style.Hat[s % style.Hat.Length];
                // An open hat is passed on as 'x' so that it plays at full level; the kind already
                // carries the difference.
                Drum(band, h == 'O' ? Voices.DrumKind.OpenHat : Voices.DrumKind.Hat, h == 'O' ? 'x' : h, t, style.DrumLevel * 0.16f, rng);
            }
        }

        // The melody: four two-bar phrases, arranged so that the tune repeats and answers itself.
        var phrases = new List<(int Step, int Length, int Offset, float Velocity)>[4];
        for (int p = 0; p < phrases.Length; p++) phrases[p] = MakePhrase(style, rng);
        // Eight slots of two bars make a sixteen-bar form; longer songs go round it again.
        int[] form = { 0, 1, 0, 2, 3, 1, 3, 2 };
        for (int slot = 0; slot * 2 < style.Bars; slot++)
        {
            var phrase = phrases[form[slot % form.Length]];
            int slotStart = slot * 32;
            foreach (var (step, len, offset, vel) in phrase)
            {
                int bar = (slotStart + step) / 16;
                // The offset is taken from the chord of the bar the note starts in, so a repeated
                // phrase shifts with the harmony.
                int degree = style.Progression[bar % style.Progression.Length];
                int note = NoteOf(style, degree + offset, 12);
                Voices.Note(lead, style.Lead, StepTime(slotStart + step), len * stepSeconds * 0.92, note, style.LeadLevel * vel, rng);
            }
        }
        if (style.Echo) Echo(lead, (int)(3 * stepSeconds * SampleRate), 0.32f);

        var mix = band.Data;
        var leadData = lead.Data;
        for (int i = 0; i < mix.Length; i++) mix[i] += leadData[i];
        band.Normalize(0.8f);
        return band.ToClip(style.Name);
    }

    /// <summary>A MIDI note from a scale degree (any integer; octaves wrap) above the song's root.</summary>
    private static int NoteOf(SongStyle style, int degree, int octaveShift)
    {
        int n = style.Scale.Length;
        // Rounding down rather than towards zero lets negative degrees work: -1 in a seven-note
        // scale gives octave -1 and index 6.
        int octave = (int)Math.Floor((double)degree / n);
        int index = degree - octave * n;
        return style.RootNote + octaveShift + octave * 12 + style.Scale[index];
    }

    private static List<(int, int, int, float)> MakePhrase(SongStyle style, Random rng)
    {
        var notes = new List<(int, int, int, float)>();
        int offset = rng.Next(0, 3) * 2;
        int step = 0;
        while (step < 32)
        {
            bool strong = step % 4 == 0;
            bool eighth = step % 2 == 0;
            // With a density of 0.5 the chances are 0.85 on a beat, 0.45 on other even steps and
            // 0.1 on odd ones.
            double chance = strong ? 0.85 : eighth ? 0.45 * (0.5 + style.Density) : 0.2 * style.Density;
            if (step >= 28) chance *= 0.4; // breathe at the end of the phrase
            if (rng.NextDouble() >= chance) { step++; continue; }
            int len = strong && rng.NextDouble() < 0.5 ? 4 : eighth ? 2 : 1;
            if (step + len > 32) len = 32 - step;
            // Beats land on a chord tone, while the notes between wander up to two degrees from
            // the last one.
            if (strong) offset = ChordTones[rng.Next(ChordTones.Length)];
            else offset += rng.Next(-2, 3);
            offset = Math.Clamp(offset, -2, 9);
            notes.Add((step, len, offset, strong ? 1f : 0.8f));
            // Skipping the note's whole length keeps the melody to one note at a time.
            step += len;
        }
        return notes;
    }

    private static void Drum(SynthBuffer buf, Voices.DrumKind kind, char c, double time, float level, Random rng)
    {
        if (c == '.' || c == ' ') return;
        Voices.Drum(buf, kind, time, c == 'o' ? level * 0.5f : level, rng);
    }

    private static void Echo(SynthBuffer buf, int delay, float feedback)
    {
        var d = buf.Data;
        int n = d.Length;
        // Adding the length once brings the index back into range only while the delay is shorter
        // than the buffer.
        if (delay <= 0 || delay >= n) return;
        for (int i = 0; i < n; i++)
        {
            int j = i - delay;
            if (j < 0) j += n;
            // Working in place feeds earlier echoes back in, so repeats fade as 0.32, then about
            // 0.10. The first samples read the end of the loop before it has been echoed.
            d[i] += d[j] * feedback;
        }
    }
}
