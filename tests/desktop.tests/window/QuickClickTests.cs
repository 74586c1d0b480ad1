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
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        string? xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (xvfb == null || xdotool == null) Assert.Skip("needs Xvfb and xdotool (apt-get install -y xvfb xdotool)");

        int n = Enumerable.Range(200 + Environment.ProcessId % 50, 100).First(i => !Held(i));
        ClearStale(n);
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
            var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            string log = Path.Combine(data, "wreckfield.log");
            string Log() { try { return File.ReadAllText(log); } catch (IOException) { return ""; } }
            SpinWait.SpinUntil(() => game.HasExited || Log().Contains("scene Theme1 loaded"), 180_000);
            if (game.HasExited)
            {
                // A private X server that turns the window away under a heavy load is the machine's trouble, not the game's.
                string why = await stderr;
                if (why.Contains("Failed to open display", StringComparison.Ordinal)) Assert.Skip("the X server refused the window: " + why.Trim());
                Assert.Fail($"the game ended (exit {game.ExitCode}) before its scene loaded:\n{why}\n{Log()}");
            }
            Assert.True(Log().Contains("scene Theme1 loaded"), "the scene never loaded:\n" + Log());

            // The main menu comes up a second of game time after the scene, which on a busy machine may take a while:
            // click every two seconds until one lands. Without the latch none ever does, however many are tried.
            // PLAY sits a little below the middle of the 1280x720 window; mousemove then click is one press and release.
            var click = new ProcessStartInfo(xdotool, "mousemove 640 488 click 1") { UseShellExecute = false };
            click.Environment["DISPLAY"] = $":{n}";
            bool started = false;
            for (int attempt = 0; attempt < 45 && !started; attempt++)
            {
                using (var p = Process.Start(click)!) p.WaitForExit();
                started = SpinWait.SpinUntil(() => Log().Contains("Started!"), 2000);
            }
            Assert.True(started, "no click started a run:\n" + Log());
        }
        finally
        {
            if (game is { HasExited: false }) { game.Kill(true); game.WaitForExit(10_000); }
            game?.Dispose();
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            ClearStale(n); // a killed Xvfb leaves its lock and socket behind
            Directory.Delete(data, recursive: true);
        }
    }

    // A display number a live X server holds: its lock names a running process. A killed server's lock and socket
    // stay behind on a machine that runs many test sessions, and would use up every number.
    static bool Held(int n)
    {
        try { return !int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) || Directory.Exists($"/proc/{pid}"); }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    static void ClearStale(int n)
    {
        if (Held(n)) return;
        try { File.Delete($"/tmp/.X{n}-lock"); File.Delete($"/tmp/.X11-unix/X{n}"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
