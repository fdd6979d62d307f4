using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// On an X11 desktop, watches the mouse buttons through the X input extension's raw events on a connection of its
/// own. Raylib learns of a button from the window's event queue, so a press and its release that arrive between two
/// of its polls cancel out and the click is lost; the raw presses counted here are not, and the input reader adds
/// them to the frame's buttons while the window has the pointer. Elsewhere (no X display, no input
/// extension) it does nothing.
/// </summary>
internal sealed unsafe partial class X11ClickWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* evt);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    private readonly nint _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[3];
    private readonly byte[] _event = new byte[192];

    private X11ClickWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on this desktop's X display, or null where there is none to watch.</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ClickWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the raw events that have come in: which of left, right and middle were pressed.</summary>
    public void Gather()
    {
        fixed (byte* evt = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, evt);
                var cookie = (XGenericEventCookie*)evt;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
                if (cookie->EvType == XIRawButtonPress)
                {
                    // X numbers the buttons 1 left, 2 middle, 3 right.
                    int detail = ((XIRawEvent*)cookie->Data)->Detail;
                    if (detail == 1) _presses[0]++;
                    else if (detail == 3) _presses[1]++;
                    else if (detail == 2) _presses[2]++;
                }
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>How often the button (0 left, 1 right, 2 middle) has been pressed since the watch opened.</summary>
    public int Presses(int button) => _presses[button];

    public void Dispose() => XCloseDisplay(_display);
}
