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
    private static readonly (int, int, int) Green = Picture.Rgb(Engine.Rendering.Color.Green);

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

    private LiveGame Start(string scene)
    {
        var game = new LiveGame(new[] { "--scene", scene }, Env());
        game.WaitForFirstFrame();
        return game;
    }

    // The pause panel's sheet, 1040x660 in the middle of the 1280x720 window: its bare corners under the column of
    // buttons and under the legend.
    private static bool PausePanelShown(Picture p) => p.Is(150, 620, Sheet, 16) && p.Is(1140, 620, Sheet, 16);

    // The steering choice's lit "buttons" card; the speedometer, which only the driving view shows.
    private static bool SteeringChoiceShown(Picture p) => p.Is(205, 320, Green, 40);

    private static bool Driving(Picture p) => !double.IsNaN(DrivingControlsWindowTests.NeedleAngle(p));

    [Fact]
    public void Esc_pauses_and_resumes_a_level_and_a_window_that_loses_the_focus_pauses_it()
    {
        Seed(("Mode", 1), ("hilldriving", 1), ("Bus", 1), ("unlocked_levelss", 1));
        using var game = Start("GamePlay");
        game.WaitForShot(SteeringChoiceShown, "the steering choice over the level");
        game.Key("Return");                 // the steering choice in force
        game.WaitForShot(p => !SteeringChoiceShown(p), "the steering choice to close on Enter");
        game.Key("Escape");                 // ends the opening fly-over, and does not pause
        var driving = game.WaitForShot(p => Driving(p) || PausePanelShown(p), "the driving view once Esc has ended the fly-over");
        Assert.False(PausePanelShown(driving), "no pause panel while driving");

        game.Key("Escape");
        game.WaitForShot(PausePanelShown, "Esc to pause");
        game.Key("Escape");
        game.WaitForShot(p => !PausePanelShown(p), "Esc to resume");

        // Another window takes the focus (the root window here): the level pauses, as the screen shows (keys, F12 too,
        // go to the other window meanwhile). The game gets the focus back and is still paused.
        string root = game.X("search", "--maxdepth", "0", "--name", "");
        game.X("windowfocus", root.Split('\n')[0]);
        game.WaitForScreen(PausePanelShown, "a lost focus to pause the level");
        game.Focus();
        Assert.True(PausePanelShown(game.Shot()), "still paused with the focus back");
        game.Key("p");
        game.WaitForShot(p => !PausePanelShown(p), "P to resume");
        game.Finish();
    }

    // The settings panel: the music volume's "less" button and its bar (200 units from x 285), and the
    // blue "keys and gamepad" button, which only the settings panel has there.
    private const int LessX = 245, VolumeY = 310, BarLeft = 285, BarWidth = 200;

    private static bool SettingsShown(Picture p) => p.Is(1030, 450, Calm, 40);

    private static bool MainMenuShown(Picture p) => p.Is(830, 360, Accent, 30);

    private static bool BarLit(Picture p, int percent) => p.Is(BarLeft + BarWidth * percent / 100 - 4, VolumeY, Accent, 30);

    /// <summary>The volume bar lit up to this tenth and no further.</summary>
    private static bool BarAt(Picture p, int percent) => BarLit(p, percent) && !BarLit(p, percent + 10);

    [Fact]
    public void A_click_with_no_hold_presses_a_button_and_a_volume_chosen_with_such_clicks_is_there_at_the_next_start()
    {
        Seed();
        using (var game = Start("MainMenu"))
        {
            game.WaitForShot(MainMenuShown, "the main menu");
            game.Click(880, 494);               // SETTINGS
            var settings = game.WaitForShot(SettingsShown, "the settings panel to open on a click with no hold");
            Assert.True(BarLit(settings, 100));
            // Each click lowers the volume a tenth; the next click waits for the bar to show it.
            for (int tenth = 9; tenth >= 7; tenth--)
            {
                game.Click(LessX, VolumeY);
                game.WaitForShot(p => BarAt(p, tenth * 10), $"the volume bar at {tenth * 10}% after a click on \"less\"");
            }
            game.Finish();
        }
        Assert.Equal(71, Stored("musicvolume"));

        using var again = Start("MainMenu");
        again.WaitForShot(MainMenuShown, "the main menu at the next start");
        again.Click(880, 494);
        var later = again.WaitForShot(SettingsShown, "the settings panel at the next start");
        Assert.True(BarAt(later, 70), "the next start shows 70%");
        again.Finish();
    }

    private static double Kmh(Picture p) => (DrivingControlsWindowTests.NeedleAngle(p) + 120) / 2;

    [Fact]
    public void A_key_bound_to_the_accelerator_drives_the_bus_and_the_old_key_no_longer_does()
    {
        Seed(("key_Accelerate", (int)Busline.Engine.Input.Key.K));
        using var game = Start("TestCourse");
        var standing = game.WaitForShot(Driving, "the speedometer");
        Assert.Equal(-120, DrivingControlsWindowTests.NeedleAngle(standing), 3.0);

        // W is held from here to the end: alone it leaves the bus standing; with K the bus drives off; when K is let go
        // the bus rolls to a stop under W alone, never faster than it was going.
        game.X("keydown", "w");
        Assert.Equal(-120, DrivingControlsWindowTests.NeedleAngle(game.Shot()), 3.0);
        game.X("keydown", "k");
        game.WaitForShot(p => Kmh(p) > 10, "K to drive the bus above 10 km/h");
        game.X("keyup", "k");
        double letGo = Kmh(game.Shot());
        game.WaitForShot(p =>
        {
            double kmh = Kmh(p);
            Assert.True(kmh < letGo + 1.5, $"W speeds the bus up: {kmh:0.0} km/h, {letGo:0.0} when K was let go");
            return kmh < letGo - 3;
        }, $"the bus to slow down from {letGo:0.0} km/h with only W held");
        game.X("keyup", "w");
        game.Finish();
    }
}
