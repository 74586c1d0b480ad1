using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wreckfield.Platform;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Frame times and allocations for performance checks (WRECKFIELD_FRAME_LOG=path): one line per frame, then a
/// summary on standard output. The buffers are made up front so logging itself allocates nothing per frame.
/// </summary>
/// <remarks>
/// Columns: index, frame ms, 3D render ms (CPU), bytes allocated, bytes the renderer allocated, then the
/// frame's split: ms before drawing (input, physics, behaviours), ms painting the widgets, ms in the swap
/// (where the main thread waits for the rasteriser), and the drawing counts: draw calls, triangles,
/// particles, shadow casters, fixed steps; last the CPU ms the whole process used during the frame on all its
/// threads (a software rasteriser's included), which moves far less than wall time on a busy machine, and the CPU
/// ms of the main thread alone (its own work, without waits; NaN where the system does not tell it), and 1 on the
/// B frames of a WRECKFIELD_AB measurement. The game's
/// info lines go to <c>path.events</c> with the index of the frame they were written in, to find the parts of a
/// run (start, launch, crash) in the log.
/// </remarks>
internal sealed class FrameLog
{
    readonly string _path;
    readonly double[] _ms;
    readonly long[] _alloc;
    readonly double[] _renderMs;
    readonly long[] _renderAlloc;
    readonly FrameSplit[] _split;
    readonly double[] _cpuMs;
    readonly double[] _mainCpuMs;
    TimeSpan _lastCpu;
    double _lastMainCpu;
    readonly List<(int frame, string message)> _events = new();
    int _count;
    long _last;

    public FrameLog(string path, int capacity)
    {
        _path = path;
        _ms = new double[capacity];
        _alloc = new long[capacity];
        _renderMs = new double[capacity];
        _renderAlloc = new long[capacity];
        _split = new FrameSplit[capacity];
        _cpuMs = new double[capacity];
        _mainCpuMs = new double[capacity];
        _lastCpu = Environment.CpuUsage.TotalTime;
        _lastMainCpu = ThreadCpu.Milliseconds();
        _last = Stopwatch.GetTimestamp();
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message)
    {
        lock (_events) _events.Add((_count, message));
    }

    /// <summary>Records the frame that just ended: wall time since the last one and bytes this thread allocated during it.</summary>
    public void Record(long allocatedBytes, long rendererBytes, float renderMs, in FrameSplit split = default)
    {
        long now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        double mainCpu = ThreadCpu.Milliseconds();
        if (_count < _ms.Length)
        {
            _mainCpuMs[_count] = mainCpu - _lastMainCpu;
            _cpuMs[_count] = (cpu - _lastCpu).TotalMilliseconds;
            _ms[_count] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _alloc[_count] = allocatedBytes;
            _renderMs[_count] = renderMs;
            _renderAlloc[_count] = rendererBytes;
            _split[_count] = split;
            _count++;
        }
        _last = now;
        _lastCpu = cpu;
        _lastMainCpu = mainCpu;
    }

    public void Write(string label)
    {
        Log.Written -= OnLog;
        if (_count == 0) return;
        var sb = new StringBuilder();
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _split[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"{i}\t{_ms[i]:F3}\t{_renderMs[i]:F3}\t{_alloc[i]}\t{_renderAlloc[i]}\t{s.BeforeDrawMs:F3}\t{s.WidgetsMs:F3}\t{s.SwapMs:F3}\t{s.DrawCalls}\t{s.Triangles}\t{s.Particles}\t{s.ShadowCasters}\t{s.Steps}\t{_cpuMs[i]:F3}\t{_mainCpuMs[i]:F3}\t{(s.B ? 1 : 0)}\n");
        }
        var events = new StringBuilder();
        lock (_events) foreach (var (frame, message) in _events) events.Append(CultureInfo.InvariantCulture, $"{frame}\t{message}\n");
        try
        {
            File.WriteAllText(_path, sb.ToString());
            File.WriteAllText(_path + ".events", events.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"frame log {_path}: {e.Message}");
        }

        // Skip the warm-up (JIT, first uploads) before summing up.
        int from = Math.Min(_count - 1, Math.Max(30, _count / 5));
        var ms = _ms[from.._count].ToArray();
        Array.Sort(ms);
        double median = ms[ms.Length / 2], p95 = ms[(int)(ms.Length * 0.95)];
        long bytes = 0, rendererBytes = 0;
        int allocFrames = Math.Min(300, _count - from);
        for (int i = from; i < from + allocFrames; i++) { bytes += _alloc[i]; rendererBytes += _renderAlloc[i]; }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames [{label}]: {ms.Length} measured, median {median:F2} ms ({1000 / median:F0} fps), p95 {p95:F2} ms; allocated {bytes} bytes over {allocFrames} frames ({bytes / (double)Math.Max(1, allocFrames):F1} per frame), of which the 3D renderer {rendererBytes}"));
    }
}

/// <summary>Where one frame's time went on the main thread, and what it drew.</summary>
internal readonly record struct FrameSplit(
    float BeforeDrawMs, float WidgetsMs, float SwapMs,
    int DrawCalls, int Triangles, int Particles, int ShadowCasters, int Steps, bool B = false);
