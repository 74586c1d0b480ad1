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

    static (int code, string stderr) RunGame(string? display, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        psi.Environment["WRECKFIELD_HIDDEN_WINDOW"] = "1";
        using var p = Process.Start(psi)!;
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
        string shot = Path.Combine(dir, "shots", "demo.png");
        var (code, err) = RunGame(x.Display, dir, "--scene", "RenderDemo", "--screenshot", shot, "--frames", "20");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot));
        // No stray raylib capture in the working directory.
        Assert.Empty(Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png"));

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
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
}
