using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wreckfield.Platform;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Frame times and allocations for performance checks (WRECKFIELD_FRAME_LOG=path): one line per frame, then a
/// summary on standard output. The buffers are made up front so logging itself allocates nothing per frame.
/// </summary>
internal sealed class FrameLog
{
    readonly string _path;
    readonly double[] _ms;
    readonly long[] _alloc;
    readonly double[] _renderMs;
    readonly long[] _renderAlloc;
    int _count;
    long _last;

    public FrameLog(string path, int capacity)
    {
        _path = path;
        _ms = new double[capacity];
        _alloc = new long[capacity];
        _renderMs = new double[capacity];
        _renderAlloc = new long[capacity];
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Records the frame that just ended: wall time since the last one and bytes this thread allocated during it.</summary>
    public void Record(long allocatedBytes, long rendererBytes, float renderMs)
    {
        long now = Stopwatch.GetTimestamp();
        if (_count < _ms.Length)
        {
            _ms[_count] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _alloc[_count] = allocatedBytes;
            _renderMs[_count] = renderMs;
            _renderAlloc[_count] = rendererBytes;
            _count++;
        }
        _last = now;
    }

    public void Write(string label)
    {
        if (_count == 0) return;
        var sb = new StringBuilder();
        for (int i = 0; i < _count; i++) sb.Append(CultureInfo.InvariantCulture, $"{i}\t{_ms[i]:F3}\t{_renderMs[i]:F3}\t{_alloc[i]}\t{_renderAlloc[i]}\n");
        try { File.WriteAllText(_path, sb.ToString()); }
        catch (IOException e) { Log.Error($"frame log {_path}: {e.Message}"); }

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
