namespace Busline.Engine.Audio;

/// <summary>A resonant band-pass filter (state-variable form); its low-passed output is kept too.</summary>
internal struct Resonator
{
    private float _f;
    private readonly float _q;
    private float _low, _band;

    public Resonator(double frequency, double bandwidth, int rate)
    {
        _f = 0;
        _q = (float)bandwidth * 2;
        _low = 0;
        _band = 0;
        Tune(frequency, rate);
    }

    /// <summary>What passed below the resonance in the last step.</summary>
    public readonly float Low => _low;

    /// <summary>Moves the resonance (a swept filter), keeping what rings in it.</summary>
    public void Tune(double frequency, int rate) => _f = (float)(2 * Math.Sin(Math.PI * frequency / rate));

    /// <summary>Filters one sample; returns the band around the resonance.</summary>
    public float Process(float x)
    {
        _low += _f * _band;
        float high = x - _low - _q * _band;
        _band += _f * high;
        return _band;
    }
}
