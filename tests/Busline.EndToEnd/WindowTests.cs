namespace Busline.EndToEnd;

/// <summary>The real program in a real window on a virtual screen: it opens, draws, takes input and saves what it drew.</summary>
[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public WindowTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-window-").FullName;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Keeps a run inside the test's folder. The null entries remove the machine's own XDG
    /// settings, which could otherwise lead the game to the user's real folders.
    /// </summary>
    private Dictionary<string, string?> Env(string? home = null) => new()
    {
        ["DISPLAY"] = _screen.Display,
        ["HOME"] = home ?? Path.Combine(_dir, "home"),
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["BUSLINE_DATA_DIR"] = Path.Combine(_dir, "data"),
    };

    /// <summary>
    /// The expected colours come from the scene itself, so a change of its palette needs no change
    /// here.
    /// </summary>
    private static readonly (int, int, int) Sky = Picture.Rgb(EngineViewScene.Sky);
    private static readonly (int, int, int) Marker = Picture.Rgb(EngineViewScene.Marker);
    private static readonly (int, int, int) CounterPanel = Picture.Rgb(EngineViewScene.CounterPanel);

    // Window size; the marker's centre (120x120 units, 40 in from the bottom-left corner); a point inside the
    // counter panel before the press (it starts 40 units from the left, 110 from the top) and one after it, when it
    // has moved 400 units to the right. 800x600 shows the canvas at 0.625 scale, 1280x960 units tall.
    [Theory]
    [InlineData(1280, 720, 100, 620, 60, 130, 460, 130)]
    [InlineData(800, 600, 62, 537, 37, 81, 287, 81)]
    public void The_window_draws_the_scene_takes_a_scripted_click_and_saves_the_last_frame(int w, int h,
        int markerX, int markerY, int beforeX, int beforeY, int afterX, int afterY)
    {
        string before = Path.Combine(_dir, "before.png");
        var first = Tools.RunGame(new[] { "--scene", "EngineView", "--size", $"{w}x{h}", "--frames", "15", "--screenshot", before }, Env());
        Assert.True(first.ExitCode == 0, first.All);
        var pic = Picture.Load(before);
        Assert.Equal((w, h), (pic.Width, pic.Height));
        pic.AssertColor(w / 3, (int)(h * 0.3), Sky, "sky");
        // At 800x600 the marker's centre, 100 units in and 100 up, is 62.5 pixels from each edge:
        // (62, 537) after rounding down. At 1280x720 it is (100, 620).
        pic.AssertColor(markerX, markerY, Marker, "marker");
        pic.AssertColor(beforeX, beforeY, CounterPanel, "counter before the press");
        // This spot must be sky now, or finding the panel here after the press would prove
        // nothing.
        pic.AssertColor(afterX, afterY, Sky, "where the counter goes");

        // The game prints this line when it has no world renderer; the checks above hold either
        // way, those below need the world.
        if (!first.All.Contains("World renderer: none", StringComparison.Ordinal))
        {
            // With the world drawn: the red box at the middle, the ground in the lower left quarter.
            var (r, g, b) = pic.At(w / 2, h / 2);
            // Compares channels instead of an exact colour: red must lead both others by more than
            // 40.
            Assert.True(r > g + 40 && r > b + 40, $"red box at the centre: found {(r, g, b)}");
            var ground = pic.At(w / 4, (int)(h * 0.75));
            Assert.True(ground.G > ground.B && !pic.Is(w / 4, (int)(h * 0.75), Sky, 20), $"ground: found {ground}");
        }

        string script = Path.Combine(_dir, "press.script");
        File.WriteAllText(script, "# the player presses the button\n10 click Press\n");
        string after = Path.Combine(_dir, "after.png");
        // A new process, so the counter begins at its first place again and only the scripted
        // click can move it. The same two points are then checked with their colours swapped.
        var second = Tools.RunGame(new[] { "--scene", "EngineView", "--size", $"{w}x{h}", "--frames", "30", "--screenshot", after, "--script", script }, Env());
        Assert.True(second.ExitCode == 0, second.All);
        var moved = Picture.Load(after);
        moved.AssertColor(afterX, afterY, CounterPanel, "counter after the press");
        moved.AssertColor(beforeX, beforeY, Sky, "where the counter was");
    }

    // The engine view drawn at the full 1920x1080 screen, the canvas at 1.5 scale: the sky, and the marker's centre.
    private static bool DrawnFullscreen(Picture p) =>
        (p.Width, p.Height) == (VirtualScreen.Width, VirtualScreen.Height) && p.Is(VirtualScreen.Width / 3, (int)(VirtualScreen.Height * 0.3), Sky) && p.Is(150, 930, Marker);

    [Fact]
    public void Real_mouse_clicks_and_keys_reach_the_game_F11_goes_fullscreen_and_F12_saves_numbered_screenshots()
    {
        string home = Path.Combine(_dir, "player");
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        string work = Path.Combine(_dir, "work");
        Directory.CreateDirectory(work);
        string last = Path.Combine(_dir, "last.png");
        using var game = new LiveGame(new[] { "--scene", "EngineView", "--screenshot", last }, Env(home), work);

        // Each step waits for the last one's effect on screen: no F12 of our own, the screenshots are counted.
        game.Focus();
        game.WaitForScreen(p => p.Is(100, 620, Marker) && p.Is(60, 130, CounterPanel), "the engine view drawn");
        // The Press button's centre: 640, 720 - 110 - 42 in a 1280x720 window.
        game.Click(640, 568);
        game.WaitForScreen(p => p.Is(460, 130, CounterPanel), "the counter to move on the real click");
        game.Shot();
        game.Shot();
        game.Key("F11");
        game.WaitForScreen(DrawnFullscreen, "F11 to fill the screen");
        var result = game.Finish();

        string shots = Path.Combine(home, "Pictures", "Busline");
        Assert.Equal(new[] { "busline-0001.png", "busline-0002.png" },
            Directory.GetFiles(shots).Select(Path.GetFileName).Order().ToArray());
        Assert.Empty(Directory.GetFiles(work)); // nothing left in the working directory
        var shot = Picture.Load(Path.Combine(shots, "busline-0001.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        shot.AssertColor(460, 130, CounterPanel, "counter moved by the real click");

        // F11 made the window fill the screen.
        var final = Picture.Load(last);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (final.Width, final.Height));
        final.AssertColor(VirtualScreen.Width / 3, (int)(VirtualScreen.Height * 0.3), Sky, "sky in fullscreen");
        Assert.True(result.ExitCode == 0, result.All);
    }

    // The name field (360x64 units, 40 in from the right, 110 from the top).
    private const int FieldLeft = 882, FieldRight = 1238, FieldTop = 112, FieldBottom = 172;

    private static int Differing(Picture a, Picture b)
    {
        int n = 0;
        for (int y = FieldTop; y < FieldBottom; y++)
            for (int x = FieldLeft; x < FieldRight; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    /// <summary>The grey hint "Your name" in the empty field that has no focus.</summary>
    private static bool HintShown(Picture p)
    {
        int grey = 0;
        for (int y = 128; y < 158; y++)
            for (int x = 890; x < 1040; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r is > 110 and < 210 && Math.Abs(r - b) < 20 && Math.Abs(r - g) < 20) grey++;
            }
        return grey > 50;
    }

    [Fact]
    public void Real_typing_fills_the_name_field_exactly_as_scripted_typing_does()
    {
        // Scripted: the field gets "Zoë Łuk" and Tab takes the focus away (so no caret blinks in the picture).
        string script = Path.Combine(_dir, "type.script");
        File.WriteAllText(script, "10 click Name\n14 type Zoë Łuk\n18 key Tab\n");
        string scripted = Path.Combine(_dir, "scripted.png");
        var run = Tools.RunGame(new[] { "--scene", "EngineView", "--frames", "30", "--screenshot", scripted, "--script", script }, Env());
        Assert.True(run.ExitCode == 0, run.All);
        Assert.DoesNotContain("no UI object", run.All);
        var a = Picture.Load(scripted);

        // Real: click the field, type "Zoë Łukasz" key by key, take three characters back, press Tab. The keyboard has
        // keys for the two letters, as the player's would. A step that must come in a later frame than the one before
        // it waits for a screenshot: the frame that took it has read every key sent before it.
        XDisplay.AddKeys(_screen.Display, 0xeb, 0x1000141); // ë, Ł
        string typed = Path.Combine(_dir, "typed.png");
        using var game = new LiveGame(new[] { "--scene", "EngineView", "--screenshot", typed }, Env());
        game.Focus();
        game.WaitForScreen(p => p.Is(100, 620, Marker) && HintShown(p), "the engine view drawn, the field with its hint");
        game.Click(1060, 142);
        game.WaitForScreen(p => !HintShown(p), "the field to take the focus on the click (its hint goes)");
        game.X("type", "--delay", "140", "Zoë Łukasz");
        game.Shot();
        foreach (var key in new[] { "BackSpace", "BackSpace", "BackSpace", "Tab" })
        {
            game.Key(key);
            // Two frames: one that reads the key, and one that sees it up again before the next.
            game.Shot();
            game.Shot();
        }
        game.WaitForScreen(p => Differing(p, a) == 0, "the field to show what scripted typing gave it");
        game.Finish();

        // The last frame's picture of the field, as the game saved it, is the scripted one.
        var b = Picture.Load(typed);
        int dark = 0;
        for (int y = FieldTop; y < FieldBottom; y++)
            for (int x = FieldLeft; x < FieldRight; x++)
                if (a.At(x, y).R < 100) dark++;
        Assert.True(dark > 200, $"the scripted name should show dark text ({dark} dark pixels)");
        Assert.Equal(0, Differing(a, b));
    }

    [Fact]
    public void Screenshots_go_to_the_data_folder_when_there_is_no_pictures_folder_and_fullscreen_can_be_asked_for()
    {
        string data = Path.Combine(_dir, "data");
        string last = Path.Combine(_dir, "full.png");
        using var game = new LiveGame(new[] { "--scene", "EngineView", "--fullscreen", "--screenshot", last, "--data-dir", data }, Env());
        game.Focus();
        game.WaitForScreen(DrawnFullscreen, "the game drawn fullscreen");
        game.Shot();
        var result = game.Finish();
        Assert.True(File.Exists(Path.Combine(data, "screenshots", "busline-0001.png")), result.All);
        var pic = Picture.Load(last);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (pic.Width, pic.Height));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_fails()
    {
        var env = Env();
        // Both variables are removed, so that a desktop session running the tests cannot lend the
        // game a display.
        env["DISPLAY"] = null;
        env["WAYLAND_DISPLAY"] = null;
        var result = Tools.RunGame(new[] { "--frames", "5" }, env);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("cannot open its window", result.Errors);
        Assert.Contains("DISPLAY", result.Errors);

        // Now the variable is set but names a display expected to have no server. It is the last
        // number VirtualScreen would try, as that counts up from 140. WAYLAND_DISPLAY stays
        // removed.
        env["DISPLAY"] = ":239";
        result = Tools.RunGame(new[] { "--frames", "5" }, env);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("\":239\" could not be opened", result.Errors);
    }

    /// <summary>
    /// Each case must end with exit code 2 and the usage text, which sets a mistaken command line
    /// apart from a missing display (3) and a second copy (4).
    /// </summary>
    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--quality", "9")]
    [InlineData("--frames", "0")]
    [InlineData("--colour", "red")]
    public void A_mistaken_option_is_explained_and_fails(string option, string value)
    {
        var result = Tools.RunGame(new[] { option, value }, Env());
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: Busline", result.Errors);
    }
}
