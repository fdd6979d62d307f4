namespace Busline.Engine.Audio;

/// <summary>
/// The game's synthesised sounds, each made the first time it is asked for and then kept for the run.
/// </summary>
public sealed class SoundLibrary
{
    private AudioClip? _click, _menuTune, _scream, _water, _engineHum, _horn;
    private AudioClip[]? _radio;

    public AudioClip Click => _click ??= AudioSynth.Click();

    public AudioClip MenuTune => _menuTune ??= AudioSynth.MenuTune();

    public AudioClip Scream => _scream ??= AudioSynth.Scream();

    public AudioClip Water => _water ??= AudioSynth.Water();

    public AudioClip EngineHum => _engineHum ??= AudioSynth.EngineHum();

    public AudioClip Horn => _horn ??= AudioSynth.Horn();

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
