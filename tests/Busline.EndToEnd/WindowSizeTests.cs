/*
 * Pulls the game's window to 99999x99999 with xdotool and expects it back at the screen's size,
 * with the game still drawing. The size is queried while the game runs, but checked only after it
 * has ended by itself.
 */
using System.Text;

namespace Busline.EndToEnd;

/// <summary>A window pulled larger than it can ever be drawn is shrunk back and the game goes on.</summary>
[Collection("Window")]
public sealed class WindowSizeTests : GameRun
{
    private readonly VirtualScreen _screen;
    public WindowSizeTests(VirtualScreen screen) : base("size") => _screen = screen;

    [Fact]
    public void A_window_resized_to_99999_square_is_clamped_and_keeps_drawing()
    {
        var env = Env(_screen.Display);
        string last = Path.Combine(Dir, "last.png");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        // The 240 frames must outlast both pauses and the geometry query, since the window is gone
        // once they are drawn.
        var game = Tools.StartGame(new[] { "--scene", "EngineView", "--frames", "240", "--screenshot", last }, env, output, errors);
        // The search prints one window id per line; the first is used.
        string window = Tools.XDoTool(_screen.Display, "search", "--sync", "--name", "^Busline$").Split('\n')[0];
        Thread.Sleep(500);
        Tools.XDoTool(_screen.Display, "windowsize", window, "99999", "99999");
        Thread.Sleep(800);
        var geometry = Tools.XDoTool(_screen.Display, "getwindowgeometry", window);

        var result = Tools.Finish(game, output, errors);
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains($"Geometry: {VirtualScreen.Width}x{VirtualScreen.Height}", geometry);
        // The notice may come on either stream.
        Assert.Contains("shrunk to", result.Errors + result.Output);
        var pic = Picture.Load(last);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (pic.Width, pic.Height));
    }
}
