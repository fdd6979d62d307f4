using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Asks the OpenGL driver how much graphics memory it has, through whichever extension it offers; -1 when it does
/// not tell. Needs the window's GL context to be current.
/// </summary>
internal static unsafe class GraphicsMemory
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlExtensions = 0x1F03;
    private const uint GlNumExtensions = 0x821D;
    private const uint GpuMemoryInfoDedicatedVidmemNvx = 0x9047;
    private const uint TextureFreeMemoryAti = 0x87FC;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    private const uint GlMaxTextureSize = 0x0D33;
    private const uint GlMaxViewportDims = 0x0D3A;
    private const uint GlMaxRenderbufferSize = 0x84E8;

    internal static string GlLibrary => OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
        ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>
    /// The largest width and height the driver can draw into (the smallest of its viewport, texture and render
    /// buffer limits); 8192 when it does not say.
    /// </summary>
    public static int MaxDrawableSize()
    {
        const int fallback = 8192;
        if (!NativeLibrary.TryLoad(GlLibrary, out IntPtr lib)) return fallback;
        try
        {
            var getIntegerv = (delegate* unmanaged<uint, int*, void>)Export(lib, "glGetIntegerv");
            if (getIntegerv == null) return fallback;
            int texture = 0, renderbuffer = 0;
            int* viewport = stackalloc int[2];
            getIntegerv(GlMaxTextureSize, &texture);
            getIntegerv(GlMaxRenderbufferSize, &renderbuffer);
            getIntegerv(GlMaxViewportDims, viewport);
            int max = int.MaxValue;
            foreach (int v in new[] { texture, renderbuffer, viewport[0], viewport[1] }) if (v > 0) max = Math.Min(max, v);
            return max == int.MaxValue ? fallback : max;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    public static (int Megabytes, string Renderer) Query()
    {
        IntPtr lib = IntPtr.Zero;
        try
        {
            if (!NativeLibrary.TryLoad(GlLibrary, out lib)) return (-1, string.Empty);
            var getString = (delegate* unmanaged<uint, IntPtr>)Export(lib, "glGetString");
            var getIntegerv = (delegate* unmanaged<uint, int*, void>)Export(lib, "glGetIntegerv");
            if (getString == null || getIntegerv == null) return (-1, string.Empty);
            string renderer = Marshal.PtrToStringUTF8(getString(GlRenderer)) ?? string.Empty;

            var getProc = (delegate* unmanaged<byte*, IntPtr>)(Export(lib, "glXGetProcAddressARB") != IntPtr.Zero
                ? Export(lib, "glXGetProcAddressARB") : Export(lib, "wglGetProcAddress"));
            IntPtr Proc(string fn)
            {
                IntPtr direct = Export(lib, fn);
                if (direct != IntPtr.Zero || getProc == null) return direct;
                var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
                fixed (byte* p = bytes) return getProc(p);
            }

            var getStringi = (delegate* unmanaged<uint, uint, IntPtr>)Proc("glGetStringi");
            bool nvx = false, ati = false;
            if (getStringi != null)
            {
                int count = 0;
                getIntegerv(GlNumExtensions, &count);
                for (uint i = 0; i < (uint)count; i++)
                {
                    string? ext = Marshal.PtrToStringUTF8(getStringi(GlExtensions, i));
                    if (ext == "GL_NVX_gpu_memory_info") nvx = true;
                    else if (ext == "GL_ATI_meminfo") ati = true;
                }
            }
            if (nvx)
            {
                int kb = 0;
                getIntegerv(GpuMemoryInfoDedicatedVidmemNvx, &kb);
                if (kb > 0) return (kb / 1024, renderer);
            }
            if (ati)
            {
                int* info = stackalloc int[4];
                getIntegerv(TextureFreeMemoryAti, info);
                if (info[0] > 0) return (info[0] / 1024, renderer);
            }
            var mesa = (delegate* unmanaged<int, uint*, int>)Proc("glXQueryCurrentRendererIntegerMESA");
            if (mesa != null)
            {
                uint mb = 0;
                if (mesa(GlxRendererVideoMemoryMesa, &mb) != 0 && mb > 0) return ((int)Math.Min(mb, int.MaxValue), renderer);
            }
            return (-1, renderer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return (-1, string.Empty);
        }
        finally
        {
            if (lib != IntPtr.Zero) NativeLibrary.Free(lib);
        }
    }

    /// <summary>
    /// True for a driver that draws on the processor (no graphics card of its own): what it reports as video memory
    /// is the computer's memory, and it draws far slower than any card with that much.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>The graphics memory a software driver counts as: that of a medium card, whatever it reports.</summary>
    public const int SoftwareMegabytes = 512;

    private static IntPtr Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var p) ? p : IntPtr.Zero;
}
