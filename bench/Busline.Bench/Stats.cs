/*
 * Adding a sample only writes into an array made up front, so it allocates nothing inside a timed
 * loop; the copying and sorting wait until a percentile is read.
 */
using System.Diagnostics;

namespace Busline.Bench;

/// <summary>Frame-time samples in a preallocated array; reports median, 99th percentile and maximum.</summary>
public sealed class Stats
{
    private readonly double[] _samples;
    private int _count;

    public Stats(int capacity) => _samples = new double[capacity];

    public void Add(double milliseconds)
    {
        // Once the array is full, further samples are dropped without an error.
        if (_count < _samples.Length) _samples[_count++] = milliseconds;
    }

    public static double Ms(long fromTicks, long toTicks) => (toTicks - fromTicks) * 1000.0 / Stopwatch.Frequency;

    public double Percentile(double p)
    {
        if (_count == 0) return double.NaN;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        // Nearest rank, without interpolation: for p 50, 4 samples give index 1, the lower middle
        // one. The clamp below turns the -1 of p 0 into 0.
        int i = (int)Math.Ceiling(p / 100.0 * _count) - 1;
        return sorted[Math.Clamp(i, 0, _count - 1)];
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);
    public double Max => Percentile(100);

    public string Summary() => $"median {Median:F3} ms, p99 {P99:F3} ms, max {Max:F3} ms over {_count} samples";
}
