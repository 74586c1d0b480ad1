using System.Runtime.InteropServices;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Asks libX11 whether a display can be opened. raylib's InitWindow kills the process without one, so the
/// host checks first and says what to do instead.
/// </summary>
/// <remarks>
/// The connection stays open until <see cref="Release"/>, which the caller does once its window is open. An X
/// server whose last client leaves resets itself, and a fresh Xvfb's first reset (it compiles the keymap again)
/// can take long enough that the window's own connection, a moment later, is refused; GLFW then fails inside
/// InitWindow and raylib does not survive that. Holding one client across the opening keeps the server up.
/// </remarks>
internal static unsafe class DisplayProbe
{
    static nint _lib, _display, _close;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        Release();
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close))
        {
            NativeLibrary.Free(lib);
            return false;
        }
        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        (_lib, _display, _close) = (lib, display, close);
        return true;
    }

    /// <summary>Closes the connection <see cref="HasDisplay"/> kept open (nothing when there is none).</summary>
    public static void Release()
    {
        if (_display != 0) ((delegate* unmanaged<nint, int>)_close)(_display);
        if (_lib != 0) NativeLibrary.Free(_lib);
        (_lib, _display, _close) = (0, 0, 0);
    }
}
