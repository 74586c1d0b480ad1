/*
 * Plays two runs in each of two game processes that share a seed but have their own data folders,
 * then compares the results they print. Start launches a process without waiting, which lets both
 * run together. RunLines waits for one to end, requires exit code 0 and reduces its output to
 * comparable lines.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wreckfield.Desktop.Tests;

/// <summary>A seed fixes every random choice of play: two separate starts of the built game play the same runs.</summary>
public sealed partial class SeededRunTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    /// <summary>
    /// The caller owns the returned process and disposes it.
    /// </summary>
    static Process Start(string dataDir, ulong seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])[Game, "--headless", "--autoplay", "--runs", "2", "--seed", seed.ToString(), "--no-notifications", "--data-dir", dataDir])
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment["WRECKFIELD_WARMUP"] = "0";
        return Process.Start(psi)!;
    }

    static List<string> RunLines(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang, not a speed limit.
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail("the run did not end"); }
        Assert.Equal(0, p.ExitCode);
        // Other output is dropped, and the elapsed time is cut out because it differs between runs
        // that played the same.
        return stdout.Result.Split('\n').Where(l => l.StartsWith("{\"theme\"")).Select(l => WallSeconds().Replace(l, "")).ToList();
    }

    /// <summary>
    /// The leading comma goes too: {"a":1,"wallSeconds":2.5} becomes {"a":1}.
    /// </summary>
    [GeneratedRegex(",\"wallSeconds\":[0-9.]+")]
    private static partial Regex WallSeconds();

    [Fact]
    public void Two_starts_with_the_same_seed_and_a_fresh_save_print_the_same_runs()
    {
        string root = Directory.CreateTempSubdirectory("wf-seed").FullName;
        try
        {
            // Both at once: they must not share anything but the seed.
            using var a = Start(Path.Combine(root, "a"), 7);
            using var b = Start(Path.Combine(root, "b"), 7);
            var first = RunLines(a);
            var second = RunLines(b);

            // Checking the count first keeps two empty lists from passing as equal.
            Assert.Equal(2, first.Count);
            Assert.Contains("\"seed\":7,", first[0]);
            Assert.Equal(first, second);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
