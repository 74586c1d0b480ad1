using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wreckfield.Desktop.Tests;

/// <summary>`wreckfield --version` as a player or a bug report reads it.</summary>
public sealed class VersionTests
{
    static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wreckfield.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["WRECKFIELD_WARMUP"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_version_line_names_the_game_its_version_and_the_commit()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Built from a clone, the commit is known; a build from a bare source copy says "unknown".
        Assert.Matches(new Regex(@"^Wreckfield \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)\r?\n$"), stdout);
    }
}
