namespace Busline.Engine.Audio;

/// <summary>
/// The game's synthesised sounds, each made the first time it is asked for and then kept for the run.
/// </summary>
public sealed class SoundLibrary
{
    private AudioClip? _click, _menuTune, _scream, _water, _engineHum, _horn;
    private AudioClip[]? _radio;
    private AudioClip? _engineLoad, _hornLoop, _tick, _tock, _doorHiss, _airBrake, _brakeSqueal, _tyreSkid, _bump, _crash;
    private readonly AudioClip?[] _ambience = new AudioClip?[3];

    public AudioClip Click => _click ??= AudioSynth.Click();

    public AudioClip MenuTune => _menuTune ??= AudioSynth.MenuTune();

    public AudioClip Scream => _scream ??= AudioSynth.Scream();

    public AudioClip Water => _water ??= AudioSynth.Water();

    public AudioClip EngineHum => _engineHum ??= AudioSynth.EngineHum();

    public AudioClip Horn => _horn ??= AudioSynth.Horn();

    public AudioClip EngineLoad => _engineLoad ??= DrivingSynth.EngineLoad();

    public AudioClip HornLoop => _hornLoop ??= DrivingSynth.HornLoop();

    public AudioClip IndicatorTick => _tick ??= DrivingSynth.IndicatorTick();

    public AudioClip IndicatorTock => _tock ??= DrivingSynth.IndicatorTock();

    public AudioClip DoorHiss => _doorHiss ??= DrivingSynth.DoorHiss();

    public AudioClip AirBrake => _airBrake ??= DrivingSynth.AirBrake();

    public AudioClip BrakeSqueal => _brakeSqueal ??= DrivingSynth.BrakeSqueal();

    public AudioClip TyreSkid => _tyreSkid ??= DrivingSynth.TyreSkid();

    public AudioClip Bump => _bump ??= DrivingSynth.Bump();

    public AudioClip Crash => _crash ??= DrivingSynth.Crash();

    /// <summary>A world's quiet background loop.</summary>
    public AudioClip Ambience(AmbienceKind kind) => _ambience[(int)kind] ??= AmbienceSynth.For(kind);

    /// <summary>The radio's songs, in tuning order; each clip's name is the song's title.</summary>
    public IReadOnlyList<AudioClip> RadioSongs
    {
        get
        {
            if (_radio != null) return _radio;
            var songs = new AudioClip[AudioSynth.RadioStyles.Length];
            // The songs are independent, so they are made side by side.
            Parallel.For(0, songs.Length, i => songs[i] = AudioSynth.RadioSong(i));
            return _radio = songs;
        }
    }
}
