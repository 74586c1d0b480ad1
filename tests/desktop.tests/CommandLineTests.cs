using System.Diagnostics;
using Wreckfield.Platform.Store;

namespace Wreckfield.Desktop.Tests;

/// <summary>The game's command line as a player or a script meets it: the built game in a child process, headless.</summary>
public sealed class CommandLineTests
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "wreckfield.dll");

    static (int Code, string Stdout, string Stderr) Run(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["WRECKFIELD_WARMUP"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang (the fault some of these cases had), not a speed limit.
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        // arguments (spaces between), what stderr says, a text that must not show anywhere
        { "--headless --frame-time 1e-30 --autoplay", "--frame-time must be from 0.001 to 0.1 seconds", "" },
        { "--headless --frame-time 0.5", "--frame-time must be from 0.001 to 0.1 seconds", "" },
        { "--headless --frame-time NaN", "--frame-time must be from", "" },
        { "--headless --screenshot shot.png", "--screenshot needs the window", "" },
        { "--headless --scene NoSuchScene", "unknown scene \"NoSuchScene\"", "" },
        { "--headless @secret.txt", "secret.txt", "hunter2" },
        { "--headless --seed many", "--seed", "" },
        { "--headless --catalogue file:///etc/passwd", "--catalogue wants an http or https address", "root:" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_the_game_cannot_use_exits_2_before_touching_the_data_folder(string args, string says, string never)
    {
        string root = Directory.CreateTempSubdirectory("wf-cli").FullName;
        try
        {
            string data = Path.Combine(root, "data");
            File.WriteAllText(Path.Combine(root, "secret.txt"), "--scene hunter2");
            var psiArgs = args.Split(' ').Select(a => a.StartsWith('@') ? "@" + Path.Combine(root, a[1..]) : a).ToArray();

            var (code, stdout, stderr) = Run(data, psiArgs);

            Assert.True(code == 2, $"{args}: exit {code}\n{stderr}");
            Assert.Contains(says, stderr);
            if (never != "") Assert.DoesNotContain(never, stdout + stderr);
            Assert.False(Directory.Exists(data), $"{args}: the data folder was made");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_second_game_on_a_held_data_folder_says_so_and_exits_1_leaving_the_save_alone()
    {
        string data = Directory.CreateTempSubdirectory("wf-lock").FullName;
        try
        {
            using (var store = PrefsStore.Open(data)) store.SetInt("Currency", 4321);
            byte[] before = File.ReadAllBytes(Path.Combine(data, PrefsStore.FileName));
            using (var held = DataFolderLock.TryTake(data))
            {
                Assert.NotNull(held);
                Assert.Null(DataFolderLock.TryTake(data)); // a second hold in the same process is refused too

                var (code, _, stderr) = Run(data, "--headless", "--frames", "5");

                Assert.True(code == 1, $"exit {code}\n{stderr}");
                Assert.Contains("Wreckfield is already running with this save", stderr);
                Assert.Contains("Wreckfield is already running with this save", File.ReadAllText(Path.Combine(data, "wreckfield.log")));
                Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, PrefsStore.FileName)));
            }

            // Once the first game has gone, the folder is free again.
            var (after, _, err) = Run(data, "--headless", "--frames", "5");
            Assert.True(after == 0, $"exit {after}\n{err}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void Ctrl_C_or_a_polite_kill_closes_the_game_as_the_window_would(string signal, int expected)
    {
        // A shell starts background jobs with SIGINT ignored, and the game inherits that from us: Ctrl+C
        // cannot reach it then, which is the shell's choice, not a fault of the game.
        if (signal == "INT" && IgnoresSigint()) Assert.Skip("SIGINT is ignored by this test process (started as a background job)");
        string data = Directory.CreateTempSubdirectory("wf-signal").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { Game, "--headless", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["WRECKFIELD_WARMUP"] = "0";
            using var game = Process.Start(psi)!;
            _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            string log = Path.Combine(data, "wreckfield.log");
            // Wait (guarded) until the game is in its loop, so the signal meets a running game rather than start-up.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("loaded"), 60_000), "the game never got going");

            using (var kill = Process.Start("kill", $"-{signal} {game.Id}")!) kill.WaitForExit();
            if (!game.WaitForExit(60_000)) { game.Kill(true); Assert.Fail($"SIG{signal} did not end the game"); }

            Assert.Equal(expected, game.ExitCode);
            Assert.EndsWith("Wreckfield stopped", File.ReadAllText(log).TrimEnd());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static bool IgnoresSigint()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;   // bit n-1 is signal n
        return false;
    }
}
