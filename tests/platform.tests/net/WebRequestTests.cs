/*
 * Runs `WebRequest` against a `LoopbackServer` and checks how requests end. A test sets up routes,
 * starts a request with `Get` or `GetImage`, and passes it to `Finished`, which polls until
 * `IsDone`; only then are the result, error, text or image read. The two tables pair a server path
 * with the expected result and a fragment of the error text, so a request that fails for the wrong
 * reason does not pass. Later tests cover the queue that lets one request run at a time.
 */
using System.Diagnostics;
using System.Text;
using Wreckfield.Platform.Net;
using Wreckfield.Tests.Net;

namespace Wreckfield.Platform.Tests.Net;

/// <summary>The web client against a real server on the loopback: answers, failures, limits and the one-at-a-time rule.</summary>
public class WebRequestTests
{
    // Short enough that the silent cases end quickly, long enough for a loaded machine to answer the others.
    static readonly WebLimits Quick = new() { Timeout = TimeSpan.FromSeconds(1.5) };

    /// <summary>
    /// Blocks the test thread and returns the same request, so calls can be wrapped in place. The
    /// 30 s bound is far above the `Quick` timeout and turns a hung request into a failed test.
    /// </summary>
    static WebRequest Finished(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"{request.Url} did not finish");
            Thread.Sleep(5);
        }
        return request;
    }

    [Fact]
    public void A_text_answer_arrives_whole_and_a_redirect_within_the_limit_is_followed()
    {
        // "old" takes two hops: to "/moved", then to the relative "Apps.xml", which resolves
        // against the server root. The é takes two bytes in UTF-8, so the text matches only if the
        // body is decoded that way.
        using var server = new LoopbackServer()
            .Text("Apps.xml", "<apps>é</apps>")
            .Redirect("old", "/moved")
            .Redirect("moved", "Apps.xml");
        var direct = Finished(WebRequest.Get(server.Url("Apps.xml"), Quick));
        Assert.Equal(WebResult.Success, direct.Result);
        Assert.Equal("<apps>é</apps>", direct.Text);
        Assert.Equal(200, direct.ResponseCode);

        var moved = Finished(WebRequest.Get(server.Url("old"), Quick));
        Assert.Equal(WebResult.Success, moved.Result);
        Assert.Equal("<apps>é</apps>", moved.Text);
    }

    /// <summary>
    /// The third value must appear in `Error`. "missing" has no route below, so the server's own
    /// 404 answers it.
    /// </summary>
    public static TheoryData<string, WebResult, string> Failures => new()
    {
        { "missing", WebResult.ProtocolError, "404" },
        { "broken", WebResult.ProtocolError, "500" },
        { "silent", WebResult.ConnectionError, "within" },
        { "endless", WebResult.ConnectionError, "within" },
        { "huge", WebResult.ConnectionError, "bytes" },
        { "huge-unsized", WebResult.ConnectionError, "larger than" },
        { "to-file", WebResult.ConnectionError, "file:" },
        { "loop", WebResult.ConnectionError, "redirects" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_bad_answer_ends_the_request_with_a_failure_and_a_reason(string path, WebResult expected, string reason)
    {
        using var server = new LoopbackServer()
            .Status("broken", 500)
            .Silent("silent")
            .Endless("endless")
            .Bytes("huge", new byte[10 * 1024 * 1024], "application/xml")
            .Map("huge-unsized", async (c, token) =>
            {
                // With no length declared, the client can find out that the body is too large only
                // by counting as it reads.
                c.Response.SendChunked = true;
                var piece = new byte[64 * 1024];
                // 160 pieces of 64 KiB make 10 MiB, the same size as "huge", which does declare
                // its length. The two cases therefore differ only in how the limit is noticed.
                for (int i = 0; i < 160; i++) await c.Response.OutputStream.WriteAsync(piece, token);
                c.Response.Close();
            })
            .Redirect("to-file", "file:///etc/passwd")
            .Redirect("loop", "/loop");
        var request = Finished(WebRequest.Get(server.Url(path), Quick));
        Assert.Equal(expected, request.Result);
        Assert.True(request.Failed);
        Assert.Contains(reason, request.Error);
        // "endless" did deliver a first piece of XML, but a failed request must not expose a
        // partial body.
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/xml,<apps/>")]
    [InlineData("Apps.xml")]
    [InlineData("ftp://127.0.0.1/Apps.xml")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        var request = WebRequest.Get(url, Quick);
        // Checked without `Finished`: the refusal has to be there when `Get` returns, and no
        // server is running that could have answered.
        Assert.True(request.IsDone); // refused before anything is sent
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_picture_decodes_to_rows_of_rgba_from_the_top()
    {
        // Four different channel values, with an alpha below 255, so swapped channels or colours
        // scaled by alpha would show up.
        using var server = new LoopbackServer().Bytes("icon.png", TestPng.Solid(3, 2, 10, 20, 30, 40), "image/png");
        var request = Finished(WebRequest.GetImage(server.Url("icon.png"), Quick));
        Assert.Equal(WebResult.Success, request.Result);
        var image = request.Image!;
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, image.Pixels[..4]);
        // Four bytes per pixel and no padding between rows: 24 bytes for 3 × 2.
        Assert.Equal(3 * 2 * 4, image.Pixels.Length);
    }

    /// <summary>
    /// The first four arrive in full and fail as data. "heavy.png" is stopped by the size limit
    /// during transfer, so it counts as a connection failure.
    /// </summary>
    public static TheoryData<string, WebResult, string> BadPictures => new()
    {
        { "text.png", WebResult.DataProcessingError, "not a picture" },
        { "cut.png", WebResult.DataProcessingError, "decode" },
        { "giant.png", WebResult.DataProcessingError, "60000×60000" },
        { "wide.png", WebResult.DataProcessingError, "1025×1" },
        { "heavy.png", WebResult.ConnectionError, "bytes" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_is_not_one_or_too_large_fails_before_it_is_used(string path, WebResult expected, string reason)
    {
        // Cutting this valid file in half gives data that begins as a PNG but cannot be decoded to
        // the end.
        var whole = TestPng.Solid(64, 64, 200, 40, 40);
        // "text.png" is sent as image/png, so only its content can give it away. "giant.png" is a
        // tiny file whose header claims 60000 × 60000, about 14 GB as RGBA, so the size must be
        // checked before memory is set aside for the pixels.
        using var server = new LoopbackServer()
            .Text("text.png", "<html>not found</html>", "image/png")
            .Bytes("cut.png", whole[..(whole.Length / 2)], "image/png")
            .Bytes("giant.png", TestPng.ClaimingSize(60000, 60000), "image/png")
            .Bytes("wide.png", TestPng.Solid(1025, 1, 1, 2, 3), "image/png")
            .Bytes("heavy.png", new byte[3 * 1024 * 1024], "image/png");
        var request = Finished(WebRequest.GetImage(server.Url(path), Quick));
        Assert.Equal(expected, request.Result);
        Assert.Null(request.Image);
        Assert.Contains(reason, request.Error);
    }

    [Fact]
    public void Requests_run_one_at_a_time_in_the_order_they_were_made()
    {
        int inFlight = 0, most = 0;
        var order = new List<int>();
        using var server = new LoopbackServer();
        for (int i = 0; i < 3; i++)
        {
            // A `for` variable is shared by all closures made in the loop, so without this copy
            // the handlers would add its final value, 3, to `order`.
            int n = i;
            server.Map($"slow{n}", async (c, token) =>
            {
                int now = Interlocked.Increment(ref inFlight);
                // Handlers run on separate tasks, so the list and the maximum are changed under
                // one lock.
                lock (order) { order.Add(n); most = Math.Max(most, now); }
                // Keeps the request open long enough for an overlapping one to arrive and raise
                // `most` to 2.
                await Task.Delay(100, token);
                // Must come before the answer is written: once the client has it, the next request
                // may start, and it would be counted as overlapping with this one.
                Interlocked.Decrement(ref inFlight);
                var body = Encoding.UTF8.GetBytes("ok");
                await c.Response.OutputStream.WriteAsync(body, token);
                c.Response.Close();
            });
        }
        // `ToList` starts all three requests before any is waited for. Left lazy, each would be
        // made only after the previous one finished, and the test would prove nothing.
        var requests = Enumerable.Range(0, 3).Select(i =>
        {
            var r = WebRequest.Get(server.Url($"slow{i}"), Quick);
            Thread.Sleep(20); // each starts after the one before it has queued
            return r;
        }).ToList();
        foreach (var r in requests) Assert.Equal(WebResult.Success, Finished(r).Result);
        Assert.Equal(1, most);
        Assert.Equal([0, 1, 2], order);
    }

    [Fact]
    public void Releasing_a_waiting_request_ends_it_and_frees_the_client_for_the_next()
    {
        using var server = new LoopbackServer().Silent("silent").Text("Apps.xml", "<apps/>");
        // With a five-minute timeout, only `Dispose` can end this request within the 30 s that
        // `Finished` allows. The wait for a hit makes sure it is in flight and not merely queued.
        var stuck = WebRequest.Get(server.Url("silent"), new WebLimits { Timeout = TimeSpan.FromMinutes(5) });
        while (server.Hits.Count == 0) Thread.Sleep(5);
        stuck.Dispose();
        Assert.Equal(WebResult.ConnectionError, Finished(stuck).Result);
        // Succeeds only if the released request gave up its turn; otherwise this one would stay
        // queued behind it.
        Assert.Equal(WebResult.Success, Finished(WebRequest.Get(server.Url("Apps.xml"), Quick)).Result);
    }
}
