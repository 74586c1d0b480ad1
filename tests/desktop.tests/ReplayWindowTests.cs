using System.Diagnostics;

namespace Wreckfield.Desktop.Tests;

/// <summary>Watching a replay file in the window: a file that cannot be shown says why and exits 1 before any window is asked for.</summary>
public sealed class ReplayWindowTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    [Theory]
    [InlineData("missing", "there is no replay file")]
    [InlineData("empty", "is empty")]
    [InlineData("foreign", "is not a Wreckfield replay")]
    public async Task A_bad_file_is_refused_before_the_window_opens(string kind, string reason)
    {
        string root = Directory.CreateTempSubdirectory("wf-replaywin").FullName;
        try
        {
            string file = Path.Combine(root, "run.wfreplay");
            if (kind == "empty") File.WriteAllBytes(file, []);
            if (kind == "foreign") File.WriteAllText(file, "GIF89a and more");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { Game, "--replay", file, "--data-dir", Path.Combine(root, "data") }) psi.ArgumentList.Add(a);
            // No display: had it gone on to open a window, it would say "no display" instead.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["WRECKFIELD_WARMUP"] = "0";
            using var p = Process.Start(psi)!;
            var token = TestContext.Current.CancellationToken;
            var stderr = p.StandardError.ReadToEndAsync(token);
            _ = p.StandardOutput.ReadToEndAsync(token);
            // Only a guard against a hang, not a speed limit.
            using var guard = CancellationTokenSource.CreateLinkedTokenSource(token);
            guard.CancelAfter(TimeSpan.FromMinutes(2));
            try { await p.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("timed out"); }
            string errors = await stderr;
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("cannot open the replay", errors);
            Assert.Contains(reason, errors);
            Assert.DoesNotContain("display", errors);
            // Nothing of a game was started: no save, no log.
            Assert.False(Directory.Exists(Path.Combine(root, "data")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
