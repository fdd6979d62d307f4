namespace Busline.Desktop;

/// <summary>
/// How the window host opens and runs. The window's size, fullscreen and vsync given here win over the display
/// settings of the game context (the player's stored choice); left out, those settings decide.
/// </summary>
public sealed record DesktopOptions
{
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>True: borderless fullscreen; false: a window.</summary>
    public bool? Fullscreen { get; init; }

    public string Title { get; init; } = "Busline";

    public bool? VSync { get; init; }

    /// <summary>Quit after this many frames (tests and tools).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Timed input to play over the real input (tests and tools).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The game's data folder (screenshots go there when the player has no pictures folder).</summary>
    public string DataFolder { get; init; } = Path.GetTempPath();
}
