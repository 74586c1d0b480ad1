/*
 * Serves scripted HTTP answers to the web client tests from inside the test process. The
 * constructor finds a port and starts listening, then `AcceptLoop` hands each request to its own
 * `Serve` task, which logs the path and runs the handler stored for it. The route methods all end
 * in `Map` and return the server, so a test can chain them. `Dispose` cancels the token given to
 * handlers, which is what ends those that wait forever.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wreckfield.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 for one test: each path answers as the test says (a body, a status, a redirect,
/// silence, a body that never ends). It records the paths asked for, so a test can tell what was fetched.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    /// <summary>
    /// Concurrent because a test may add routes while request tasks are already looking them up.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> _routes = new();
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<string> _hits = new();

    public LoopbackServer()
    {
        // Another process can take the port between `FreePort` letting it go and `Start` claiming
        // it, so a failed start is tried again with a new port. Five failures are swallowed and
        // the sixth reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // Drops the prefix of a failed attempt, which would otherwise be registered along with
            // the new one.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // The listener is already started, so a request sent as soon as the constructor returns
        // waits for the loop and is not refused.
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The absolute address of a path on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>The paths asked for so far, in order.</summary>
    public IReadOnlyList<string> Hits => [.. _hits];

    public LoopbackServer Text(string path, string body, string type = "application/xml") =>
        Bytes(path, Encoding.UTF8.GetBytes(body), type);

    public LoopbackServer Bytes(string path, byte[] body, string type = "application/octet-stream", int status = 200) =>
        Map(path, async (c, token) =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            // Announces the size up front, so a client can refuse a large body from the headers
            // alone.
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body, token);
            c.Response.Close();
        });

    public LoopbackServer Status(string path, int status) => Bytes(path, Encoding.UTF8.GetBytes($"status {status}"), "text/plain", status);

    public LoopbackServer Redirect(string path, string location, int status = 302) =>
        Map(path, (c, _) =>
        {
            c.Response.StatusCode = status;
            // Sent as given, so a test can use a relative address or one with another scheme.
            c.Response.RedirectLocation = location;
            c.Response.Close();
            return Task.CompletedTask;
        });

    /// <summary>Takes the request and never answers.</summary>
    public LoopbackServer Silent(string path) => Map(path, (_, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>Sends the headers and a first piece of the body, then nothing more.</summary>
    public LoopbackServer Endless(string path) =>
        Map(path, async (c, token) =>
        {
            c.Response.StatusCode = 200;
            c.Response.ContentType = "application/xml";
            // Chunked sending declares no length, so the client cannot tell from the headers how
            // much is still to come.
            c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("<apps><app>"), token);
            // Pushes the headers and the first piece onto the wire; otherwise they could sit in a
            // buffer and the case would look like `Silent`.
            await c.Response.OutputStream.FlushAsync(token);
            await Task.Delay(Timeout.Infinite, token);
        });

    public LoopbackServer Map(string path, Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        // "Apps.xml" and "/Apps.xml" give the same key, in the form `AbsolutePath` has in `Serve`.
        // Mapping a path again replaces its handler.
        _routes["/" + path.TrimStart('/')] = handler;
        return this;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            // Not awaited, so a path that never answers does not keep the server from accepting
            // the next request.
            _ = Task.Run(() => Serve(context));
        }
    }

    async Task Serve(HttpListenerContext context)
    {
        string path = context.Request.Url?.AbsolutePath ?? "/";
        // Logged before the handler runs, so unknown paths and requests that are never answered
        // count as hits too. The query is not part of the path.
        _hits.Enqueue(path);
        try
        {
            if (_routes.TryGetValue(path, out var handler)) await handler(context, _stop.Token);
            else { context.Response.StatusCode = 404; context.Response.Close(); }
        }
        catch (Exception)
        {
            // A handler that failed or was cancelled drops the connection. The response may
            // already be closed by then, hence the inner catch.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    static int FreePort()
    {
        // Port 0 asks the system to pick a free port, which is read back before the probe lets it
        // go.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling first wakes the waiting handlers; aborting the listener then makes the
        // pending `GetContextAsync` throw, which ends the accept loop.
        _stop.Cancel();
        try { _listener.Abort(); } catch (Exception) { }
    }
}
