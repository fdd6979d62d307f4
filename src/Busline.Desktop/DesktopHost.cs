using System.Diagnostics;
using System.Numerics;
using System.Text;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using System.Runtime.InteropServices;
using Busline.Engine.Platform;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// Runs the game in a real window: a resizable window titled "Busline" in the mode, size, vsync and frame cap of the
/// context's display settings (changes apply at the next frame), borderless fullscreen on F11 or Alt+Enter, a
/// numbered screenshot on F12, the world drawn by the world renderer (or the sky colour without one), the UI on top,
/// the sound device and the input reader. Between frames it waits for the frame cap while polling the input, so
/// that a click or a key shorter than a frame is not lost.
/// </summary>
public sealed class DesktopHost : IGameHost
{
    private readonly DesktopOptions _options;
    private readonly InputReader _input = new();
    private readonly FrameTimer _timer = new();
    private readonly DrawHook _drawHook;
    private InputScript? _script;
    private FontLibrary? _fonts;
    private UIDrawer? _ui;
    private RaylibAudioDevice? _audio;
    private string? _scratch;
    private bool _open;
    private bool _disposed;
    private int _frame;
    private int _maxWidth = int.MaxValue;
    private int _maxHeight = int.MaxValue;
    private bool _lastShotTaken;
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile bool _stopAsked;
    private int _displayVersion = -1;
    private long _nextFrame;
    private readonly ShotNote _note = new();

    public DesktopHost(GameContext context, DesktopOptions options)
    {
        Context = context;
        _options = options;
        _drawHook = new DrawHook(this);
        var display = context.Display;
        if (options.Width is int w && options.Height is int h) display.SetSize(w, h);
        if (options.Fullscreen is bool full) display.Mode = full ? WindowMode.Borderless : WindowMode.Windowed;
        if (options.VSync is bool vsync) display.VSync = vsync;
        // The fonts' glyphs and the menus' sounds are made on background threads while the window opens; the other
        // sounds once the first frame is up.
        context.Sounds.PrepareMenuSounds();
        FirstFrameShown += context.Sounds.PrepareInBackground;
        // The Loading wait builds the next scene while it shows.
        context.Director.PrepareInBackground = true;
        context.Director.CompileAhead.Add(typeof(DesktopHost).Assembly);
        // Once the first frame is up, the physics code is compiled on a small world of its own before the first
        // drive needs it.
        FirstFrameShown += () => Task.Run(() =>
        {
            try { Busline.Engine.Physics.PhysicsWorld.WarmUp(context); }
            catch (Exception e)
            {
                context.Log.Warn($"Warming up the physics failed: {e.Message}");
            }
        });
        _fonts = new FontLibrary(context.Log);
    }

    public GameContext Context { get; }

    /// <summary>Draws the 3D world; without one each frame is cleared to the current camera's background colour.</summary>
    public IWorldRenderer? WorldRenderer { get; set; }

    /// <summary>
    /// Runs once, right after the first frame is on screen: background work that the first screens do not need
    /// starts here, so that it does not hold up the first frame.
    /// </summary>
    public event Action? FirstFrameShown;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => _frame;

    /// <summary>Null when a window can be opened here; otherwise why not, for the player.</summary>
    public static string? WhyNoWindow() => DisplayCheck.Problem();

    /// <summary>True while a window opened by <see cref="OpenWindowEarly"/> waits, hidden, for its host.</summary>
    private static bool _waitingWindow;

    /// <summary>
    /// Opens the window hidden, at the size given (or the default), before the game's services exist: creating the
    /// window takes most of start-up, and the saved game can be opened on another thread meanwhile. <see cref="Open"/>
    /// then brings it to the display settings and shows it. Throws when no display can be opened.
    /// </summary>
    public static void OpenWindowEarly(DesktopOptions options)
    {
        if (Raylib.IsWindowReady()) return;
        var defaults = new DisplaySettings();
        // The screen's size is known only once a window exists: a larger size asked for is reached (as far as the
        // screen allows) when the window is shown, never made at full size first.
        int width = Math.Min(options.Width ?? defaults.Width, defaults.Width);
        int height = Math.Min(options.Height ?? defaults.Height, defaults.Height);
        CreateWindow(width, height, options.VSync ?? defaults.VSync, options.Title, hidden: true);
        _waitingWindow = true;
    }

    /// <summary>Closes a window opened early that no host took over (the game cannot start after all).</summary>
    public static void CloseEarlyWindow()
    {
        if (!_waitingWindow) return;
        _waitingWindow = false;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Raylib saves its own screenshot on F12 into the working directory: this scratch folder, emptied as it goes.</summary>
    private static string ScratchFolder => ScratchFolders.For(Environment.ProcessId);

    private static void CreateWindow(int width, int height, bool vsync, string title, bool hidden)
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null) throw new DisplayUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        string cwd = Environment.CurrentDirectory;
        // Scratch folders left by copies of the game that were killed go first.
        ScratchFolders.RemoveStale();
        if (WholeFile.MakeFolder(ScratchFolder) == null) Environment.CurrentDirectory = ScratchFolder;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened");
    }

    /// <summary>Opens (or takes over the early) window, the fonts and the sound device. Throws when no display can be opened.</summary>
    public void Open()
    {
        if (_open) return;
        if (_options.ScriptPath != null) _script = InputScript.Load(_options.ScriptPath);

        var display = Context.Display;
        _scratch = ScratchFolder;
        CatchStopSignals();
        bool early = _waitingWindow && Raylib.IsWindowReady();
        _waitingWindow = false;
        if (!early) CreateWindow(display.Width, display.Height, display.VSync, _options.Title, hidden: false);
        _open = true;

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        SetMaximumSize();
        // The host keeps the frame cap itself, polling the input while it waits.
        Raylib.SetTargetFPS(0);
        WindowIcon.Apply();
        ApplyDisplay();
        // The window opened early shows once it has the player's size and mode, centred as a new window is.
        if (early)
        {
            if (display.Mode == WindowMode.Windowed) CentreOnMonitor();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        var (mb, renderer) = GraphicsMemory.Query();
        // Drawing on the processor, the game starts at the medium level (the player may still pick another).
        if (GraphicsMemory.IsSoftware(renderer)) mb = mb < 0 ? GraphicsMemory.SoftwareMegabytes : Math.Min(mb, GraphicsMemory.SoftwareMegabytes);
        Context.Device.GraphicsMemorySize = mb;
        Context.Device.GraphicsDeviceName = renderer;
        Context.Log.Info($"Graphics: {(renderer.Length > 0 ? renderer : "unknown")}, " +
                         $"{(mb >= 0 ? mb + " MB" : "memory not reported")}{(GraphicsMemory.IsSoftware(renderer) ? " (software drawing, counted as a medium card)" : "")}; system memory {Context.Device.SystemMemorySize} MB.");

        _ui = new UIDrawer(_fonts!);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _audio = RaylibAudioDevice.TryOpen(Context.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Context.Audio.Device = _audio;

        Context.FrameHooks.Add(_drawHook);
        _input.WatchClicks();
        UpdateScreenSize();
    }

    /// <summary>Opens the window if needed, loads the first scene and runs until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run(string firstScene)
    {
        LoadFirstScene(firstScene);
        while (RunOneFrame()) { }
        return 0;
    }

    /// <summary>Opens the window if needed and loads the first scene (the one built ahead when it was), ready for the first frame.</summary>
    public void LoadFirstScene(string firstScene)
    {
        Open();
        Context.Log.Info(WorldRenderer == null
            ? "World renderer: none (frames show the camera's background colour)."
            : $"World renderer: {WorldRenderer.GetType().Name}.");
        Context.Director.LoadSceneNow(firstScene);
    }

    void IGameHost.RunFrame() => RunOneFrame();

    /// <summary>Runs one frame; false when it was the last.</summary>
    public bool RunOneFrame()
    {
        // The window's close button: the screen shown may ask first (the main menu does); elsewhere the game quits.
        if (_input.TakeCloseRequest()) Context.WindowClosing();
        bool closing = Context.QuitRequested || _stopAsked;
        bool limit = _options.Frames is int n && _frame + 1 >= n;
        if (closing && (_options.ScreenshotPath == null || _lastShotTaken)) return false;
        bool last = closing || limit;

        _input.Read(Context.Input);
        _script?.Apply(_frame, Context);
        // Real and scripted keys alike: F11 switches between a window and borderless fullscreen, F12 takes a
        // numbered screenshot (tools walk through the game that way).
        if (InputReader.FullscreenToggled(Context.Input))
            Context.Display.Mode = Context.Display.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        bool f12 = InputReader.ScreenshotPressed(Context.Input);
        ApplyDisplay();
        UpdateScreenSize();

        _drawHook.PlayerShot = f12 ? Screenshots.NextPath(Screenshots.Folder(_options.DataFolder)) : null;
        _drawHook.FinalShot = last ? _options.ScreenshotPath : null;
        if (Raylib.IsWindowMinimized()) Thread.Sleep(30);

        Context.Director.RunFrame(_timer.Tick());
        _frame++;

        if (f12) ForgetRaylibScreenshots();
        if (_frame == 1)
        {
            FirstFrameShown?.Invoke();
            FirstFrameShown = null;
        }
        if (last) _lastShotTaken = true;
        // The first frame goes out at once; the frame cap holds from the second on.
        else if (_frame > 1) WaitForNextFrame();
        return !last;
    }

    /// <summary>The frames per second the host holds to: the cap asked for, or the display's rate (60 when unknown).</summary>
    private int FrameRate()
    {
        int cap = Context.Display.FrameCap;
        if (cap >= 0) return cap;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh > 0 ? refresh : 60;
    }

    /// <summary>Waits out the rest of the frame under the cap, polling the input about once a millisecond.</summary>
    private void WaitForNextFrame()
    {
        // What the poll at the end of the drawing brought is taken before the next poll forgets it.
        _input.Gather();
        int rate = FrameRate();
        if (rate <= 0) { _nextFrame = 0; return; }
        long period = Stopwatch.Frequency / rate;
        long now = Stopwatch.GetTimestamp();
        long spin = Stopwatch.Frequency / 1000;
        // A frame that ran late goes straight on and starts the count again (no rushing of the next ones).
        if (_nextFrame == 0 || now >= _nextFrame + period) { _nextFrame = now; return; }
        _nextFrame += period;
        while (true)
        {
            long left = _nextFrame - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            if (left > 2 * spin) Thread.Sleep(1);
            else Thread.Yield();
            _input.Poll();
        }
    }

    /// <summary>Brings the window to the display settings when they have changed since they were last applied.</summary>
    private void ApplyDisplay()
    {
        var display = Context.Display;
        if (display.Version == _displayVersion) return;
        var (fitW, fitH) = FitToScreen(display.Width, display.Height);
        if (fitW != display.Width || fitH != display.Height)
        {
            Context.Log.Warn($"The window size {display.Width}x{display.Height} is larger than the screen; the window is made {fitW}x{fitH}.");
            display.SetSize(fitW, fitH);
        }
        _displayVersion = display.Version;

        bool fullscreen = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen && display.Mode != WindowMode.Fullscreen) { Raylib.ToggleFullscreen(); fullscreen = false; }
        if (borderless && display.Mode != WindowMode.Borderless) { Raylib.ToggleBorderlessWindowed(); borderless = false; }
        if (display.Mode != WindowMode.Borderless && (Raylib.GetScreenWidth() != display.Width || Raylib.GetScreenHeight() != display.Height))
            Raylib.SetWindowSize(display.Width, display.Height);
        if (display.Mode == WindowMode.Fullscreen && !fullscreen) Raylib.ToggleFullscreen();
        if (display.Mode == WindowMode.Borderless && !borderless) Raylib.ToggleBorderlessWindowed();

        bool vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        if (display.VSync && !vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else if (!display.VSync && vsync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _nextFrame = 0;
    }

    /// <summary>
    /// The window may grow to what the driver can draw into, and no further than all the monitors side by side
    /// (a larger window shows nothing more and only slows drawing down).
    /// </summary>
    private void SetMaximumSize()
    {
        int driver = GraphicsMemory.MaxDrawableSize();
        int monitorsWide = 0, monitorsHigh = 0;
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            monitorsWide += Math.Max(0, Raylib.GetMonitorWidth(i));
            monitorsHigh += Math.Max(0, Raylib.GetMonitorHeight(i));
        }
        _maxWidth = Math.Max(DisplaySettings.MinWidth, monitorsWide > 0 ? Math.Min(driver, monitorsWide) : driver);
        _maxHeight = Math.Max(DisplaySettings.MinHeight, monitorsHigh > 0 ? Math.Min(driver, monitorsHigh) : driver);
        Raylib.SetWindowMaxSize(_maxWidth, _maxHeight);
    }

    /// <summary>Puts the window in the middle of its monitor (its top-left corner on the monitor when it fills it).</summary>
    private static void CentreOnMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        int x = (int)origin.X + Math.Max(0, (mw - Raylib.GetScreenWidth()) / 2);
        int y = (int)origin.Y + Math.Max(0, (mh - Raylib.GetScreenHeight()) / 2);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>
    /// A window size brought within the largest the window may have (<see cref="SetMaximumSize"/>): the one rule for
    /// every size, whether asked for on the command line, in the settings or by pulling the window's edge.
    /// </summary>
    private (int Width, int Height) FitToScreen(int width, int height) => (Math.Min(width, _maxWidth), Math.Min(height, _maxHeight));

    /// <summary>
    /// A request to stop (SIGTERM from a session ending or a task manager, SIGINT from Ctrl+C, SIGHUP from a closed
    /// terminal) ends the game as closing its window does: progress written, temporary folder removed. A second
    /// request while the first is being handled ends the process at once, and the temporary folder still goes.
    /// </summary>
    private void CatchStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_stopAsked) return;
                context.Cancel = true;
                _stopAsked = true;
            }));
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveScratch();
    }

    private void RemoveScratch()
    {
        if (_scratch == null) return;
        try { Directory.Delete(_scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Follows the window's size, first shrinking a window made larger than the driver can draw into (a window
    /// manager or a tool may ignore the window's maximum size), which would otherwise crash the driver
    /// or crawl.
    /// </summary>
    private void UpdateScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (fitW, fitH) = FitToScreen(w, h);
        if (fitW != w || fitH != h)
        {
            (w, h) = (fitW, fitH);
            Context.Log.Warn($"The window was made larger than it can be drawn; it is shrunk to {w}x{h}.");
            Raylib.SetWindowSize(w, h);
        }
        Context.ScreenWidth = w;
        Context.ScreenHeight = h;
    }

    private void ForgetRaylibScreenshots()
    {
        if (_scratch == null || !Directory.Exists(_scratch)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_scratch, "screenshot*.png"))
            {
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DrawFrame(Scene scene)
    {
        var ui = Context.UI;
        _ui!.Prepare(ui);
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (WorldRenderer != null) WorldRenderer.DrawWorld(scene, w, h);
        else
        {
            var cam = Camera.Current(scene);
            Raylib.ClearBackground((cam?.Background ?? new Busline.Engine.Rendering.Color(0.53f, 0.72f, 0.9f)).ToRay());
        }
        _ui.Draw(ui);
        if (_drawHook.PlayerShot is string shot)
        {
            if (Screenshots.Capture(shot) is string why)
            {
                Context.Log.Warn($"Could not save the screenshot {shot}: {why}.");
                _note.Show(_fonts!, $"Could not save the screenshot: {why}", bad: true, _frame + 1);
            }
            else
            {
                Context.Log.Info($"Screenshot saved: {shot}");
                _note.Show(_fonts!, $"Screenshot saved: {Path.GetFileName(shot)}", bad: false, _frame + 1);
            }
        }
        if (_drawHook.FinalShot is string last && Screenshots.Capture(last) is string problem)
            Context.Log.Warn($"Could not save the screenshot {last}: {problem}.");
        // After the pictures are taken, so that the note is never in one.
        _note.Draw(_fonts!, _frame, w, h, ui.Scale);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Context.FrameHooks.Remove(_drawHook);
        Context.Store.CommitFrame();
        Context.Audio.StopAll();
        Context.Audio.Device = null;
        WorldRenderer?.Dispose();
        if (_open)
        {
            _audio?.Dispose();
            _fonts?.Dispose();
            _input.StopWatchingClicks();
            Raylib.CloseWindow();
        }
        RemoveScratch();
        foreach (var registration in _signals) registration.Dispose();
        Context.Store.Dispose();
    }

    /// <summary>
    /// A short line at the foot of the window for a few seconds after F12: which file the screenshot went to, or
    /// what kept it from being saved. Drawn from the frame after it is set (once the font holds its letters).
    /// </summary>
    private sealed class ShotNote
    {
        private const double Seconds = 4;
        private static readonly Raylib_cs.Color Good = new(24, 32, 52, 225);
        private static readonly Raylib_cs.Color Bad = new(170, 38, 38, 235);

        /// <summary>The line in UTF-8 with its closing zero, as Raylib reads it.</summary>
        private byte[] _utf8 = new byte[256];
        private bool _shown;
        private bool _bad;
        private int _fromFrame;
        private long _until;

        public void Show(FontLibrary fonts, string text, bool bad, int fromFrame)
        {
            fonts.Require(text);
            int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (_utf8.Length < most) _utf8 = new byte[most];
            _utf8[Encoding.UTF8.GetBytes(text, _utf8)] = 0;
            _shown = true;
            _bad = bad;
            _fromFrame = fromFrame;
            _until = Stopwatch.GetTimestamp() + (long)(Seconds * Stopwatch.Frequency);
        }

        public unsafe void Draw(FontLibrary fonts, int frame, int width, int height, float scale)
        {
            if (!_shown || frame < _fromFrame) return;
            if (Stopwatch.GetTimestamp() > _until) { _shown = false; return; }
            var font = fonts.Regular;
            float size = 22 * scale, pad = 12 * scale;
            Vector2 text;
            fixed (byte* p = _utf8) text = Raylib.MeasureTextEx(font, (sbyte*)p, size, 1);
            // A long line (a long folder name) is made smaller to fit the window.
            float room = width - 4 * pad;
            if (text.X > room && text.X > 0)
            {
                size *= room / text.X;
                text *= room / text.X;
            }
            var plate = new Rectangle((width - text.X) / 2 - pad, height - 48 * scale - text.Y - pad, text.X + 2 * pad, text.Y + 2 * pad);
            Raylib.DrawRectangleRounded(plate, 0.35f, 6, _bad ? Bad : Good);
            fixed (byte* p = _utf8) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(plate.X + pad, plate.Y + pad), size, 1, Raylib_cs.Color.White);
        }
    }

    /// <summary>Step (6) of the frame: the window's drawing.</summary>
    private sealed class DrawHook : IFrameHook
    {
        private readonly DesktopHost _host;

        public DrawHook(DesktopHost host) => _host = host;


        public string? PlayerShot;

        public string? FinalShot;

        public void Draw(Scene scene) => _host.DrawFrame(scene);

        /// <summary>One more poll between the frame's steps and its drawing, so a quick click is split across polls.</summary>
        public void AfterLateUpdate(Scene scene) => _host._input.Poll();
    }
}
