/*
 * Times the engine on two scenes built in code and prints the figures. Each half of Run creates
 * its own Engine, registers a scene "B", loads it and runs one frame before measuring, so
 * first-frame work stays out of the results. Measure then supplies the median times and the bytes
 * allocated on the calling thread.
 */
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Bench.Core;

/// <summary>Hook dispatch with 1,000 behaviours, and an empty headless frame with 1,000 objects.</summary>
public static class CoreBench
{
    sealed class Ticker : Component
    {
        /// <summary>
        /// Gives the hook a small visible effect, so the dispatch figure covers the call plus one
        /// increment.
        /// </summary>
        public int Ticks;
        protected internal override void OnFrame() => Ticks++;
    }

    sealed class Idle : Component { }

    public static void Run(TextWriter output)
    {
        using (var e = new Engine())
        {
            e.AddExtraScene(new SceneDefinition("B", _ => { for (int i = 0; i < 1000; i++) new GameObject("t" + i).AddComponent<Ticker>(); }));
            e.LoadScene("B");
            e.Frame(1 / 60f);
            var lifecycle = e.Lifecycle;
            double perFrame = Measure.MedianPerOp(() => { for (int i = 0; i < 100; i++) lifecycle.RunFrame(); }, 100);
            // perFrame is the seconds for one RunFrame, so dividing by the 1,000 tickers gives one
            // hook: 50 µs becomes 50 ns.
            output.WriteLine($"hook dispatch, 1,000 behaviours: {perFrame / 1000 * 1e9:F1} ns per called hook (target <= 100 ns)");
            long bytes = Measure.Allocated(() => { for (int i = 0; i < 600; i++) e.Frame(1 / 60f); });
            output.WriteLine($"frame with 1,000 ticking behaviours: {Measure.MedianPerOp(() => e.Frame(1 / 60f), 1) * 1e6:F1} us, {bytes / 600.0:F0} bytes per frame");
        }
        using (var e = new Engine())
        {
            e.AddExtraScene(new SceneDefinition("B", _ =>
            {
                // 100 roots with 9 children each make 1,000 objects, of which the 900 children
                // carry an Idle.
                for (int i = 0; i < 100; i++)
                {
                    var root = new GameObject("r" + i);
                    for (int k = 0; k < 9; k++) new GameObject("c" + k, root.Transform).AddComponent<Idle>();
                }
            }));
            e.LoadScene("B");
            e.Frame(1 / 60f);
            double frame = Measure.MedianPerOp(() => e.Frame(1 / 60f), 1);
            long bytes = Measure.Allocated(() => { for (int i = 0; i < 600; i++) e.Frame(1 / 60f); });
            output.WriteLine($"empty headless frame, 1,000 objects: {frame * 1e9:F0} ns, {bytes / 600.0:F0} bytes per frame");
        }
    }
}
