namespace Busline.Engine.Audio;

/// <summary>
/// The game's synthesised sounds. Each is made the first time it is asked for and then kept for the run; a window
/// host makes them all on a background thread from program start (<see cref="PrepareInBackground"/>), so that no
/// scene waits for one. A sound asked for while the background is still making it is handed over when it is done.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Lazy<AudioClip> _click = Make(AudioSynth.Click);
    private readonly Lazy<AudioClip> _menuTune = Make(AudioSynth.MenuTune);
    private readonly Lazy<AudioClip> _scream = Make(AudioSynth.Scream);
    private readonly Lazy<AudioClip> _water = Make(AudioSynth.Water);
    private readonly Lazy<AudioClip> _engineHum = Make(AudioSynth.EngineHum);
    private readonly Lazy<AudioClip> _horn = Make(AudioSynth.Horn);
    private readonly Lazy<AudioClip>[] _radio;
    private AudioClip[]? _radioSongs;
    private Task? _preparing;

    public SoundLibrary()
    {
        _radio = new Lazy<AudioClip>[AudioSynth.RadioStyles.Length];
        for (int i = 0; i < _radio.Length; i++)
        {
            int song = i;
            _radio[i] = Make(() => AudioSynth.RadioSong(song));
        }
    }

    public AudioClip Click => _click.Value;

    public AudioClip MenuTune => _menuTune.Value;

    public AudioClip Scream => _scream.Value;

    public AudioClip Water => _water.Value;

    public AudioClip EngineHum => _engineHum.Value;

    public AudioClip Horn => _horn.Value;

    /// <summary>The radio's songs, in tuning order; each clip's name is the song's title.</summary>
    public IReadOnlyList<AudioClip> RadioSongs
    {
        get
        {
            if (Volatile.Read(ref _radioSongs) is { } made) return made;
            var songs = new AudioClip[_radio.Length];
            // Songs not made yet are independent, so they are made side by side.
            Parallel.For(0, songs.Length, i => songs[i] = _radio[i].Value);
            Volatile.Write(ref _radioSongs, songs);
            return songs;
        }
    }

    /// <summary>True once every sound has been made.</summary>
    public bool Ready => _preparing?.IsCompleted ?? false;

    /// <summary>
    /// Starts making every sound on background threads, the menus' sounds first. Safe to call more than once;
    /// the sounds are plain sample data, so nothing of the game is touched off the main thread.
    /// </summary>
    public void PrepareInBackground()
    {
        if (_preparing != null) return;
        _preparing = Task.Run(() =>
        {
            _ = _click.Value;
            _ = _menuTune.Value;
            Parallel.Invoke(
                () => _ = _scream.Value, () => _ = _water.Value, () => _ = _engineHum.Value, () => _ = _horn.Value,
                () => _ = RadioSongs);
        });
    }

    private static Lazy<AudioClip> Make(Func<AudioClip> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);
}
