namespace Busline.EndToEnd;

/// <summary>
/// The three buses at night in a real window: their lit lamps glow, the hazard lights and the indicator blink amber
/// and the headlights throw light on the apron ahead of them.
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
    public void At_night_the_lamps_glow_and_the_headlights_light_the_ground_ahead()
    {
        // Two shots a blink apart: one of them catches the flashers lit.
        var first = Shot("BusShowcaseNight", 100);
        var second = Shot("BusShowcaseNight", 121);
        int headlamps = Count(first, (r, g, b) => r > 230 && g > 225 && b > 190);
        int amber = Math.Max(Count(first, Amber), Count(second, Amber));
        int lit = Count(first, (r, g, b) => r > 60 && g > 55 && b < r && r - b > 12, first.Height / 2);
        int dark = Count(first, (r, g, b) => r + g + b < 90);
        Assert.True(headlamps > 30, $"{headlamps} headlamp pixels");
        Assert.True(amber > 10, $"{amber} amber flasher pixels");
        Assert.True(lit > 5000, $"{lit} lit ground pixels");
        Assert.True(dark > first.Width * first.Height / 3, "the scene is not night-dark");
    }

    private static bool Amber(int r, int g, int b) => r > 200 && g > 100 && g < 190 && b < 70;
}
