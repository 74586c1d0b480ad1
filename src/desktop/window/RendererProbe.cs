using System.Runtime.InteropServices;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Finds out, before the window opens, whether OpenGL will be drawn by a software rasteriser. Multisampling
/// has to be chosen before InitWindow; it is nearly free on a GPU but costs several milliseconds a frame on
/// llvmpipe, so the host leaves it off there. On X11 with Mesa, GLX_MESA_query_renderer names the renderer
/// without making a context; elsewhere the answer is "unknown" (null) and the caller assumes a GPU.
/// </summary>
internal static unsafe class RendererProbe
{
    const int GlxRendererDeviceIdMesa = 0x8184;

    /// <summary>True for the renderer names of Mesa's and other CPU rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    /// <summary>The renderer the default screen would use, or null when it cannot be told without a window.</summary>
    public static string? RendererBeforeWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return null;
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out nint defaultScreen)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProc)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint extensions))
                return null;
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return null;
            try
            {
                int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
                // Only ask when the screen says it has the extension: the entry point alone proves nothing.
                string? ext = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen));
                if (ext == null || !ext.Contains("GLX_MESA_query_renderer", StringComparison.Ordinal)) return null;
                nint query;
                fixed (byte* name = "glXQueryRendererStringMESA\0"u8)
                    query = ((delegate* unmanaged<byte*, nint>)getProc)(name);
                if (query == 0) return null;
                nint s = ((delegate* unmanaged<nint, int, int, int, nint>)query)(display, screen, 0, GlxRendererDeviceIdMesa);
                return s == 0 ? null : Marshal.PtrToStringUTF8(s);
            }
            finally { ((delegate* unmanaged<nint, int>)close)(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
