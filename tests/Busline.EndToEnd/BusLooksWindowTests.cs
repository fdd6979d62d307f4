namespace Busline.EndToEnd;

/// <summary>
/// The three buses at night in a real window: their lit lamps glow, the hazard lights and the indicator blink amber
/// and the headlights throw light on the apron ahead of them, but no bus is lit by its own lamps.
/// </summary>
[Collection("Window")]
public sealed class BusLooksWindowTests : IDisposable
{
    private readonly VirtualScreen _screen;
    private readonly string _dir;

    public BusLooksWindowTests(VirtualScreen screen)
    {
        _screen = screen;
        _dir = Directory.CreateTempSubdirectory("busline-buses-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Picture Shot(string scene, int frames)
    {
        string last = Path.Combine(_dir, scene + ".png");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = _screen.Display,
            ["HOME"] = Path.Combine(_dir, "home"),
            ["XDG_DATA_HOME"] = null,
            ["XDG_CONFIG_HOME"] = null,
            ["BUSLINE_DATA_DIR"] = Path.Combine(_dir, "data"),
        };
        var result = Tools.RunGame(new[] { "--scene", scene, "--frames", frames.ToString(), "--screenshot", last }, env);
        Assert.True(result.ExitCode == 0, result.All);
        return Picture.Load(last);
    }

    private static int Count(Picture pic, Func<int, int, int, bool> test, int fromY = 0)
    {
        int n = 0;
        for (int y = fromY; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var (r, g, b) = pic.At(x, y);
                if (test(r, g, b)) n++;
            }
        return n;
    }

    [Fact]
    public void At_night_the_lamps_glow_and_the_headlights_light_the_ground_ahead_not_their_bus()
    {
        // Two shots a blink apart: one of them catches the flashers lit.
        var first = Shot("BusShowcaseNight", 100);
        var second = Shot("BusShowcaseNight", 121);
        int headlamps = Count(first, (r, g, b) => r > 230 && g > 225 && b > 190);
        int amber = Math.Max(Count(first, Amber), Count(second, Amber));
        // The apron in the lower half is night-dark but for the headlights' light on it.
        int lit = Count(first, (r, g, b) => r + g + b > 150, first.Height / 2);
        // Paint glowing bright yellow or red: a bus lit by its own lamps (the lamps themselves are a few pixels).
        int painted = Count(first, (r, g, b) => r > 140 && b < 102 && r - b > 76);
        int dark = Count(first, (r, g, b) => r + g + b < 90);
        Assert.True(headlamps > 30, $"{headlamps} headlamp pixels");
        Assert.True(amber > 10, $"{amber} amber flasher pixels");
        Assert.True(lit > 60000, $"{lit} lit ground pixels");
        Assert.True(painted < 2000, $"{painted} pixels of paint lit by the buses' own lamps");
        Assert.True(dark > first.Width * first.Height / 3, "the scene is not night-dark");
    }

    private static bool Amber(int r, int g, int b) => r > 200 && g > 100 && g < 190 && b < 70;
}
