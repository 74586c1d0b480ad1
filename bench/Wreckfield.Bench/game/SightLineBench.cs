using System.Globalization;
using System.Numerics;
using Wreckfield.Content;
using Wreckfield.Content.Scenes;
using Wreckfield.Game;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Game;

/// <summary>
/// What keeping the camera out of the scenery costs, per camera update, in the themes' own scenes (headless): the
/// chase camera's view (10 m behind, 2.5 m up, 20 degrees down) and the wreck's (30 m, 5 m, 35 degrees) from points
/// along the whole course and out past both edges, moving as a run does, and the bytes it allocates.
/// </summary>
public static class SightLineBench
{
    const int Rounds = 5;

    public static void Run(TextWriter output)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        GameStatics.ResetAll();
        Prefs.Store = PrefsStore.InMemory();
        var host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true });
        var engine = host.Engine;
        try
        {
            output.WriteLine("Camera sight line, one update (two lines: now and where the view is going), headless:");
            foreach (var theme in Themes.All)
            {
                engine.LoadScene(theme.SceneName);
                for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
                var sight = new CameraSightLine { HoldSeconds = 0.3f };
                sight.Begin(engine.ActiveScene);
                var chase = Vector3.Transform(new Vector3(0f, 2.5f, -10f), Mathx.Euler(20f, 0f, 0f));
                var wreck = Vector3.Transform(new Vector3(0f, 5f, -30f), Mathx.Euler(35f, 0f, 0f));
                var spawn = CourseBuilder.SpawnOf(theme);
                float length = CourseBuilder.FinishDistanceOf(theme) + 60f;
                var times = new List<double>();
                long allocated = 0;
                int held = 0, calls = 0;
                for (int round = 0; round < Rounds; round++)
                    foreach (var view in new[] { chase, wreck })
                        // Down the middle and along both edges of the course, 0.5 m a call (30 m/s at 60 calls a second).
                        foreach (float x in new[] { 0f, -12f, 12f })
                        {
                            sight.Reset();
                            for (float z = 0f; z < length; z += 0.5f)
                            {
                                var car = spawn + new Vector3(x, 0.5f, z);
                                long before = GC.GetAllocatedBytesForCurrentThread();
                                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                                sight.Keep(car, car + view, 1f / 60f);
                                double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                                if (round > 0) times.Add(us);
                                if (sight.Holding) held++;
                                calls++;
                            }
                        }
                times.Sort();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {theme.SceneName,-8} {sight.PieceCount,4} pieces: median {times[times.Count / 2],6:F2} us, p99 {times[times.Count * 99 / 100],6:F2} us, " +
                    $"{allocated / (double)calls:F1} bytes per update, held in {100.0 * held / calls:F0} % of them"));
                sight.End();
            }
        }
        finally
        {
            engine.Dispose();
            GameStatics.ResetAll();
            Prefs.Store = null!;
            Log.ToConsole = console;
        }
    }
}
