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
    public async Task An_instant_click_on_PLAY_starts_the_run()
    {
        string? xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (PrivateXServer.Binary == null || xdotool == null) Assert.Skip("needs Xvfb and xdotool (apt-get install -y xvfb xdotool)");

        using var server = PrivateXServer.Start(200 + Environment.ProcessId % 50, 100, out string why);
        Assert.True(server != null, why);
        string display = server.Display;
        string data = Directory.CreateTempSubdirectory("wf-click").FullName;
        Process? game = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { Game, "--scene", "Theme1", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["WRECKFIELD_MSAA"] = "0";
            game = Process.Start(psi)!;
            _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            string log = Path.Combine(data, "wreckfield.log");
            string Log() { try { return File.ReadAllText(log); } catch (IOException) { return ""; } }
            WaitUntil(() => game.HasExited || Log().Contains("scene Theme1 loaded"), 180_000);
            if (game.HasExited)
            {
                // A private X server that turns the window away under a heavy load is the machine's trouble, not the game's.
                string err = await stderr;
                if (err.Contains("Failed to open display", StringComparison.Ordinal)) Assert.Skip("the X server refused the window: " + err.Trim());
                Assert.Fail($"the game ended (exit {game.ExitCode}) before its scene loaded:\n{err}\n{Log()}");
            }
            Assert.True(Log().Contains("scene Theme1 loaded"), "the scene never loaded:\n" + Log());

            // The main menu comes up a second of game time after the scene, which on a busy machine may take a while:
            // click every two seconds until one lands, for as long as the scene was given. Without the latch none
            // ever does, however many are tried.
            // PLAY sits a little below the middle of the 1280x720 window; mousemove then click is one press and release.
            var click = new ProcessStartInfo(xdotool, "mousemove 640 488 click 1") { UseShellExecute = false };
            click.Environment["DISPLAY"] = display;
            bool started = false;
            var clicking = Stopwatch.StartNew();
            while (!started && !game.HasExited && clicking.ElapsedMilliseconds < 180_000)
            {
                using (var p = Process.Start(click)!) p.WaitForExit();
                started = WaitUntil(() => Log().Contains("Started!"), 2000);
            }
            Assert.True(started, "no click started a run:\n" + Log());
        }
        finally
        {
            if (game is { HasExited: false }) { game.Kill(true); game.WaitForExit(10_000); }
            game?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    // Polls a few times a second: reading the log in a tight spin would take the CPU the game needs on a busy machine.
    static bool WaitUntil(Func<bool> done, int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds >= milliseconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }
}
