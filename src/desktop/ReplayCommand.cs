using System.Globalization;
using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Content.Templates;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Desktop;

/// <summary>
/// <c>--replay PATH</c>: opens a recorded run. Headless, it plays the file through step by step and prints one JSON
/// line that sums up the run. A file that cannot be used says why on the error stream and exits with 1.
/// </summary>
public static class ReplayCommand
{
    public static int Run(HostOptions options, string path, TextWriter output, TextWriter errors)
    {
        ReplayInfo info;
        PoseRecorder recording;
        try { (info, recording) = ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"cannot open the replay: {e.Message}");
            return 1;
        }
        // A recording of a course or a car this build no longer has cannot be shown in its scene.
        if (!Themes.All.Any(t => t.SceneName == info.Theme))
        {
            errors.WriteLine($"cannot open the replay: it is a run of \"{info.Theme}\", which this version of the game does not have");
            return 1;
        }
        if (VehicleTemplates.Find(info.Vehicle) == null)
        {
            errors.WriteLine($"cannot open the replay: it is a run with \"{info.Vehicle}\", which this version of the game does not have");
            return 1;
        }
        if (!options.Headless)
        {
            errors.WriteLine("cannot open the replay: watching a replay file in the window is not ready yet; add --headless to play it through and sum it up");
            return 1;
        }

        // Played through as a viewer would, step by step from the base poses; the car's path gives the summary.
        int n = recording.TrackedCount;
        var pos = new Vector3[n];
        var rot = new Quaternion[n];
        var has = new bool[n];
        recording.PosesAt(-1, pos, rot, has);
        float travelled = 0f, topSpeed = 0f;
        Vector3? start = null, last = null;
        for (int i = 0; i < recording.StepCount; i++)
        {
            recording.Apply(i, pos, rot, has);
            if (!has[info.VehicleId]) continue;
            var p = pos[info.VehicleId];
            start ??= p;
            if (last is { } q)
            {
                float d = Vector3.Distance(p, q);
                travelled += d;
                long gap = i > 0 ? Math.Max(1, recording.StepAt(i) - recording.StepAt(i - 1)) : 1;
                topSpeed = MathF.Max(topSpeed, d / (gap * info.StepSeconds) * 3.6f);
            }
            last = p;
        }
        int launches = 0, impacts = 0, flips = 0;
        for (int i = 0; i < recording.MarkCount; i++)
        {
            switch (recording.MarkAt(i).Kind)
            {
                case ReplayMarkKind.Launch: launches++; break;
                case ReplayMarkKind.Impact: impacts++; break;
                case ReplayMarkKind.Flip: flips++; break;
            }
        }
        long steps = recording.StepCount == 0 ? 0 : recording.StepAt(recording.StepCount - 1) - recording.StepAt(0) + 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"replay\":\"{Escape(Path.GetFileName(path))}\",\"version\":{ReplayFile.Version},\"theme\":\"{Escape(info.Theme)}\",\"vehicle\":\"{Escape(info.Vehicle)}\",\"seed\":{info.Seed},\"score\":{info.Score},\"distance\":{info.Distance:F1},\"crashScore\":{info.CrashScore},\"steps\":{recording.StepCount},\"seconds\":{steps * info.StepSeconds:F2},\"tracked\":{n},\"launches\":{launches},\"impacts\":{impacts},\"flips\":{flips},\"carTravelled\":{travelled:F1},\"carTopSpeed\":{topSpeed:F1}}}"));
        return 0;
    }

    static string Escape(string s) => System.Text.Json.JsonEncodedText.Encode(s).ToString();
}
