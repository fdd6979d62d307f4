using Busline.Engine.Audio;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Core;

/// <summary>
/// The engine services of one run, built by the host and reached through the scene.
/// </summary>
public sealed class GameContext
{
    /// <param name="sounds">The sounds, when they are already being made (a window host starts them before the store is open).</param>
    public GameContext(IPreferenceStore store, DiagnosticLog? log = null, int randomSeed = 0, SoundLibrary? sounds = null)
    {
        Store = store;
        Sounds = sounds ?? new SoundLibrary();
        Log = log ?? new DiagnosticLog();
        Random = new GameRandom(randomSeed);
        Director = new SceneDirector(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this);
        Browser = new BrowserOpener(Log);
        Ads = new RecordedAdvertising(Clock);
        // UI clicks are handed out first in a frame; audio positions move on next.
        FrameHooks.Add(UI);
        FrameHooks.Add(Audio);
        FrameHooks.Add(Browser);
    }

    public GameClock Clock { get; } = new();

    public SceneDirector Director { get; }

    public IPreferenceStore Store { get; }

    public DiagnosticLog Log { get; }

    public GameRandom Random { get; }

    /// <summary>Keyboard, mouse and gamepad as the current frame saw them.</summary>
    public InputState Input { get; } = new();

    /// <summary>The window's mode, size, vsync and frame cap as the player asked for them.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Graphics quality levels by index.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Canvases, buttons, labels and text fields: layout, clicks and keyboard navigation.</summary>
    public UISystem UI { get; }

    /// <summary>Audio sources, the global audio pause and the sound device.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The game's synthesised sounds.</summary>
    public SoundLibrary Sounds { get; }

    /// <summary>System and graphics memory of the device.</summary>
    public DeviceInfo Device { get; set; } = DeviceInfo.ForThisMachine();

    /// <summary>Opens http and https addresses in the desktop's browser.</summary>
    public BrowserOpener Browser { get; }

    /// <summary>The advertising service (on the desktop it records requests and shows nothing).</summary>
    public IAdvertising Ads { get; set; }

    /// <summary>Size of the window (or virtual screen) in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Engine systems that run in every frame (UI, audio, drawing), in order.</summary>
    public List<IFrameHook> FrameHooks { get; } = new();

    public Scene ActiveScene => Director.ActiveScene;

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asked first when the player closes the window: true when the screen shown puts its own question instead (the
    /// main menu asks whether to quit). Unset, or false, and the game quits at once with its progress saved.
    /// </summary>
    public Func<bool>? AskBeforeClosing { get; set; }

    /// <summary>The player closed the window (the host tells): the screen shown may ask first; otherwise the game quits.</summary>
    public void WindowClosing()
    {
        if (AskBeforeClosing?.Invoke() == true) return;
        Quit();
    }
}
