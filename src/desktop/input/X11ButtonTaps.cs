using System.Runtime.InteropServices;

namespace Wreckfield.Desktop;

/// <summary>
/// Counts mouse-button presses as the X server sends them, through its input extension's raw events on a connection of
/// our own. raylib keeps one button state per frame, so a press and its release inside one frame (a quick click, a
/// touchpad tap) leave no trace there; these counts do. Off X11 (or without the extension) it reports nothing.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    readonly nint _display;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int> _pending;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    readonly delegate* unmanaged<nint, int> _closeDisplay;
    readonly nint _x11, _xi;
    readonly int[] _presses = new int[3];
    readonly byte[] _event = new byte[192]; // sizeof(XEvent) on 64-bit systems

    X11ButtonTaps(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A listener on the default display, or null where there is none to be had.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi)) { NativeLibrary.Free(x11); return null; }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(0);
            if (display == 0) throw new InvalidOperationException("no display");
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (query(display, name, &opcode, &firstEvent, &firstError) == 0) throw new InvalidOperationException("no input extension");
            int major = 2, minor = 0;
            if (version(display, &major, &minor) != 0) throw new InvalidOperationException("input extension older than 2.0");

            // Raw events go to the root window only; they come whichever window is under the pointer.
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            select(display, root(display), &mask, 1);
            flush(display);
            return new X11ButtonTaps(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            Wreckfield.Platform.Log.Info($"quick clicks are read from raylib alone ({e.Message})");
            if (display != 0) ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads what the server has sent since the last call and returns the presses per button (0 left, 1 right,
    /// 2 middle) in <paramref name="presses"/>, which this call overwrites.
    /// </summary>
    public void Drain(Span<int> presses)
    {
        Array.Clear(_presses);
        fixed (byte* ev = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
                if (_getEventData(_display, ev) == 0) continue;
                try
                {
                    byte* data = *(byte**)(ev + 48);
                    if (*(int*)(ev + 36) == XI_RawButtonPress && data != null)
                    {
                        int detail = *(int*)(data + 56); // XIRawEvent.detail: the X button number
                        int ours = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                        if (ours >= 0) _presses[ours]++;
                    }
                }
                finally { _freeEventData(_display, ev); }
            }
        }
        _presses.AsSpan(0, Math.Min(presses.Length, _presses.Length)).CopyTo(presses);
    }

    public void Dispose()
    {
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
