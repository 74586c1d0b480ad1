using System.Diagnostics;

namespace Wreckfield.Desktop.Tests.Window;

/// <summary>An X display for window tests: the session's DISPLAY, else a private Xvfb if the binary exists.</summary>
internal sealed class TestDisplay : IDisposable
{
    Process? _xvfb;

    public string? Display { get; private set; }

    public string Reason { get; private set; } = "";

    public static TestDisplay Acquire()
    {
        var d = new TestDisplay();
        string? env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { d.Display = env; return d; }
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { d.Reason = "no DISPLAY and no Xvfb (apt-get install -y xvfb)"; return d; }
        // A display number nobody holds: a killed Xvfb leaves its lock and socket behind, and a new one on the same
        // number would refuse to start while the old socket still looks ready.
        int n = 90 + Environment.ProcessId % 100;
        for (int tries = 0; tries < 100 && (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")); tries++) n = 90 + (n - 89) % 200;
        var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
        if (p == null) { d.Reason = "Xvfb did not start"; return d; }
        // Xvfb's warnings must be read, or a full pipe stalls the server and every window on it.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Ready once its socket takes a connection, not merely once the file exists.
        for (int i = 0; i < 100 && !p.HasExited && !Accepts($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
        if (p.HasExited || !Accepts($"/tmp/.X11-unix/X{n}")) { d.Reason = "Xvfb did not start"; if (!p.HasExited) p.Kill(); return d; }
        d._xvfb = p;
        d.Display = $":{n}";
        return d;
    }

    static bool Accepts(string socket)
    {
        if (!File.Exists(socket)) return false;
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
        // Killed outright, Xvfb cannot clean up after itself.
        if (_xvfb != null && Display is { } d)
        {
            string n = d.TrimStart(':');
            try { File.Delete($"/tmp/.X{n}-lock"); File.Delete($"/tmp/.X11-unix/X{n}"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
