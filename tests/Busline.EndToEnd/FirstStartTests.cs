using Busline.Game.scenes;

namespace Busline.EndToEnd;

/// <summary>
/// A new player's first start in the real window, by the pointer: the privacy notice, the profile, the mode,
/// level selection through the loading screen, the steering choice, a few seconds of driving, pause, resume and
/// home; then a second start of the program, which shows neither the notice nor the profile again.
/// </summary>
[Collection("Window")]
public sealed class FirstStartTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public FirstStartTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-first-").FullName;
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

    private static readonly (int, int, int) Good = Picture.Rgb(GameUi.Good);
    private static readonly (int, int, int) Accent = Picture.Rgb(GameUi.Accent);
    private static readonly (int, int, int) Sheet = Picture.Rgb(GameUi.Sheet);

    // Each screen is waited for with at least a second to spare at 60 frames a second (the splash counts 8 s,
    // the loading screen 5 s); a slower machine only gives them more time.
    private const string FirstRun = """
        10 key F12
        30 click Accept
        640 key F12
        660 click pic2
        690 click NameEntered
        700 type Asha
        730 click OKButton
        780 key F12
        800 click ModeButton
        860 click CareerButton
        920 click StartButton
        1320 key F12
        1340 click CareerLevel1
        1760 key F12
        1780 click SteerButtons
        1800 keydown W
        2000 keyup W
        2010 key F12
        2030 click PauseButton
        2070 key F12
        2090 click Resume
        2130 key F12
        2150 click PauseButton
        2190 click PauseHome
        2600 key F12
        """;

    [Fact]
    public void A_first_start_by_the_pointer_reaches_a_level_and_home_and_a_second_start_skips_the_notice_and_profile()
    {
        string script = Path.Combine(_dir, "first.txt");
        File.WriteAllText(script, FirstRun);
        var first = Tools.RunGame(new[] { "--frames", "2620", "--script", script }, Env(), timeoutSeconds: 240);
        Assert.True(first.ExitCode == 0, first.All);
        var shots = Directory.GetFiles(Path.Combine(Data, "screenshots"), "busline-*.png").OrderBy(f => f).ToArray();
        Assert.True(shots.Length == 9, $"expected 9 screenshots, found {shots.Length}\n{first.All}");

        // 1: the privacy notice with its green accept button.
        Picture.Load(shots[0]).AssertColor(690, 524, Good, "accept button on the notice", 30);
        // 2: the profile panel with its green OK button.
        Picture.Load(shots[1]).AssertColor(880, 488, Good, "OK button of the profile", 30);
        // 3: the main panel after the profile: the yellow start button.
        Picture.Load(shots[2]).AssertColor(830, 360, Accent, "start button", 30);
        // 4: level selection, through the loading screen: no longer the main menu.
        Assert.False(Picture.Load(shots[3]).Is(830, 360, Accent, 30), "still on the main menu");
        // 5: the steering choice over the level, the current one marked green.
        Picture.Load(shots[4]).AssertColor(205, 320, Picture.Rgb(Engine.Rendering.Color.Green), "the marked steering choice", 40);
        // 6: driving: the yellow pause button in the corner and the road beside the bus.
        var driving = Picture.Load(shots[5]);
        driving.AssertColor(70, 90, Accent, "pause button", 40);
        var road = driving.At(560, 705);
        Assert.True(Math.Abs(road.R - road.B) < 30 && road.R < 160, $"road beside the bus: found {road}");
        // 7: paused: the green resume button.
        Picture.Load(shots[6]).AssertColor(200, 160, Good, "resume button", 30);
        // 8: resumed: no panel over the road.
        var resumed = Picture.Load(shots[7]);
        Assert.False(resumed.Is(150, 620, Sheet, 16) && resumed.Is(1140, 620, Sheet, 16), "the pause panel is still up after resume");
        // 9: home again through the loading screen: the start button.
        Picture.Load(shots[8]).AssertColor(830, 360, Accent, "start button after going home", 30);
        var (name, quality) = ReadProfile();
        Assert.Equal("Asha", name);
        // The quality level chosen for this machine at the first start was stored (as its level plus one).
        Assert.True(quality > 0, "the first start's quality level was not stored");

        // The second start: no notice, no profile panel; the main menu comes straight after the splash.
        File.WriteAllText(script, "10 key F12\n640 key F12\n");
        foreach (var f in Directory.GetFiles(Path.Combine(Data, "screenshots"))) File.Delete(f);
        var second = Tools.RunGame(new[] { "--frames", "660", "--script", script }, Env(), timeoutSeconds: 120);
        Assert.True(second.ExitCode == 0, second.All);
        shots = Directory.GetFiles(Path.Combine(Data, "screenshots"), "busline-*.png").OrderBy(f => f).ToArray();
        Assert.Equal(2, shots.Length);
        Assert.False(Picture.Load(shots[0]).Is(690, 524, Good, 30), "the privacy notice showed again");
        Picture.Load(shots[1]).AssertColor(830, 360, Accent, "start button without the profile panel", 30);
    }

    /// <summary>The stored name and quality level, read back through the game's own store.</summary>
    private (string Name, int Quality) ReadProfile()
    {
        using var store = Engine.Storage.PreferenceStore.Open(Data, new Engine.Platform.DiagnosticLog(TextWriter.Null));
        return (store.GetString("Name"), store.GetInt(Game.foundations.PrefKeys.Quality));
    }
}
