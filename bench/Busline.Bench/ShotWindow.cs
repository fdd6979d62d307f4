using Busline.Engine.Hosting;
using Busline.Game.scenes;
using Raylib_cs;

namespace Busline.Bench;

/// <summary>The real 1280x720 window the picture tools draw in, and a game host of that size that steps 60 frames a second.</summary>
public static class ShotWindow
{
    public const int Width = 1280, Height = 720;

    public static void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        Raylib.SetTargetFPS(0);
    }

    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameTime: 1.0 / 60.0, registerScenes: c => GameScenes.Register(c.Director));
        host.Context.ScreenWidth = Width;
        host.Context.ScreenHeight = Height;
        return host;
    }
}
