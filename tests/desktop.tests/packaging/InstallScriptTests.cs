/*
 * Runs the packaging scripts through bash against a made-up archive and home folder, both under
 * one temporary root. xUnit builds a new instance for each test, so the constructor gives every
 * test a fresh archive and an existing save, and Dispose removes them. Install and Expect wrap Run
 * to check the exit code and pass on the script's output. Each test then inspects the files left
 * in the home folder and ends by confirming that the save is unchanged.
 */
using System.Diagnostics;

namespace Wreckfield.Desktop.Tests.Packaging;

/// <summary>
/// The archive's install.sh and uninstall.sh against a small stand-in archive (the scripts, the menu entry, two
/// icons and a real executable as the game, so a running copy shows in /proc) in a throwaway home folder.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("wf-install").FullName;
    readonly string _archive, _home, _data, _save;
    /// <summary>
    /// Processes a test leaves running are listed here so that Dispose can end them even when an
    /// assertion fails first.
    /// </summary>
    readonly List<Process> _started = new();

    public InstallScriptTests()
    {
        string packaging = Path.Combine(RepoRoot(), "packaging");
        _archive = Path.Combine(_root, "wreckfield-9.9.9-linux-x64");
        Directory.CreateDirectory(Path.Combine(_archive, "licenses"));
        foreach (var f in new[] { "install.sh", "uninstall.sh", "wreckfield.desktop" })
            File.Copy(Path.Combine(packaging, f), Path.Combine(_archive, f));
        // The first line is the version that the reinstall message is expected to repeat.
        File.WriteAllText(Path.Combine(_archive, "VERSION"), "9.9.9\nabc\n");
        File.WriteAllText(Path.Combine(_archive, "licenses", "x.txt"), "licence");
        foreach (var size in new[] { "16x16", "256x256" })
        {
            Directory.CreateDirectory(Path.Combine(_archive, "icons", "hicolor", size, "apps"));
            // Each icon holds its own size as text, so a test can tell which one was copied.
            File.WriteAllText(Path.Combine(_archive, "icons", "hicolor", size, "apps", "wreckfield.png"), size);
        }
        // A real binary, so a running "game" has its executable inside the installed folder.
        File.Copy("/bin/sleep", Path.Combine(_archive, "wreckfield"));
        _home = Path.Combine(_root, "home");
        _data = Path.Combine(_home, ".local", "share");
        _save = Path.Combine(_data, "wreckfield");
        Directory.CreateDirectory(_save);
        File.WriteAllText(Path.Combine(_save, "progress.db"), "the player's save");
    }

    public void Dispose()
    {
        // An InvalidOperationException from one process is swallowed so that the others are still
        // ended and the folder is still deleted.
        foreach (var p in _started) { try { p.Kill(); p.WaitForExit(); } catch (InvalidOperationException) { } p.Dispose(); }
        Directory.Delete(_root, true);
    }

    static string RepoRoot()
    {
        // Walks up from the test output folder until a parent holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wreckfield.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above the test folder");
    }

    (int code, string output) Run(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        // With this variable gone, the scripts have only HOME to go by, which keeps their data
        // under the throwaway home.
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end; reading them one after
        // the other could block the script on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, output + err.Result);
    }

    string Install(params string[] args) => Expect(0, Run(Path.Combine(_archive, "install.sh"), args));

    static string Expect(int code, (int code, string output) result)
    {
        // The script's output goes into the failure message, since an exit code alone would not
        // say what went wrong.
        Assert.True(result.code == code, $"exit {result.code}, wanted {code}: {result.output}");
        return result.output;
    }

    string Entry => Path.Combine(_data, "applications", "wreckfield.desktop");
    string Icon(string size) => Path.Combine(_data, "icons", "hicolor", size, "apps", "wreckfield.png");
    string Link => Path.Combine(_home, ".local", "bin", "wreckfield");

    void AssertSaveUntouched()
    {
        Assert.Equal("the player's save", File.ReadAllText(Path.Combine(_save, "progress.db")));
        // The save must also remain the only entry, so a file added beside it fails the test.
        Assert.Equal(["progress.db"], Directory.GetFileSystemEntries(_save).Select(Path.GetFileName));
    }

    [Fact]
    public void Install_puts_game_entry_icons_and_link_in_place_and_uninstall_takes_exactly_those_away()
    {
        // A folder name with a space and a dollar sign: the entry's Exec line must still start the game.
        string prefix = Path.Combine(_root, "my games", "wreck$field");
        Install("--prefix", prefix);

        Assert.True(File.Exists(Path.Combine(prefix, "wreckfield")));
        Assert.True(File.Exists(Path.Combine(prefix, "uninstall.sh")));
        Assert.False(File.Exists(Path.Combine(prefix, "install.sh")));
        string entry = File.ReadAllText(Entry);
        // The C# literal stands for two backslashes before the dollar sign. Desktop entries are
        // unescaped twice, first as a string and then as a quoted Exec argument: \\$ becomes \$
        // and then $.
        Assert.Contains($"Exec=\"{Path.Combine(_root, "my games", "wreck\\\\$field")}/wreckfield\"", entry);
        Assert.Contains("Icon=wreckfield", entry);
        Assert.Equal("256x256", File.ReadAllText(Icon("256x256")));
        Assert.Equal(Path.Combine(prefix, "wreckfield"), new FileInfo(Link).LinkTarget);
        AssertSaveUntouched();

        // Installing again replaces the copy in one step and leaves no staging folders beside it.
        Assert.Contains("reinstalled Wreckfield 9.9.9", Install("--prefix", prefix));
        Assert.Equal(["wreck$field"], Directory.GetDirectories(Path.Combine(_root, "my games")).Select(Path.GetFileName));

        // The installed copy of the script is run, so it has to remove the folder it sits in.
        Expect(0, Run(Path.Combine(prefix, "uninstall.sh")));
        Assert.False(Directory.Exists(prefix));
        Assert.False(File.Exists(Entry));
        Assert.False(File.Exists(Icon("16x16")));
        // LinkTarget is read from the link itself, so a link left pointing at the deleted game
        // also fails.
        Assert.False(File.Exists(Link) || new FileInfo(Link).LinkTarget != null);
        AssertSaveUntouched();
    }

    [Fact]
    public void A_prefix_that_cannot_be_used_is_refused_before_anything_is_written()
    {
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        string foreign = Path.Combine(_root, "someone-else");
        Directory.CreateDirectory(foreign);
        File.WriteAllText(Path.Combine(foreign, "notes.txt"), "mine");
        // In order: a path beneath a regular file, the save folder itself, a folder inside it, the
        // shared data folder above it, and a folder with someone else's file.
        var cases = new (string prefix, string message)[]
        {
            (Path.Combine(_root, "a-file", "game"), "cannot write to"),
            (_save, "overlaps the save folder"),
            (Path.Combine(_save, "game"), "overlaps the save folder"),
            (_data, "too wide a folder"),
            (foreign, "holds something that is not Wreckfield"),
        };
        foreach (var (prefix, message) in cases)
        {
            string output = Expect(1, Run(Path.Combine(_archive, "install.sh"), "--prefix", prefix));
            Assert.Contains(message, output);
            // The cases share one home, so each check also covers what earlier cases might have
            // left.
            Assert.False(File.Exists(Entry), prefix);
            Assert.False(Directory.Exists(Path.Combine(_data, "icons")), prefix);
            AssertSaveUntouched();
        }
        Assert.Equal("mine", File.ReadAllText(Path.Combine(foreign, "notes.txt")));
    }

    [Fact]
    public void While_the_installed_game_runs_neither_install_nor_uninstall_touches_it()
    {
        Install();
        string prefix = Path.Combine(_data, "wreckfield-app");
        // The installed game is a copy of sleep, so the argument keeps it running for 60 seconds.
        var game = Process.Start(new ProcessStartInfo(Path.Combine(prefix, "wreckfield"), "60") { UseShellExecute = false })!;
        _started.Add(game);
        // Waits up to a second (50 times 20 ms) for the process to appear in /proc.
        for (int i = 0; i < 50 && !File.Exists($"/proc/{game.Id}/exe"); i++) Thread.Sleep(20);

        Assert.Contains($"running from {prefix} (process {game.Id})", Expect(1, Run(Path.Combine(_archive, "install.sh"))));
        Assert.Contains("is running", Expect(1, Run(Path.Combine(prefix, "uninstall.sh"))));
        Assert.True(File.Exists(Path.Combine(prefix, "wreckfield")));
        Assert.True(File.Exists(Entry));
        AssertSaveUntouched();

        game.Kill();
        // The process must be gone before the retry, or the uninstall could still find it running.
        game.WaitForExit();
        Expect(0, Run(Path.Combine(prefix, "uninstall.sh")));
        Assert.False(Directory.Exists(prefix));
        AssertSaveUntouched();
    }
}
