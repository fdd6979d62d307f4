namespace Busline.Engine.Platform;

/// <summary>How the game's window is shown.</summary>
public enum WindowMode { Windowed = 0, Fullscreen = 1, Borderless = 2 }

/// <summary>
/// What the player asked of the window: its mode, its size (the window's size when windowed, the screen mode in
/// fullscreen), vsync and a frame cap. The game sets them; the window host applies every change at the start of
/// the next frame. Without a window they are kept and read back, and nothing else happens.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The sizes the settings offer, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Resolutions = new[]
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    /// <summary>The frame caps the settings offer in frames per second: -1 the display's rate, 0 no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { DisplayRate, 30, 60, 120, 144, 240, 0 };

    public const int DisplayRate = -1;

    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private WindowMode _mode;
    private int _width = 1280;
    private int _height = 720;
    private bool _vsync = true;
    private int _frameCap = DisplayRate;

    /// <summary>Counts changes, so that the host applies each one once.</summary>
    public int Version { get; private set; }

    public WindowMode Mode
    {
        get => _mode;
        set { if (_mode != value) { _mode = value; Version++; } }
    }

    public int Width => _width;

    public int Height => _height;

    public void SetSize(int width, int height)
    {
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    public bool VSync
    {
        get => _vsync;
        set { if (_vsync != value) { _vsync = value; Version++; } }
    }

    /// <summary>
    /// Frames per second at most: <see cref="DisplayRate"/> holds the display's refresh rate, 0 is no cap (vsync,
    /// when on, still holds the display's rate).
    /// </summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            value = Math.Max(DisplayRate, value);
            if (_frameCap != value) { _frameCap = value; Version++; }
        }
    }

    /// <summary>The index of the offered size nearest to the current one.</summary>
    public int ResolutionIndex
    {
        get
        {
            int best = 0;
            long bestDiff = long.MaxValue;
            for (int i = 0; i < Resolutions.Count; i++)
            {
                long d = Math.Abs((long)Resolutions[i].Width * Resolutions[i].Height - (long)_width * _height);
                if (d < bestDiff) { bestDiff = d; best = i; }
            }
            return best;
        }
    }
}
