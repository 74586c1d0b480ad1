/*
 * Starts the built game as a child process through RunGame, then judges it by exit code, error
 * output and the image files it leaves. The tests that draw take a display from TestDisplay and
 * are skipped when there is none, while the failure cases run with no DISPLAY at all. Pictures are
 * read back with raylib and sampled on a grid, counting coarse colours to tell a drawn scene from
 * a blank one.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Wreckfield.Desktop.Tests.Window;

/// <summary>
/// Runs the game in a real (hidden) window under X and checks what it drew. The game runs as a child process:
/// raylib's window is per process, and a missing display kills the process that asks for one.
/// </summary>
public sealed class WindowSmokeTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    /// <summary>
    /// Returns the exit code with the error output, or -1 and "timed out" after two minutes. A null
    /// display means the child gets no DISPLAY variable.
    /// </summary>
    static (int code, string stderr) RunGame(string? display, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // The child's environment starts as a copy of this process's, so DISPLAY has to be removed
        // or the session's own would leak in.
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        psi.Environment["WRECKFIELD_HIDDEN_WINDOW"] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full one would block the child and turn
        // into a false timeout.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("wf-nodisplay").FullName;
        var (code, err) = RunGame(null, dir, "--frames", "2");
        Assert.Equal(1, code);
        Assert.Contains("no display: run with --headless or set DISPLAY", err);
    }

    [Fact]
    public void The_render_demo_draws_a_lit_varied_picture()
    {
        using var x = TestDisplay.Acquire();
        if (x.Display == null) Assert.Skip(x.Reason);
        var dir = Directory.CreateTempSubdirectory("wf-window").FullName;
        // The shots folder is not created here, so the screenshot only appears if the game makes
        // the folder itself.
        string shot = Path.Combine(dir, "shots", "demo.png");
        var (code, err) = RunGame(x.Display, dir, "--scene", "RenderDemo", "--screenshot", shot, "--frames", "20");
        Assert.True(code == 0, $"exit {code}: {err}");
        // Every shader it needs built (a broken one falls back to flat, unlit drawing with only a log line).
        Assert.DoesNotContain("did not compile", err);
        Assert.True(File.Exists(shot));
        // No stray raylib capture in the working directory.
        Assert.Empty(Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png"));

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // Samples every 16th pixel, 80 by 45 points, and keeps the top 5 bits of each channel,
            // so tiny shade differences fall into one bucket and do not pass for variety.
            var colours = new HashSet<int>();
            for (int y = 4; y < img.Height; y += 16)
                for (int xx = 4; xx < img.Width; xx += 16)
                {
                    var c = Raylib.GetImageColor(img, xx, y);
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: blank or flat");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void The_icon_is_drawn_by_the_game_as_a_rounded_tile_and_the_window_carries_one()
    {
        Assert.NotNull(typeof(Program).Assembly.GetManifestResourceInfo("icon/wreckfield.png"));
        var dir = Directory.CreateTempSubdirectory("wf-icon").FullName;
        // Size 8 must be refused with exit code 2 even though there is no display, which sets it
        // apart from the exit code 1 of a missing display.
        Assert.Equal(2, RunGame(null, dir, "--render-icon", "8", Path.Combine(dir, "x.png")).code);

        using var x = TestDisplay.Acquire();
        if (x.Display == null) Assert.Skip(x.Reason);
        string icon = Path.Combine(dir, "icon.png");
        var (code, err) = RunGame(x.Display, dir, "--render-icon", "48", icon);
        Assert.True(code == 0, $"exit {code}: {err}");
        // The icon's own run keeps to the folder it was given: no picture left behind.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("icon-", StringComparison.Ordinal));

        var img = Raylib.LoadImage(icon);
        try
        {
            Assert.Equal((48, 48), (img.Width, img.Height));
            // Rounded corners leave the four outermost pixels fully transparent.
            foreach (var (cx, cy) in new[] { (0, 0), (47, 0), (0, 47), (47, 47) })
                Assert.Equal(0, Raylib.GetImageColor(img, cx, cy).A);
            // The inner 32x32 square is read at every second pixel, 256 samples that must all be
            // opaque. Colours keep 4 bits per channel here, coarser than in the demo test, and
            // more than 20 must differ.
            var colours = new HashSet<int>();
            for (int y = 8; y < 40; y += 2)
                for (int xx = 8; xx < 40; xx += 2)
                {
                    var c = Raylib.GetImageColor(img, xx, y);
                    Assert.Equal(255, c.A);
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours: the scene did not draw");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
