namespace Busline.EndToEnd;

/// <summary>A window pulled larger than it can ever be drawn is shrunk back and the game goes on.</summary>
[Collection("Window")]
public sealed class WindowSizeTests : GameRun
{
    private readonly VirtualScreen _screen;
    public WindowSizeTests(VirtualScreen screen) : base("size") => _screen = screen;

    private static readonly (int, int, int) Sky = Picture.Rgb(EngineViewScene.Sky);
    private static readonly (int, int, int) Marker = Picture.Rgb(EngineViewScene.Marker);

    [Fact]
    public void A_window_resized_to_99999_square_is_clamped_and_keeps_drawing()
    {
        string last = Path.Combine(Dir, "last.png");
        using var game = new LiveGame(new[] { "--scene", "EngineView", "--screenshot", last }, Env(_screen.Display));
        game.WaitForScreen(p => p.Is(100, 620, Marker), "the engine view drawn");
        game.X("windowsize", game.Window, "99999", "99999");
        game.WaitForLog("shrunk to");
        string geometry = "";
        Tools.WaitUntil(() => (geometry = game.X("getwindowgeometry", game.Window)).Contains($"Geometry: {VirtualScreen.Width}x{VirtualScreen.Height}", StringComparison.Ordinal),
            "the window to be shrunk to the screen", () => geometry);
        // A frame drawn at that size: the sky reaches past the old 1280x720, in the part of the window on the screen.
        game.WaitForScreen(p => (p.Width, p.Height) == (VirtualScreen.Width, VirtualScreen.Height) && p.Is(1500, 60, Sky),
            "a frame drawn at the screen's size");

        var result = game.Finish();
        Assert.Contains("shrunk to", result.Errors + result.Output);
        var pic = Picture.Load(last);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (pic.Width, pic.Height));
    }
}
