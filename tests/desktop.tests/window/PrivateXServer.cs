using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wreckfield.Desktop.Tests.Window;

/// <summary>
/// An Xvfb of a test's own. Several test runs share this machine, so a free-looking number may be taken a moment
/// later by someone else: Xvfb itself takes the lock, and it says on -displayfd when it is ready, so a server that
/// lost the number, or another's socket on it, is never mistaken for ours. It is stopped with SIGTERM, so it removes
/// its own lock and socket; only leftovers that still name our process are cleared after it.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    // How long a start may take on a loaded machine before the next number is tried.
    const int ReadyMilliseconds = 60_000;

    readonly Process _process;
    readonly int _number;

    PrivateXServer(Process process, int number)
    {
        _process = process;
        _number = number;
    }

    public string Display => $":{_number}";

    public static string? Binary => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>A server on the first number from <paramref name="first"/> that it could take, or null with why.</summary>
    public static PrivateXServer? Start(int first, int count, out string reason)
    {
        reason = "no Xvfb (apt-get install -y xvfb)";
        string? xvfb = Binary;
        if (xvfb == null) return null;
        reason = $"Xvfb took none of the displays :{first}..:{first + count - 1}";
        for (int n = first; n < first + count; n++)
        {
            if (HeldByLiveProcess(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            var p = Process.Start(psi);
            if (p == null) continue;
            // Its warnings must be read, or a full pipe stalls the server and every window on it.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            bool answered = line.Wait(ReadyMilliseconds);
            if (answered && line.Result?.Trim() == n.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return new PrivateXServer(p, n);
            // Taken by someone else (it exits at once), or too slow: stop it and try the next number.
            using (p) Stop(p, n);
        }
        return null;
    }

    public void Dispose()
    {
        Stop(_process, _number);
        _process.Dispose();
    }

    static void Stop(Process p, int n)
    {
        int pid = p.Id;
        if (!p.HasExited)
        {
            _ = kill(pid, 15);
            if (!p.WaitForExit(10_000)) { p.Kill(); p.WaitForExit(5000); }
        }
        // A server that could not clean up leaves its lock naming it; never touch a lock of another server.
        if (LockOwner(n) != pid) return;
        try { File.Delete($"/tmp/.X11-unix/X{n}"); File.Delete($"/tmp/.X{n}-lock"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static bool HeldByLiveProcess(int n) => LockOwner(n) is int pid && (pid < 0 || Directory.Exists($"/proc/{pid}"));

    // The process a display's lock names: null when there is no lock, -1 when it cannot be read.
    static int? LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1; }
        catch (FileNotFoundException) { return null; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
