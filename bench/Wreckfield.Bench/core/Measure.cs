using System.Diagnostics;

namespace Wreckfield.Bench.Core;

/// <summary>A small timing harness: warms up, then reports the median of repeated batches.</summary>
public static class Measure
{
    /// <summary>Median seconds per operation of a batch that runs <paramref name="perBatch"/> operations.</summary>
    public static double MedianPerOp(Action batch, int perBatch, int batches = 21, double warmupSeconds = 0.4)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < warmupSeconds) batch();
        var times = new double[batches];
        for (int i = 0; i < batches; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            batch();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds / perBatch;
        }
        Array.Sort(times);
        return times[batches / 2];
    }

    /// <summary>Bytes allocated on this thread by an action.</summary>
    public static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
