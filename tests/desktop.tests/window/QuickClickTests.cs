using System.Diagnostics;

namespace Wreckfield.Desktop.Tests.Window;

/// <summary>
/// A click whose press and release reach the window between two frames, as xdotool sends them and as a touchpad tap
/// can: the game must still see it. Runs on an X server of its own, so the clicks land on nobody else's desktop.
/// </summary>
public sealed class QuickClickTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    [Fact]
    public void An_instant_click_on_PLAY_starts_the_run()
    {
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        string? xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (xvfb == null || xdotool == null) Assert.Skip("needs Xvfb and xdotool (apt-get install -y xvfb xdotool)");

        int n = Enumerable.Range(200 + Environment.ProcessId % 50, 100).First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        string data = Directory.CreateTempSubdirectory("wf-click").FullName;
        Process? game = null;
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists($"/tmp/.X11-unix/X{n}"), 10_000), "Xvfb did not start");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { Game, "--scene", "Theme1", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{n}";
            psi.Environment["WRECKFIELD_MSAA"] = "0";
            game = Process.Start(psi)!;
            _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            string log = Path.Combine(data, "wreckfield.log");
            string Log() { try { return File.ReadAllText(log); } catch (IOException) { return ""; } }
            // The main menu comes up a second after the scene; the guards only keep a broken run from hanging.
            Assert.True(SpinWait.SpinUntil(() => Log().Contains("scene Theme1 loaded"), 60_000), "the scene never loaded:\n" + Log());
            Thread.Sleep(3000);

            // PLAY sits at the middle of the 1280x720 window, a little below; mousemove then click is one press and release.
            var click = new ProcessStartInfo(xdotool, "mousemove 640 488 click 1") { UseShellExecute = false };
            click.Environment["DISPLAY"] = $":{n}";
            using (var p = Process.Start(click)!) p.WaitForExit();

            Assert.True(SpinWait.SpinUntil(() => Log().Contains("Started!"), 20_000), "the click did not start a run:\n" + Log());
        }
        finally
        {
            if (game is { HasExited: false }) { game.Kill(true); game.WaitForExit(10_000); }
            game?.Dispose();
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            Directory.Delete(data, recursive: true);
        }
    }
}
