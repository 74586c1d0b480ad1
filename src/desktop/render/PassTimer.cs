using System.Diagnostics;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Development timing of the frame's passes (<see cref="Platform.Host.HostOptions.PassTimes"/>): "1" waits for the
/// GL to finish after each pass, so the figures include the rasteriser's work (the frame itself gets slower while it
/// runs); "cpu" only reads the clock, for what each pass costs this thread in a normal frame, waits for a busy
/// rasteriser included.
/// </summary>
internal static unsafe class PassTimer
{
    public static bool Enabled { get; private set; }
    static bool Wait;
    static readonly double[][] _ms = new double[12][];
    static readonly double[][] _cpu = new double[12][];
    static readonly string[] _names = new string[12];
    static int _frames;
    static long _mark;

    /// <summary>Switches the timing on ("1" or "cpu") before the first frame; anything else leaves it off.</summary>
    public static void Configure(string? mode)
    {
        Enabled = mode is "1" or "cpu";
        Wait = mode == "1";
        if (!Enabled) return;
        for (int i = 0; i < _ms.Length; i++) { _ms[i] ??= new double[20000]; _cpu[i] ??= new double[20000]; }
    }

    public static void Start()
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (Wait) GlNative.Finish();
        _mark = Stopwatch.GetTimestamp();
    }

    public static void Mark(int slot, string name)
    {
        if (!Enabled) return;
        if (Wait) Raylib_cs.Rlgl.DrawRenderBatchActive();
        long sub = Stopwatch.GetTimestamp();
        if (Wait) GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        _names[slot] = name;
        if (_frames < 20000) _cpu[slot][_frames] = Stopwatch.GetElapsedTime(_mark, sub).TotalMilliseconds;
        if (_frames < 20000) _ms[slot][_frames] = Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }

    public static void EndFrame() { if (Enabled) _frames++; }

    public static void Report()
    {
        if (!Enabled || _frames < 60) return;
        int from = _frames / 5;
        Console.Out.WriteLine($"pass stats: draws {Platform.Render.RenderStats.DrawCalls} instanced {Platform.Render.RenderStats.InstancedBatches} tris {Platform.Render.RenderStats.Triangles} casters {Platform.Render.RenderStats.ShadowCasters} particles {Platform.Render.RenderStats.Particles}");
        for (int s = 0; s < _ms.Length; s++)
        {
            if (_names[s] == null) continue;
            var a = _ms[s][from.._frames];
            var c = _cpu[s][from.._frames];
            Array.Sort(a);
            Array.Sort(c);
            Console.Out.WriteLine($"pass {_names[s],-12} median {a[a.Length / 2]:F2} ms (issuing {c[c.Length / 2]:F2})");
        }
    }
}
