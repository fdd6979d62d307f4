using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Keeps the ALSA sound library from printing its configuration complaints on the terminal when no sound card
/// exists (the game says once, itself, that it runs silent).
/// </summary>
internal static unsafe class QuietAlsa
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
            setHandler(&Ignore);
            // The library stays loaded: the sound device uses it.
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
