using System.Runtime.InteropServices;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// CPU time the calling thread has used, where the system tells it (Linux): for frame logs, the main thread's own
/// work without the time it waited for the rasteriser or for a core on a busy machine.
/// </summary>
internal static partial class ThreadCpu
{
    const int ClockThreadCpuTime = 3;
    static bool _broken = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU this thread has used, or NaN where that cannot be read.</summary>
    public static double Milliseconds()
    {
        if (_broken) return double.NaN;
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _broken = true;
        return double.NaN;
    }
}
