namespace Busline.Engine.Audio;

/// <summary>How the chords of a song are played.</summary>
internal enum ChordStyle { Sustain, Stabs, Arpeggio }

/// <summary>
/// The recipe of one synthesised song: tempo, key, chords, voices and drum patterns. Patterns have one character per
/// sixteenth note: 'x' a hit, 'o' a soft hit, 'O' an open hi-hat, '.' a rest; a bass pattern uses 'R' root,
/// 'F' fifth, 'O' octave, 'A' the chord's third.
/// </summary>
internal sealed record SongStyle(
    string Name,
    int Seed,
    double Bpm,
    int RootNote,
    int[] Scale,
    int[] Progression,
    int Bars,
    Instrument Lead,
    Instrument Chords,
    Instrument Bass,
    ChordStyle ChordStyle,
    string Kick,
    string Snare,
    string Hat,
    string BassPattern,
    string ChordPattern = "x...............",
    double Swing = 0,
    double Density = 0.5,
    bool Echo = false,
    float LeadLevel = 0.5f,
    float ChordLevel = 0.28f,
    float BassLevel = 0.45f,
    float DrumLevel = 1f);
