using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Tells whether a graphical display can be opened before the window library tries (which would crash without one).
/// The connection the check opens is kept for the rest of the run: an X server that resets when its last client
/// leaves would otherwise reset between the check and the window's own connection, and the window library crashes
/// when it connects during a reset.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    private static readonly Lock Gate = new();
    private static IntPtr _held;

    /// <summary>Null when a display can be opened; otherwise why not, for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no graphical display was found (DISPLAY is not set)"
                : "only a Wayland display was found and the X11 display (XWayland, DISPLAY) is not set";
        }
        lock (Gate)
        {
            if (_held != IntPtr.Zero) return null;
            try
            {
                _held = XOpenDisplay(IntPtr.Zero);
                return _held == IntPtr.Zero ? $"the display \"{display}\" could not be opened" : null;
            }
            catch (DllNotFoundException)
            {
                return "the X11 client library (libX11.so.6) is not installed; install it with the system's package manager (libx11-6 on Debian and Ubuntu)";
            }
        }
    }
}
