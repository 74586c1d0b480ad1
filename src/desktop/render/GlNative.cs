using System.Runtime.InteropServices;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// The few OpenGL 1.x calls rlgl does not wrap (texture compare mode for hardware shadow filtering, the
/// renderer's name), taken straight from the system GL library. Everything here is optional: when the library
/// or an entry point is missing, <see cref="Available"/> is false and callers keep to what rlgl offers.
/// </summary>
internal static unsafe class GlNative
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    public const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    const int Renderer = 0x1F01, Version = 0x1F02;

    static readonly delegate* unmanaged<int, uint, void> _bindTexture;
    static readonly delegate* unmanaged<int, int, int, void> _texParameteri;
    static readonly delegate* unmanaged<int, byte*> _getString;
    static readonly delegate* unmanaged<void> _finish;
    static readonly delegate* unmanaged<void> _flush;
    static readonly delegate* unmanaged<int, void> _clear;

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "glBindTexture", out nint bind)
            || !NativeLibrary.TryGetExport(lib, "glTexParameteri", out nint par)
            || !NativeLibrary.TryGetExport(lib, "glGetString", out nint str)
            || !NativeLibrary.TryGetExport(lib, "glFinish", out nint fin)
            || !NativeLibrary.TryGetExport(lib, "glFlush", out nint flush)
            || !NativeLibrary.TryGetExport(lib, "glClear", out nint clear))
            return;
        _clear = (delegate* unmanaged<int, void>)clear;
        _flush = (delegate* unmanaged<void>)flush;
        _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)par;
        _getString = (delegate* unmanaged<int, byte*>)str;
        _finish = (delegate* unmanaged<void>)fin;
        Available = true;
    }

    /// <summary>True when the entry points were found.</summary>
    public static bool Available { get; }

    /// <summary>Sets integer parameters on a 2D texture, then unbinds it.</summary>
    public static void TexParameters(uint texture, ReadOnlySpan<(int name, int value)> parameters)
    {
        if (!Available) return;
        _bindTexture(Texture2D, texture);
        foreach (var (n, v) in parameters) _texParameteri(Texture2D, n, v);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>GL_RENDERER of the current context, or null.</summary>
    public static string? RendererName => Available ? Marshal.PtrToStringUTF8((nint)_getString(Renderer)) : null;

    /// <summary>GL_VERSION of the current context, or null.</summary>
    public static string? VersionName => Available ? Marshal.PtrToStringUTF8((nint)_getString(Version)) : null;

    /// <summary>Clears the bound framebuffer's buffers named by <paramref name="mask"/> (GL_*_BUFFER_BIT).</summary>
    public static void Clear(int mask)
    {
        if (Available) _clear(mask);
    }

    /// <summary>Hands the queued work to the GL without waiting for it.</summary>
    public static void Flush()
    {
        if (Available) _flush();
    }

    /// <summary>Waits for the GL to finish all queued work (development timing only).</summary>
    public static void Finish()
    {
        if (Available) _finish();
    }
}
