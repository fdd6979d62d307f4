using System.Runtime.InteropServices;

namespace Busline.EndToEnd;

/// <summary>
/// The virtual screen through Xlib: what a window shows on it, as the player sees it (nothing in the game is asked and
/// no key is sent, so a test can watch the window without taking numbered screenshots), and its keyboard's layout.
/// </summary>
public static unsafe partial class XDisplay
{
    private const int ZPixmap = 2;
    private const int IsViewable = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial UIntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, UIntPtr window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, UIntPtr from, UIntPtr to, int x, int y, out int toX, out int toY, out UIntPtr child);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, UIntPtr drawable, int x, int y, uint width, uint height, UIntPtr planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial UIntPtr XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial UIntPtr* XGetKeyboardMapping(IntPtr display, byte first, int count, out int perKeycode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(IntPtr display, int first, int perKeycode, UIntPtr* keysyms, int count);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    private static int _errors;
    private static bool _handlerSet;
    private static readonly object Gate = new();

    /// <summary>A window that went away or changed between two requests is an answer of "nothing to see", not the end of the test run.</summary>
    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }

    /// <summary>
    /// What a window shows on the screen (black where it reaches past the screen's edges), or null while it is not on
    /// screen (not mapped yet, or gone). <paramref name="window"/> is the window's id as xdotool gives it.
    /// </summary>
    public static Picture? Grab(string display, string window)
    {
        lock (Gate)
        {
            IntPtr d = Open(display);
            try
            {
                var id = (UIntPtr)ulong.Parse(window);
                var root = XDefaultRootWindow(d);
                int before = _errors;
                byte* attributes = stackalloc byte[256];
                if (XGetWindowAttributes(d, id, attributes) == 0 || _errors != before) return null;
                int width = ((int*)attributes)[2], height = ((int*)attributes)[3];
                if (((int*)attributes)[23] != IsViewable || width <= 0 || height <= 0) return null;
                XTranslateCoordinates(d, id, root, 0, 0, out int x, out int y, out _);
                byte* screen = stackalloc byte[256];
                XGetWindowAttributes(d, root, screen);
                XSync(d, 0);
                if (_errors != before) return null;
                // The part of the window on the screen, read from the root window: exactly what is on the screen there.
                int left = Math.Max(0, x), top = Math.Max(0, y);
                int right = Math.Min(((int*)screen)[2], x + width), bottom = Math.Min(((int*)screen)[3], y + height);
                if (right <= left || bottom <= top) return null;
                IntPtr image = XGetImage(d, root, left, top, (uint)(right - left), (uint)(bottom - top), UIntPtr.MaxValue, ZPixmap);
                XSync(d, 0);
                if (image == IntPtr.Zero || _errors != before) return null;
                try
                {
                    var rgb = new (byte R, byte G, byte B)[width * height];
                    for (int j = top; j < bottom; j++)
                        for (int i = left; i < right; i++)
                        {
                            ulong p = XGetPixel(image, i - left, j - top);
                            rgb[(j - y) * width + i - x] = ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
                        }
                    return Picture.FromPixels(width, height, rgb);
                }
                finally
                {
                    XDestroyImage(image);
                }
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
    }

    /// <summary>
    /// Puts keys on the keyboard for these keysyms (on keycodes that have none), as a player's layout has its letters.
    /// Without them xdotool types such a letter by lending a key the letter and taking it back straight after, and a
    /// game that reads its keys later than that (a busy machine) finds the key without its letter.
    /// </summary>
    public static void AddKeys(string display, params ulong[] keysyms)
    {
        lock (Gate)
        {
            IntPtr d = Open(display);
            try
            {
                XDisplayKeycodes(d, out int min, out int max);
                UIntPtr* map = XGetKeyboardMapping(d, (byte)min, max - min + 1, out int per);
                try
                {
                    int code = max;
                    var syms = stackalloc UIntPtr[per];
                    foreach (ulong keysym in keysyms)
                    {
                        if (XKeysymToKeycode(d, (UIntPtr)keysym) != 0) continue;
                        while (code >= min && !Free(map + (code - min) * per, per)) code--;
                        Assert.True(code >= min, "no free keycode left for a letter");
                        for (int i = 0; i < per; i++) syms[i] = i < 2 ? (UIntPtr)keysym : UIntPtr.Zero;
                        XChangeKeyboardMapping(d, code, per, syms, 1);
                        code--;
                    }
                }
                finally
                {
                    XFree(map);
                }
                XSync(d, 0);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
    }

    private static bool Free(UIntPtr* syms, int count)
    {
        for (int i = 0; i < count; i++) if (syms[i] != UIntPtr.Zero) return false;
        return true;
    }

    private static IntPtr Open(string display)
    {
        if (!_handlerSet)
        {
            XSetErrorHandler(&OnError);
            _handlerSet = true;
        }
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"the display {display} could not be opened");
        return d;
    }
}
