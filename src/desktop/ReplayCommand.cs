using System.Globalization;
using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Content.Templates;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Desktop;

/// <summary>
/// <c>--replay PATH</c>: opens a recorded run. Headless, it plays the file through step by step and prints one JSON
/// line that sums up the run; in the window, the game shows it in its theme's scene. A file that cannot be used
/// says why on the error stream and exits with 1, before any window opens.
/// </summary>
public static class ReplayCommand
{
    /// <summary>Plays a file through headless and prints its summary; 1 when the file cannot be used.</summary>
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (Open(path, errors) is not var (info, recording)) return 1;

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
            $"{{\"replay\":\"{Escape(Path.GetFileName(path))}\",\"version\":{info.FileVersion},\"theme\":\"{Escape(info.Theme)}\",\"vehicle\":\"{Escape(info.Vehicle)}\",\"seed\":{info.Seed},\"score\":{info.Score},\"distance\":{info.Distance:F1},\"crashScore\":{info.CrashScore},\"steps\":{recording.StepCount},\"seconds\":{steps * info.StepSeconds:F2},\"tracked\":{n},\"launches\":{launches},\"impacts\":{impacts},\"flips\":{flips},\"carTravelled\":{travelled:F1},\"carTopSpeed\":{topSpeed:F1}}}"));
        return 0;
    }

    /// <summary>
    /// Reads a replay file and checks this build can show it (its theme and vehicle still exist); null, having said
    /// why on <paramref name="errors"/>, when it cannot be used.
    /// </summary>
    public static (ReplayInfo info, PoseRecorder recording)? Open(string path, TextWriter errors)
    {
        ReplayInfo info;
        PoseRecorder recording;
        try { (info, recording) = ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            errors.WriteLine($"cannot open the replay: {e.Message}");
            return null;
        }
        // A recording of a course or a car this build no longer has cannot be shown in its scene.
        if (!Themes.All.Any(t => t.SceneName == info.Theme))
        {
            errors.WriteLine($"cannot open the replay: it is a run of \"{info.Theme}\", which this version of the game does not have");
            return null;
        }
        if (VehicleTemplates.Find(info.Vehicle) == null)
        {
            errors.WriteLine($"cannot open the replay: it is a run with \"{info.Vehicle}\", which this version of the game does not have");
            return null;
        }
        return (info, recording);
    }

    static string Escape(string s) => System.Text.Json.JsonEncodedText.Encode(s).ToString();
}
