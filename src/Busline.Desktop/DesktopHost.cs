using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// Runs the game in a real window: a resizable window (1280x720 unless asked otherwise) titled "Busline" with
/// vsync, borderless fullscreen on F11 or Alt+Enter, a numbered screenshot on F12, the world drawn by the world
/// renderer (or the sky colour without one), the UI on top, the sound device and the input reader.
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
    private bool _lastShotTaken;

    public DesktopHost(GameContext context, DesktopOptions options)
    {
        Context = context;
        _options = options;
        _drawHook = new DrawHook(this);
        // Sounds and the fonts' glyphs are made on background threads while the window opens and the first scenes run.
        context.Sounds.PrepareInBackground();
        // The Loading wait builds the next scene while it shows.
        context.Director.PrepareInBackground = true;
        _fonts = new FontLibrary(context.Log);
    }

    public GameContext Context { get; }

    /// <summary>Draws the 3D world; without one each frame is cleared to the current camera's background colour.</summary>
    public IWorldRenderer? WorldRenderer { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount => _frame;

    /// <summary>Null when a window can be opened here; otherwise why not, for the player.</summary>
    public static string? WhyNoWindow() => DisplayCheck.Problem();

    /// <summary>Opens the window, the fonts and the sound device. Throws when no display can be opened.</summary>
    public void Open()
    {
        if (_open) return;
        string? problem = DisplayCheck.Problem();
        if (problem != null) throw new DisplayUnavailableException(problem);
        if (_options.ScriptPath != null) _script = InputScript.Load(_options.ScriptPath);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        // Raylib saves its own screenshot into the working directory on F12; point that at a scratch folder that
        // is emptied, so that only the game's numbered screenshots are kept.
        string cwd = Environment.CurrentDirectory;
        _scratch = Path.Combine(Path.GetTempPath(), $"busline-{Environment.ProcessId}");
        Directory.CreateDirectory(_scratch);
        Environment.CurrentDirectory = _scratch;
        try
        {
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened");
        _open = true;

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        WindowIcon.Apply();
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var (mb, renderer) = GraphicsMemory.Query();
        Context.Device.GraphicsMemorySize = mb;
        Context.Device.GraphicsDeviceName = renderer;
        Context.Log.Info($"Graphics: {(renderer.Length > 0 ? renderer : "unknown")}, " +
                         $"{(mb >= 0 ? mb + " MB" : "memory not reported")}; system memory {Context.Device.SystemMemorySize} MB.");

        _ui = new UIDrawer(_fonts!);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _audio = RaylibAudioDevice.TryOpen(Context.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Context.Audio.Device = _audio;

        Context.FrameHooks.Add(_drawHook);
        UpdateScreenSize();
    }

    /// <summary>Opens the window if needed, loads the first scene and runs until the window closes, the game quits or the frame limit is reached.</summary>
    public int Run(string firstScene)
    {
        Open();
        Context.Log.Info(WorldRenderer == null
            ? "World renderer: none (frames show the camera's background colour)."
            : $"World renderer: {WorldRenderer.GetType().Name}.");
        Context.Director.LoadSceneNow(firstScene);
        while (RunOneFrame()) { }
        return 0;
    }

    void IGameHost.RunFrame() => RunOneFrame();

    /// <summary>Runs one frame; false when it was the last.</summary>
    public bool RunOneFrame()
    {
        bool closing = Raylib.WindowShouldClose() || Context.QuitRequested;
        bool limit = _options.Frames is int n && _frame + 1 >= n;
        if (closing && (_options.ScreenshotPath == null || _lastShotTaken)) return false;
        bool last = closing || limit;

        if (InputReader.FullscreenToggled()) Raylib.ToggleBorderlessWindowed();
        bool f12 = InputReader.ScreenshotPressed();
        UpdateScreenSize();
        _input.Read(Context.Input);
        _script?.Apply(_frame, Context);
        // A scripted F12 takes a numbered screenshot too (tools walk through the game that way).
        if (_script != null && Context.Input.WasKeyPressed(Busline.Engine.Input.Key.F12)) f12 = true;

        _drawHook.PlayerShot = f12 ? Screenshots.NextPath(Screenshots.Folder(_options.DataFolder)) : null;
        _drawHook.FinalShot = last ? _options.ScreenshotPath : null;
        if (Raylib.IsWindowMinimized()) Thread.Sleep(30);

        Context.Director.RunFrame(_timer.Tick());
        _frame++;

        if (f12) ForgetRaylibScreenshots();
        if (last) _lastShotTaken = true;
        return !last;
    }

    private void UpdateScreenSize()
    {
        Context.ScreenWidth = Raylib.GetScreenWidth();
        Context.ScreenHeight = Raylib.GetScreenHeight();
    }

    private void ForgetRaylibScreenshots()
    {
        if (_scratch == null || !Directory.Exists(_scratch)) return;
        foreach (var f in Directory.EnumerateFiles(_scratch, "screenshot*.png"))
        {
            try { File.Delete(f); } catch (IOException) { }
        }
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
            var cam = Camera.Current(scene, _drawHook.Cameras);
            _drawHook.Cameras.Clear();
            Raylib.ClearBackground((cam?.Background ?? new Busline.Engine.Rendering.Color(0.53f, 0.72f, 0.9f)).ToRay());
        }
        _ui.Draw(ui);
        if (_drawHook.PlayerShot != null)
        {
            if (Screenshots.Capture(_drawHook.PlayerShot)) Context.Log.Info($"Screenshot saved: {_drawHook.PlayerShot}");
            else Context.Log.Warn($"The screenshot could not be saved to {_drawHook.PlayerShot}.");
        }
        if (_drawHook.FinalShot != null && !Screenshots.Capture(_drawHook.FinalShot))
            Context.Log.Warn($"The screenshot could not be saved to {_drawHook.FinalShot}.");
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
            Raylib.CloseWindow();
        }
        if (_scratch != null)
        {
            try { Directory.Delete(_scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Context.Store.Dispose();
    }

    /// <summary>Step (6) of the frame: the window's drawing.</summary>
    private sealed class DrawHook : IFrameHook
    {
        private readonly DesktopHost _host;

        public DrawHook(DesktopHost host) => _host = host;

        public readonly List<Camera> Cameras = new();

        public string? PlayerShot;

        public string? FinalShot;

        public void Draw(Scene scene) => _host.DrawFrame(scene);
    }
}
