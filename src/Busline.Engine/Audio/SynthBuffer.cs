namespace Busline.Engine.Audio;

/// <summary>
/// A buffer that notes and effects are written into while a sound is made. In a looping buffer whatever rings past
/// the end continues at the start, so the loop joins without a click.
/// </summary>
internal sealed class SynthBuffer
{
    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    public SynthBuffer(int sampleRate, int length, bool loop)
    {
        SampleRate = sampleRate;
        Data = new float[length];
        Loop = loop;
    }

    public int SampleRate { get; }

    public float[] Data { get; private set; }

    public bool Loop { get; }

    public int Length => Data.Length;

    /// <summary>Adds a value at an index (wrapping in a loop, dropped past the end otherwise).</summary>
    public void Add(int index, float value)
    {
        if (index >= Data.Length)
        {
            if (!Loop) return;
            index %= Data.Length;
        }
        if (index < 0) return;
        Data[index] += value;
    }

    public static float Sine(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * SineTableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    private static float[] MakeSineTable()
    {
        var t = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        return t;
    }

    /// <summary>The smoothing a band-limited step needs near a waveform's jump (keeps high notes from buzzing).</summary>
    public static float PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1); }
        if (t > 1 - dt) { t = (t - 1) / dt; return (float)(t * t + t + t + 1); }
        return 0;
    }

    public static double NoteFrequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>Keeps only the first samples.</summary>
    public void Truncate(int length)
    {
        var d = new float[length];
        Array.Copy(Data, d, length);
        Data = d;
    }

    /// <summary>Scales the buffer so that its loudest sample has this size.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        for (int i = 0; i < Data.Length; i++) max = MathF.Max(max, MathF.Abs(Data[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>Fades the first and last few milliseconds (one-shot sounds start and end at silence).</summary>
    public void FadeEdges(double seconds)
    {
        int n = Math.Min((int)(seconds * SampleRate), Data.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            Data[i] *= k;
            Data[Data.Length - 1 - i] *= k;
        }
    }

    public AudioClip ToClip(string name) => new(name, SampleRate, Data);
}
