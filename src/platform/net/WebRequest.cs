using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Net;

/// <summary>
/// One GET of a web address, as text or as a picture, run off the frame loop. A sequence waits for it with
/// <c>Wait.For(request)</c> and then reads <see cref="Result"/>. The addresses come from outside the game, so every
/// request is held to <see cref="WebLimits"/>: http and https only, a deadline, a size cap, a few redirects that stay
/// on http(s). Requests run one at a time in the order they were made, and nothing is cached.
/// </summary>
public sealed class WebRequest : IAsyncRequest, IDisposable
{
    // One client for the program's run: connections are reused, and redirects are followed by hand so that
    // each hop is checked.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request keeps its own deadline
    };

    static readonly SemaphoreSlim OneAtATime = new(1, 1);

    readonly CancellationTokenSource _release = new();
    readonly bool _asImage;
    readonly WebLimits _limits;
    volatile bool _done;

    WebRequest(string url, bool asImage, WebLimits? limits)
    {
        Url = url;
        _asImage = asImage;
        _limits = limits ?? WebLimits.Default;
    }

    /// <summary>Starts fetching the address as text.</summary>
    public static WebRequest Get(string url, WebLimits? limits = null) => Start(new WebRequest(url, false, limits));

    /// <summary>Starts fetching the address as a picture (decoded once it has arrived).</summary>
    public static WebRequest GetImage(string url, WebLimits? limits = null) => Start(new WebRequest(url, true, limits));

    static WebRequest Start(WebRequest request)
    {
        if (!TryParse(request.Url, out var uri))
        {
            request.Finish(WebResult.ConnectionError, $"\"{Shorten(request.Url)}\" is not an http or https address");
            return request;
        }
        _ = Task.Run(() => request.RunAsync(uri));
        return request;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>How it ended; <see cref="WebResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>True once the request has finished, successfully or not.</summary>
    public bool IsDone => _done;

    /// <summary>0 while running, 1 once done.</summary>
    public float Progress => _done ? 1f : 0f;

    /// <summary>The HTTP status of the last answer (0 when none came).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, in a few words; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body as text (text requests, on success).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The decoded picture (picture requests, on success).</summary>
    public WebImage? Image { get; private set; }

    /// <summary>True when the request ended with a network or status error, or the body could not be used.</summary>
    public bool Failed => _done && Result != WebResult.Success;

    /// <summary>Releases the request: one still running is cancelled and its answer dropped.</summary>
    public void Dispose()
    {
        try { _release.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!IsWeb(parsed)) return false;
        uri = parsed;
        return true;
    }

    static bool IsWeb(Uri uri) =>
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    async Task RunAsync(Uri uri)
    {
        bool entered = false;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_release.Token);
        try
        {
            await OneAtATime.WaitAsync(_release.Token).ConfigureAwait(false);
            entered = true;
            deadline.CancelAfter(_limits.Timeout);
            await FetchAsync(uri, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_release.IsCancellationRequested)
        {
            Finish(WebResult.ConnectionError, "released before it finished");
        }
        catch (OperationCanceledException)
        {
            Finish(WebResult.ConnectionError, $"no complete answer within {_limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            Finish(WebResult.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            Finish(WebResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            // Nothing from the far side may take the game down; an unforeseen fault is a failed request.
            Finish(WebResult.ConnectionError, e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            if (entered) OneAtATime.Release();
        }
    }

    async Task FetchAsync(Uri uri, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            if (ResponseCode is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!IsWeb(next)) { Finish(WebResult.ConnectionError, $"redirected to \"{Shorten(next.OriginalString)}\", which is not an http or https address"); return; }
                if (hop >= _limits.MaxRedirects) { Finish(WebResult.ConnectionError, $"more than {_limits.MaxRedirects} redirects"); return; }
                uri = next;
                continue;
            }
            if (ResponseCode >= 300)
            {
                Finish(WebResult.ProtocolError, $"HTTP {ResponseCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            long cap = _asImage ? _limits.MaxImageBytes : _limits.MaxTextBytes;
            if (response.Content.Headers.ContentLength is long length && length > cap)
            {
                Finish(WebResult.ConnectionError, $"the answer is {length} bytes; at most {cap} are read");
                return;
            }
            byte[]? body = await ReadCappedAsync(response.Content, cap, token).ConfigureAwait(false);
            if (body == null) { Finish(WebResult.ConnectionError, $"the answer is larger than {cap} bytes"); return; }
            if (_asImage) FinishImage(body);
            else FinishText(body, response.Content.Headers.ContentType?.CharSet);
            return;
        }
    }

    static async Task<byte[]?> ReadCappedAsync(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > cap) return null;
            kept.Write(buffer, 0, n);
        }
    }

    void FinishText(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { /* unknown names fall back to UTF-8 */ }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        Text = reader.ReadToEnd();
        Finish(WebResult.Success, "");
    }

    void FinishImage(byte[] body)
    {
        var image = ImageDecoder.TryDecode(body, _limits.MaxImageSide, out string error);
        if (image == null) { Finish(WebResult.DataProcessingError, error); return; }
        Image = image;
        Finish(WebResult.Success, "");
    }

    void Finish(WebResult result, string error)
    {
        if (_done) return;
        Result = result;
        Error = error;
        _done = true; // written last: a reader that sees it done sees the rest
    }

    static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";
}
