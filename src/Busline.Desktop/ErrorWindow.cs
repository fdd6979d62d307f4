using System.Numerics;
using Busline.Engine.Platform;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// A small window of its own that tells the player why the game cannot start (it is already running, the data
/// folder cannot be used), for a player who started it from a menu and sees no terminal. OK, Enter, Esc or the
/// window's close button dismiss it.
/// </summary>
public static class ErrorWindow
{
    private const int Width = 600;
    private const int Height = 240;
    private const float TextSize = 20;
    private static readonly Color Back = new(33, 43, 69, 255);
    private static readonly Color Button = new(250, 189, 26, 255);
    private static readonly Color Ink = new(26, 28, 38, 255);

    /// <summary>
    /// Shows the message until the player dismisses it (or for this many frames, for tests and tools, saving the last
    /// one as a PNG when a path is given). False when no window can be opened here.
    /// </summary>
    public static bool Show(string message, int? frames = null, string? screenshotPath = null)
    {
        if (DisplayCheck.Problem() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "Busline");
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var fonts = new FontLibrary(new DiagnosticLog(TextWriter.Null));
            fonts.Require(message);
            fonts.Refresh();
            var lines = Wrap(fonts.Regular, message, Width - 48);
            var ok = new Rectangle(Width / 2f - 70, Height - 64, 140, 44);
            for (int frame = 1; ; frame++)
            {
                bool last = frames is int n && frame >= n;
                bool clicked = Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok);
                if (!last && (Raylib.WindowShouldClose() || clicked || Raylib.IsKeyPressed(KeyboardKey.Enter)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back);
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(fonts.Regular, lines[i], new Vector2(24, 22 + i * (TextSize + 6)), TextSize, 1, Color.White);
                Raylib.DrawRectangleRounded(ok, 0.3f, 8, Button);
                var caption = Raylib.MeasureTextEx(fonts.Bold, "OK", 24, 1);
                Raylib.DrawTextEx(fonts.Bold, "OK", new Vector2(ok.X + (ok.Width - caption.X) / 2, ok.Y + (ok.Height - caption.Y) / 2), 24, 1, Ink);
                if (last && screenshotPath != null && Screenshots.Capture(screenshotPath) is string why)
                    Console.Error.WriteLine($"Busline: could not save the screenshot {screenshotPath}: {why}.");
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>The message broken into lines that fit the width, at word boundaries where it can be.</summary>
    private static List<string> Wrap(Font font, string message, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, next, TextSize, 1).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }
}
