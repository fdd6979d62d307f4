using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.scenes;

namespace Busline.EndToEnd;

/// <summary>
/// The window's close button as a desktop's window manager sends it (a WM_DELETE_WINDOW request), and clicks that
/// come the moment the pointer moves into the window: on the main menu a close asks first, elsewhere it ends the
/// game with its progress kept; a click straight after the pointer came in from outside the window counts.
/// </summary>
[Collection("Window")]
public sealed partial class WindowCloseTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public WindowCloseTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-close-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private Dictionary<string, string?> Env() => new()
    {
        ["DISPLAY"] = _screen.Display,
        ["HOME"] = Path.Combine(_dir, "home"),
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["BUSLINE_DATA_DIR"] = Data,
    };

    private static readonly (int, int, int) Bad = Picture.Rgb(GameUi.Bad);
    private static readonly (int, int, int) Accent = Picture.Rgb(GameUi.Accent);
    private static readonly (int, int, int) Calm = Picture.Rgb(GameUi.Calm);

    // Places in the 1280x720 window: the quit question's YES (and its red left of the caption), the main panel's
    // START and SETTINGS, the settings' blue "keys and gamepad" button and their BACK.
    private const int YesX = 510, YesY = 454, YesRedX = 420;
    private const int StartX = 970, StartY = 400;
    private const int SettingsX = 880, SettingsY = 494;
    private const int KeysX = 1030, KeysY = 450;
    private const int BackX = 640, BackY = 628;

    // Wide enough for the lighter look of a button under the pointer.
    private static bool QuestionShown(Picture p) => p.Is(YesRedX, YesY, Bad, 40);

    private static bool MainPanelShown(Picture p) => p.Is(StartX, StartY, Accent, 20);

    private static bool SettingsShown(Picture p) => p.Is(KeysX, KeysY, Calm, 30);

    /// <summary>A saved game with a profile and the policy accepted.</summary>
    private void Seed()
    {
        using var store = PreferenceStore.Open(Data, new DiagnosticLog(TextWriter.Null));
        foreach (var (k, v) in new[] { ("Profile", 1), ("policy", 1), ("avatar", 2), ("Cash", 500) }) store.SetInt(k, v);
        store.SetString("Name", "Asha");
        store.CommitFrame();
    }

    private int Stored(string key)
    {
        using var store = PreferenceStore.Open(Data, new DiagnosticLog(TextWriter.Null));
        return store.GetInt(key);
    }

    [Fact]
    public void The_close_button_asks_on_the_main_menu_and_elsewhere_ends_the_game_with_its_progress_kept()
    {
        Seed();
        using var menu = new Game(this, SceneNames.MainMenu);
        menu.WaitForFirstFrame();
        menu.RequestClose();
        var asked = menu.Shot();
        Assert.True(QuestionShown(asked), $"the quit question at YES: {asked.At(YesRedX, YesY)}");
        menu.Key("Escape");
        var back = menu.Shot();
        Assert.False(QuestionShown(back), "Esc answers no");
        Assert.True(MainPanelShown(back), $"the main panel again: {back.At(StartX, StartY)}");
        Assert.False(menu.HasExited);
        menu.RequestClose();
        Assert.True(QuestionShown(menu.Shot()), "a second close asks again");
        menu.Click(YesX, YesY);
        menu.Finish();

        // On the level grid a close ends the game at once, and the saved game is whole after it.
        using var grid = new Game(this, SceneNames.LevelSelection);
        grid.WaitForFirstFrame();
        grid.RequestClose();
        grid.Finish();
        Assert.Equal(500, Stored("Cash"));
    }

    [Fact]
    public void A_click_the_moment_the_pointer_comes_into_the_window_counts()
    {
        Seed();
        using var game = new Game(this, SceneNames.MainMenu);
        game.WaitForFirstFrame();
        for (int i = 0; i < 3; i++)
        {
            game.ClickFromOutside(SettingsX, SettingsY);
            var settings = game.Shot();
            Assert.True(SettingsShown(settings), $"click {2 * i + 1} opened the settings: {settings.At(KeysX, KeysY)}");
            game.ClickFromOutside(BackX, BackY);
            var main = game.Shot();
            Assert.True(MainPanelShown(main), $"click {2 * i + 2} went back: {main.At(StartX, StartY)}");
        }
        game.RequestClose();
        game.Click(YesX, YesY);
        game.Finish();
    }

    private sealed class Game : IDisposable
    {
        private readonly WindowCloseTests _test;
        private readonly Process _process;
        private readonly StringBuilder _out = new(), _err = new();
        private int _shots;
        private bool _finished;

        public Game(WindowCloseTests test, string scene)
        {
            _test = test;
            // Far more frames than the test needs: the game ends because it was closed, not because they ran out.
            _process = Tools.StartGame(new[] { "--scene", scene, "--frames", "200000" }, test.Env(), _out, _err);
            // This run's own window, whatever other windows a failed test may have left.
            Window = X("search", "--sync", "--all", "--pid", _process.Id.ToString(), "--name", "^Busline$").Split('\n')[0];
            X("windowfocus", "--sync", Window);
        }

        public string Window { get; }

        public bool HasExited => _process.HasExited;

        private string Shots => Path.Combine(_test.Data, "screenshots");

        public string X(params string[] args) => Tools.XDoTool(_test._screen.Display, args);

        public void Key(string key)
        {
            X("key", key);
            Thread.Sleep(400);
        }

        /// <summary>A click with no hold, with the pointer already where it clicks.</summary>
        public void Click(int x, int y)
        {
            X("mousemove", "--window", Window, x.ToString(), y.ToString());
            Thread.Sleep(150);
            X("click", "1");
            Thread.Sleep(400);
        }

        /// <summary>
        /// The pointer goes out of the window first; then it moves in and clicks in one go, with no hold, as a quick
        /// player or a tool does.
        /// </summary>
        public void ClickFromOutside(int x, int y)
        {
            X("mousemove", "--sync", "2", "2");
            Thread.Sleep(300);
            X("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");
            Thread.Sleep(600);
        }

        /// <summary>Asks the window to close, as the close button on its title bar does.</summary>
        public void RequestClose()
        {
            CloseRequest.Send(_test._screen.Display, ulong.Parse(Window));
            Thread.Sleep(600);
        }

        /// <summary>Takes a numbered screenshot with F12 and waits until it is written.</summary>
        public Picture Shot() => Shot(30, again: false);

        private Picture Shot(int seconds, bool again)
        {
            X("key", "F12");
            _shots++;
            string path = Path.Combine(Shots, $"busline-{_shots:0000}.png");
            var clock = Stopwatch.StartNew();
            var next = TimeSpan.FromSeconds(2);
            while (clock.Elapsed.TotalSeconds < seconds && !File.Exists(path))
            {
                Thread.Sleep(100);
                if (again && clock.Elapsed > next && !File.Exists(path))
                {
                    X("windowfocus", "--sync", Window);
                    X("key", "F12");
                    next = clock.Elapsed + TimeSpan.FromSeconds(2);
                }
            }
            Thread.Sleep(300);
            Assert.True(File.Exists(path), $"no screenshot {path}\n{_out}\n{_err}");
            return Picture.Load(path);
        }

        /// <summary>Waits until the game has built its scene and draws: F12 until a first screenshot is written.</summary>
        public void WaitForFirstFrame()
        {
            Shot(120, again: true);
            Thread.Sleep(500);
            _shots = Directory.GetFiles(Shots).Length;
        }

        /// <summary>Waits for the game to end (it was asked to) and checks that it ended well.</summary>
        public void Finish()
        {
            _finished = true;
            var result = Tools.Finish(_process, _out, _err, 120);
            Assert.True(result.ExitCode == 0, result.All);
        }

        /// <summary>A game that a failed check left running goes.</summary>
        public void Dispose()
        {
            if (_finished) return;
            try { _process.Kill(true); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }

    /// <summary>The window manager's side of a close button: a WM_DELETE_WINDOW message to the window.</summary>
    private static unsafe partial class CloseRequest
    {
        private const string X11 = "libX11.so.6";
        private const int ClientMessage = 33;

        [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string name);

        [LibraryImport(X11)]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport(X11)]
        private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, byte* evt);

        [LibraryImport(X11)]
        private static partial int XFlush(nint display);

        public static void Send(string display, ulong window)
        {
            nint d = XOpenDisplay(display);
            Assert.True(d != 0, $"the display {display} could not be opened");
            try
            {
                // XClientMessageEvent inside the 192 bytes of an XEvent (64-bit layout).
                byte* e = stackalloc byte[192];
                new Span<byte>(e, 192).Clear();
                *(int*)e = ClientMessage;
                *(nint*)(e + 24) = d;
                *(nuint*)(e + 32) = (nuint)window;
                *(nuint*)(e + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
                *(int*)(e + 48) = 32;
                *(nuint*)(e + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
                Assert.True(XSendEvent(d, (nuint)window, 0, 0, e) != 0, "the close request could not be sent");
                XFlush(d);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
    }
}
