using System.Diagnostics;
using System.Text.Json;

namespace Wreckfield.Desktop.Tests;

/// <summary>The built game keeps its reminders in the data folder of a real run, and --no-notifications removes them.</summary>
public sealed class RemindersRunTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    static int Run(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])[Game, "--headless", "--frames", "30", "--data-dir", dataDir, .. args]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        // No session bus and no user service manager: the run keeps its reminders in the data folder and never
        // schedules anything on the machine the tests run on.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment.Remove("XDG_RUNTIME_DIR");
        psi.Environment["WRECKFIELD_WARMUP"] = "0";
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return -1; }
        return p.ExitCode;
    }

    [Fact]
    public void A_run_keeps_three_reminders_in_its_data_folder_and_a_run_without_notifications_removes_them()
    {
        string data = Directory.CreateTempSubdirectory("wf-reminders").FullName;
        try
        {
            string schedule = Path.Combine(data, "reminders.json");
            Assert.Equal(0, Run(data));
            var kept = JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(schedule))!;
            Assert.Equal([1, 2, 3], kept.Select(k => k.GetProperty("Id").GetInt32()));
            string log = File.ReadAllText(Path.Combine(data, "wreckfield.log"));
            Assert.Contains("reminders: 3 kept in reminders.json", log);
            Assert.EndsWith("Wreckfield stopped", log.TrimEnd());

            Assert.Equal(0, Run(data, "--no-notifications"));
            Assert.False(File.Exists(schedule));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
