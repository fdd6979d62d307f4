namespace Busline.Engine.Audio;

/// <summary>
/// The game's synthesised sounds. Each is made the first time it is asked for and then kept for the run; a window
/// host makes the menus' first at program start and the rest once its first frame is up (<see cref="PrepareInBackground"/>), so that no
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
    private Task? _menus;
    private readonly Lazy<AudioClip> _engineLoad = Make(DrivingSynth.EngineLoad);
    private readonly Lazy<AudioClip> _hornLoop = Make(DrivingSynth.HornLoop);
    private readonly Lazy<AudioClip> _tick = Make(DrivingSynth.IndicatorTick);
    private readonly Lazy<AudioClip> _tock = Make(DrivingSynth.IndicatorTock);
    private readonly Lazy<AudioClip> _doorHiss = Make(DrivingSynth.DoorHiss);
    private readonly Lazy<AudioClip> _airBrake = Make(DrivingSynth.AirBrake);
    private readonly Lazy<AudioClip> _brakeSqueal = Make(DrivingSynth.BrakeSqueal);
    private readonly Lazy<AudioClip> _tyreSkid = Make(DrivingSynth.TyreSkid);
    private readonly Lazy<AudioClip> _bump = Make(DrivingSynth.Bump);
    private readonly Lazy<AudioClip> _crash = Make(DrivingSynth.Crash);
    private readonly Lazy<AudioClip>[] _ambience =
    {
        Make(() => AmbienceSynth.For(AmbienceKind.City)), Make(() => AmbienceSynth.For(AmbienceKind.Mountains)),
        Make(() => AmbienceSynth.For(AmbienceKind.Park)),
    };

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

    public AudioClip EngineLoad => _engineLoad.Value;

    public AudioClip HornLoop => _hornLoop.Value;

    public AudioClip IndicatorTick => _tick.Value;

    public AudioClip IndicatorTock => _tock.Value;

    public AudioClip DoorHiss => _doorHiss.Value;

    public AudioClip AirBrake => _airBrake.Value;

    public AudioClip BrakeSqueal => _brakeSqueal.Value;

    public AudioClip TyreSkid => _tyreSkid.Value;

    public AudioClip Bump => _bump.Value;

    public AudioClip Crash => _crash.Value;

    /// <summary>A world's quiet background loop.</summary>
    public AudioClip Ambience(AmbienceKind kind) => _ambience[(int)kind].Value;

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
        PrepareMenuSounds();
        var menus = _menus!;
        _preparing = Task.Run(() =>
        {
            menus.Wait();
            Parallel.Invoke(
                () => _ = _scream.Value, () => _ = _water.Value, () => _ = _engineHum.Value, () => _ = _horn.Value,
                () => _ = RadioSongs, () => _ = _engineLoad.Value, () => _ = _hornLoop.Value, () => _ = _tick.Value,
                () => _ = _tock.Value, () => _ = _doorHiss.Value, () => _ = _airBrake.Value, () => _ = _brakeSqueal.Value,
                () => _ = _tyreSkid.Value, () => _ = _bump.Value, () => _ = _crash.Value,
                () => _ = _ambience[0].Value, () => _ = _ambience[1].Value, () => _ = _ambience[2].Value);
        });
    }

    /// <summary>
    /// Starts making only the sounds of the first screens (the click and the menu music) on one background thread,
    /// so that start-up is not crowded by the rest; <see cref="PrepareInBackground"/> makes the others later.
    /// </summary>
    public void PrepareMenuSounds()
    {
        _menus ??= Task.Run(() =>
        {
            _ = _click.Value;
            _ = _menuTune.Value;
        });
    }

    private static Lazy<AudioClip> Make(Func<AudioClip> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);
}
