namespace Busline.Engine.Audio;

/// <summary>The voices the music is played with.</summary>
internal enum Instrument
{
    /// <summary>A plucked string (guitar-like).</summary>
    Pluck,
    /// <summary>A soft square lead.</summary>
    Square,
    /// <summary>A bright sawtooth lead through a filter.</summary>
    Saw,
    /// <summary>Drawbar organ.</summary>
    Organ,
    /// <summary>Slow, soft chord pad.</summary>
    Pad,
    /// <summary>Wooden mallet.</summary>
    Marimba,
    /// <summary>Round electric bass.</summary>
    Bass,
    /// <summary>Buzzy synth bass.</summary>
    SawBass,
    /// <summary>Electric piano.</summary>
    Keys,
}
