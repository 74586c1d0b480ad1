namespace Wreckfield.Desktop.Tests.Window;

/// <summary>
/// An X display for window tests: a private Xvfb where the binary exists, else the session's DISPLAY. A private one
/// comes first because a shared display can be closed by whoever else uses it while our game still draws on it.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    PrivateXServer? _server;

    public string? Display { get; private set; }

    public string Reason { get; private set; } = "";

    public static TestDisplay Acquire()
    {
        var d = new TestDisplay();
        string? env = Environment.GetEnvironmentVariable("DISPLAY");
        if (PrivateXServer.Binary == null)
        {
            if (!string.IsNullOrEmpty(env)) d.Display = env;
            else d.Reason = "no DISPLAY and no Xvfb (apt-get install -y xvfb)";
            return d;
        }
        d._server = PrivateXServer.Start(90 + Environment.ProcessId % 100, 200, out string why);
        if (d._server != null) d.Display = d._server.Display;
        else if (!string.IsNullOrEmpty(env)) d.Display = env;
        else d.Reason = why;
        return d;
    }

    public void Dispose() => _server?.Dispose();
}
