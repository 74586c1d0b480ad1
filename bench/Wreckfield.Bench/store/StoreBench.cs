/*
 * Times a PrefsStore opened in a throwaway folder: reads in large batches, writes one by one. Run
 * fills the keys, warms up and measures the reads, then does the same for writes, and prints both
 * through Percentile. The store is disposed on leaving the try block, before the finally deletes
 * its folder.
 */
using System.Diagnostics;
using System.Globalization;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Store;

/// <summary>Stopwatch figures for the prefs store: in-memory reads and durable writes, as medians.</summary>
public static class StoreBench
{
    /// <summary>
    /// Must stay a power of two, because ReadBatch wraps its index with a mask.
    /// </summary>
    const int KeyCount = 64;
    const int ReadsPerBatch = 200_000;
    const int ReadBatches = 41;
    const int Writes = 600;
    static readonly TimeSpan WarmUp = TimeSpan.FromMilliseconds(400); // past tiered JIT's first recompiles

    static long _sink; // keeps the reads from being optimised away

    /// <summary>Runs the store benchmarks in a temporary folder and prints the medians to <paramref name="output"/>.</summary>
    public static void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wreckfield-storebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = PrefsStore.Open(folder);
            // The run goes on after this warning, and the write line then says "memory only".
            if (!store.IsDurable) output.WriteLine("store bench: WARNING the store fell back to memory; write figures are not disk figures");
            // Names are built once up front, so the reads are not charged for formatting strings.
            string[] keys = new string[KeyCount];
            for (int i = 0; i < KeyCount; i++)
            {
                keys[i] = $"setting.{i}";
                store.SetInt(keys[i], i);
            }

            long sink = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < WarmUp) sink += ReadBatch(store, keys);
            var readNs = new double[ReadBatches];
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int b = 0; b < ReadBatches; b++)
            {
                long start = Stopwatch.GetTimestamp();
                sink += ReadBatch(store, keys);
                // One read is too short to time alone, so a batch is divided: 2 ms for 200,000
                // reads is 10 ns each.
                readNs[b] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / ReadsPerBatch;
            }
            double bytesPerRead = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (ReadBatches * ReadsPerBatch);
            Volatile.Write(ref _sink, sink);

            clock.Restart();
            int w = 0;
            while (clock.Elapsed < WarmUp) store.SetInt("warm", w++);
            var writeMs = new double[Writes];
            for (int i = 0; i < Writes; i++)
            {
                long start = Stopwatch.GetTimestamp();
                // The value differs each time, so no write in this loop repeats the one before it.
                store.SetInt("score", i);
                writeMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"store read from memory:  median {Median(readNs):F1} ns/read ({ReadBatches} batches of {ReadsPerBatch:N0}; {bytesPerRead:F3} bytes allocated/read)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"store durable SetInt:    median {Median(writeMs):F3} ms, p90 {Percentile(writeMs, 0.9):F3} ms, max {writeMs.Max():F3} ms ({Writes} writes after {w} warm-up writes, {(store.IsDurable ? "synchronous=FULL in " + Path.GetTempPath() : "memory only")})"));
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, and the
            // printed figures stand.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// i &amp; 63 cycles through the keys, so index 130 reads key 2. Each key is read 3,125 times,
    /// and with the values 0 to 63 the sum is 6,300,000. Returning it gives the reads a visible
    /// use.
    /// </summary>
    static long ReadBatch(PrefsStore store, string[] keys)
    {
        long sum = 0;
        for (int i = 0; i < ReadsPerBatch; i++) sum += store.GetInt(keys[i & (KeyCount - 1)]);
        return sum;
    }

    static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks the nearest rank from a sorted copy, without interpolating: p = 0.9 of 600 values
    /// gives 539.1, so index 539. Needs at least one value, as an empty array has no index 0.
    /// </summary>
    static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Round(p * (sorted.Length - 1))];
    }
}
