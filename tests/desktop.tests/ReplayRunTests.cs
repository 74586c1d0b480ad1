/*
 * Starts the built game twice as separate headless processes, first to record an autoplayed run
 * with seed 11, then to open that recording. Run launches the game and hands back its exit code
 * and both output streams. The test parses the JSON each process prints and compares the two. It
 * then shortens the same file on disk, so the refusal check has to come after the good replay.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Wreckfield.Desktop.Tests;

/// <summary>The built game records a run with --record and opens it again with --replay; a file it cannot use exits 1 with the reason.</summary>
public sealed class ReplayRunTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])[Game, "--headless", .. args]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment["WRECKFIELD_WARMUP"] = "0";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe nobody reads would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang, not a speed limit.
        if (!p.WaitForExit(300_000)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_recorded_run_opens_again_and_sums_up_the_same_run_and_a_spoiled_copy_is_refused()
    {
        string root = Directory.CreateTempSubdirectory("wf-replayrun").FullName;
        try
        {
            string file = Path.Combine(root, "run.wfreplay");
            var played = Run("--autoplay", "--seed", "11", "--no-notifications", "--data-dir", Path.Combine(root, "data"), "--record", file);
            // The game's own stderr becomes the failure message.
            Assert.True(played.code == 0, played.stderr);
            // Single throws unless exactly one output line starts with the theme key, so extra log
            // lines are fine but a second result line is not.
            var run = JsonDocument.Parse(played.stdout.Split('\n').Single(l => l.StartsWith("{\"theme\""))).RootElement;

            var opened = Run("--replay", file);
            Assert.True(opened.code == 0, opened.stderr);
            var summary = JsonDocument.Parse(opened.stdout.Trim()).RootElement;
            Assert.Equal(run.GetProperty("theme").GetString(), summary.GetProperty("theme").GetString());
            Assert.Equal(run.GetProperty("vehicle").GetString(), summary.GetProperty("vehicle").GetString());
            Assert.Equal(11, summary.GetProperty("seed").GetInt32());
            Assert.Equal(run.GetProperty("score").GetInt32(), summary.GetProperty("score").GetInt32());
            Assert.Equal(1, summary.GetProperty("launches").GetInt32());
            Assert.True(summary.GetProperty("impacts").GetInt32() > 0);
            // The car's recorded path goes at least as far as the run's distance, at launch speed or more.
            Assert.True(summary.GetProperty("carTravelled").GetSingle() >= run.GetProperty("distance").GetSingle() - 1f);
            // The check passes from 80% of launch speed: a launch at 30 needs a recorded top speed
            // of at least 24.
            Assert.True(summary.GetProperty("carTopSpeed").GetSingle() >= run.GetProperty("launchSpeed").GetSingle() * 0.8f);

            byte[] bytes = File.ReadAllBytes(file);
            // Dropping the last 100 bytes leaves the start of the file intact, so the refusal must
            // come from the missing end.
            File.WriteAllBytes(file, bytes[..(bytes.Length - 100)]);
            var refused = Run("--replay", file);
            Assert.Equal(1, refused.code);
            Assert.Contains("cannot open the replay", refused.stderr);
            Assert.Contains("cut short", refused.stderr);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
