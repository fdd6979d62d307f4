using System.Diagnostics;
using System.Text;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.scenes;

namespace Busline.EndToEnd;

/// <summary>
/// A desktop player's real keys and clicks in a real window: Esc pauses and resumes a level, a window that loses
/// the focus pauses it, a click with no hold at all presses a button, a volume chosen in the settings is still
/// there at the next start, and a key the player bound to the accelerator drives the bus.
/// </summary>
[Collection("Window")]
public sealed class DesktopPlayerTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public DesktopPlayerTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-desktop-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    private string Shots => Path.Combine(Data, "screenshots");

    private Dictionary<string, string?> Env() => new()
    {
        ["DISPLAY"] = _screen.Display,
        ["HOME"] = Path.Combine(_dir, "home"),   // no pictures folder: numbered screenshots go to the data folder
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["BUSLINE_DATA_DIR"] = Data,
    };

    private static readonly (int, int, int) Sheet = Picture.Rgb(GameUi.Sheet);
    private static readonly (int, int, int) Accent = Picture.Rgb(GameUi.Accent);
    private static readonly (int, int, int) Calm = Picture.Rgb(GameUi.Calm);

    /// <summary>A saved game with a profile and the policy accepted, plus what the test adds.</summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        using var store = PreferenceStore.Open(Data, new DiagnosticLog(TextWriter.Null));
        foreach (var (k, v) in new[] { ("Profile", 1), ("policy", 1), ("avatar", 2), ("Cash", 500) }) store.SetInt(k, v);
        store.SetString("Name", "Asha");
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.CommitFrame();
    }

    private int Stored(string key)
    {
        using var store = PreferenceStore.Open(Data, new DiagnosticLog(TextWriter.Null));
        return store.GetInt(key);
    }

    private sealed class Game
    {
        private readonly DesktopPlayerTests _test;
        private readonly Process _process;
        private readonly StringBuilder _out = new(), _err = new();
        private int _shots;

        public Game(DesktopPlayerTests test, string scene, int frames)
        {
            _test = test;
            _process = Tools.StartGame(new[] { "--scene", scene, "--frames", frames.ToString() }, test.Env(), _out, _err);
            Window = X("search", "--sync", "--name", "^Busline$").Split('\n')[0];
            X("windowfocus", "--sync", Window);
            if (Directory.Exists(test.Shots)) _shots = Directory.GetFiles(test.Shots).Length;
        }

        public string Window { get; }

        public string X(params string[] args) => Tools.XDoTool(_test._screen.Display, args);

        /// <summary>A key pressed and let go as xdotool does it, with no hold of our own.</summary>
        public void Key(string key) => X("key", key);

        /// <summary>A click with no hold: press and release straight after each other.</summary>
        public void Click(int x, int y)
        {
            X("mousemove", "--window", Window, x.ToString(), y.ToString());
            Thread.Sleep(100);
            X("click", "1");
            Thread.Sleep(250);
        }

        /// <summary>Takes a numbered screenshot with F12 and waits until it is written.</summary>
        public Picture Shot() => Shot(20, again: false);

        private Picture Shot(int seconds, bool again)
        {
            Key("F12");
            _shots++;
            string path = Path.Combine(_test.Shots, $"busline-{_shots:0000}.png");
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            var next = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < deadline && !File.Exists(path))
            {
                Thread.Sleep(100);
                if (again && DateTime.UtcNow > next && !File.Exists(path))
                {
                    X("windowfocus", "--sync", Window);
                    Key("F12");
                    next = DateTime.UtcNow.AddSeconds(2);
                }
            }
            Thread.Sleep(300);
            Assert.True(File.Exists(path), $"no screenshot {path}\n{_out}\n{_err}");
            return Picture.Load(path);
        }

        /// <summary>Waits until the game has built its scene and draws: F12 until a first screenshot is written.</summary>
        public void WaitForFirstFrame()
        {
            Shot(90, again: true);
            // Only one of the tries may have been taken; count what is there.
            Thread.Sleep(500);
            _shots = Directory.GetFiles(_test.Shots).Length;
        }

        public void Finish()
        {
            var result = Tools.Finish(_process, _out, _err, 180);
            Assert.True(result.ExitCode == 0, result.All);
        }
    }

    // The pause panel's sheet, 1040x660 in the middle of the 1280x720 window: its bare corners under the column of
    // buttons and under the legend.
    private static bool PausePanelShown(Picture p) => p.Is(150, 620, Sheet, 16) && p.Is(1140, 620, Sheet, 16);

    [Fact]
    public void Esc_pauses_and_resumes_a_level_and_a_window_that_loses_the_focus_pauses_it()
    {
        Seed(("Mode", 1), ("hilldriving", 1), ("Bus", 1), ("unlocked_levelss", 1));
        var game = new Game(this, "GamePlay", 3600);
        game.WaitForFirstFrame();
        game.Key("Return");                 // the steering choice in force
        Thread.Sleep(500);
        game.Key("Escape");                 // ends the opening fly-over, and does not pause
        Thread.Sleep(500);
        Assert.False(PausePanelShown(game.Shot()), "no pause panel while driving");

        game.Key("Escape");
        Thread.Sleep(400);
        Assert.True(PausePanelShown(game.Shot()), "Esc pauses");
        game.Key("Escape");
        Thread.Sleep(400);
        Assert.False(PausePanelShown(game.Shot()), "Esc resumes");

        // Another window takes the focus (the root window here), then the game gets it back: still paused.
        string root = game.X("search", "--maxdepth", "0", "--name", "");
        game.X("windowfocus", root.Split('\n')[0]);
        Thread.Sleep(600);
        game.X("windowfocus", "--sync", game.Window);
        Thread.Sleep(300);
        Assert.True(PausePanelShown(game.Shot()), "a lost focus pauses");
        game.Key("p");
        Thread.Sleep(400);
        Assert.False(PausePanelShown(game.Shot()), "P resumes");
        game.Finish();
    }

    // The settings panel: the music volume's "less" button and its bar (200 units from x 285), and the
    // blue "keys and gamepad" button, which only the settings panel has there.
    private const int LessX = 245, VolumeY = 310, BarLeft = 285, BarWidth = 200;

    private static bool SettingsShown(Picture p) => p.Is(1030, 450, Calm, 40);

    private static bool BarLit(Picture p, int percent) => p.Is(BarLeft + BarWidth * percent / 100 - 4, VolumeY, Accent, 30);

    [Fact]
    public void A_click_with_no_hold_presses_a_button_and_a_volume_chosen_with_such_clicks_is_there_at_the_next_start()
    {
        Seed();
        var game = new Game(this, "MainMenu", 1500);
        game.WaitForFirstFrame();
        game.Click(880, 494);               // SETTINGS
        var settings = game.Shot();
        Assert.True(SettingsShown(settings), $"the settings panel opened: {settings.At(1030, 450)}");
        Assert.True(BarLit(settings, 100));
        for (int i = 0; i < 3; i++) game.Click(LessX, VolumeY);
        var lowered = game.Shot();
        Assert.True(BarLit(lowered, 70), $"70%: {lowered.At(BarLeft + 136, VolumeY)}");
        Assert.False(BarLit(lowered, 80), $"not above 70%: {lowered.At(BarLeft + 156, VolumeY)}");
        game.Finish();
        Assert.Equal(71, Stored("musicvolume"));

        var again = new Game(this, "MainMenu", 900);
        again.WaitForFirstFrame();
        again.Click(880, 494);
        var later = again.Shot();
        Assert.True(SettingsShown(later));
        Assert.True(BarLit(later, 70) && !BarLit(later, 80), "the next start shows 70%");
        again.Finish();
    }

    [Fact]
    public void A_key_bound_to_the_accelerator_drives_the_bus_and_the_old_key_no_longer_does()
    {
        Seed(("key_Accelerate", (int)Busline.Engine.Input.Key.K));
        var game = new Game(this, "TestCourse", 2400);
        game.WaitForFirstFrame();
        game.X("keydown", "w");
        Thread.Sleep(2000);
        var withW = game.Shot();
        game.X("keyup", "w");
        Assert.Equal(-120, DrivingControlsWindowTests.NeedleAngle(withW), 3.0);

        game.X("keydown", "k");
        Thread.Sleep(3000);
        var withK = game.Shot();
        game.X("keyup", "k");
        double kmh = (DrivingControlsWindowTests.NeedleAngle(withK) + 120) / 2;
        Assert.True(kmh > 5, $"K drives the bus: {kmh:0} km/h");
        game.Finish();
    }
}
