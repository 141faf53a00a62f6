/*
 * Exercises UnityWebRequestHelper over real HTTP against a loopback server, from C# and from Lua
 * through a LuaBridge. Constructing a request already starts it; the tests then poll isDone
 * through waitUntilDone before they read the status, text, bytes or textures. The /slow path stays
 * unanswered until releaseSlow is called, which makes the pending state observable. Transport
 * failures surface as empty results and not as exceptions, and LogCapture shows what the getters
 * log.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NLua;
using Platform.Tests.util;

namespace Platform.Tests.host.services;

public sealed class UnityWebRequestHelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so server.requests holds the requests of
    /// that case alone; the Single and Empty checks on it depend on this.
    /// </summary>
    readonly LoopbackHttpServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Returns once the request has ended, in success or failure. One still pending after 15
    /// seconds becomes a TimeoutException, so a stuck request fails its test and does not hang the
    /// run.
    /// </summary>
    static void waitUntilDone(UnityWebRequestHelper request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("request never finished: " + request.url);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void GetCollectsTheResponse()
    {
        using var request = new UnityWebRequestHelper(server.url("/hello"));
        waitUntilDone(request);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("hello wörld", request.text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello wörld"), request.bytes);
        // The ö takes two bytes in UTF-8, so 11 characters make 12 bytes.
        Assert.Equal(12, request.bytesDownloaded);
        Assert.Equal(server.url("/hello"), request.url);
        Assert.StartsWith("GET /hello HTTP/1.1\r\n", server.requests.Single(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A 404 is a completed exchange: its body stays readable, unlike that of a request that failed
    /// in transport.
    /// </summary>
    [Fact]
    public void AnHttpErrorStatusStillGivesItsBody()
    {
        using var request = new UnityWebRequestHelper(server.url("/missing"));
        waitUntilDone(request);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("not here", request.text);
    }

    [Fact]
    public void PostSendsTheBodyAndHeadersAsGiven()
    {
        var headers = new Dictionary<string, string> { ["X-Token"] = "abc", ["Accept"] = "text/plain" };
        using var request = new UnityWebRequestHelper(server.url("/echo"), "POST", "a=1&b=ä", headers);
        waitUntilDone(request);
        string echoed = request.text;
        Assert.StartsWith("POST /echo HTTP/1.1\r\n", echoed, StringComparison.Ordinal);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", echoed, StringComparison.Ordinal);
        // The length counts UTF-8 bytes: seven characters, of which ä takes two, give 8.
        Assert.Contains("\r\nContent-Length: 8\r\n", echoed, StringComparison.Ordinal);
        Assert.DoesNotContain("chunked", echoed, StringComparison.Ordinal);
        Assert.Contains("\r\nX-Token: abc\r\n", echoed, StringComparison.Ordinal);
        Assert.Contains("\r\nAccept: text/plain\r\n", echoed, StringComparison.Ordinal);
        // The blank line ends the headers, so this shows the body arriving raw, with ä not
        // percent-encoded.
        Assert.EndsWith("\r\n\r\na=1&b=ä", echoed, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadersCanComeFromALuaTableAndReplaceTheContentType()
    {
        using var lua = new Lua();
        // X-Count is a Lua number, so the helper has to turn table values into text as well as
        // accept strings.
        var headers = (LuaTable)lua.DoString("return { ['Content-Type'] = 'application/json', ['X-Count'] = 3 }")[0];
        using var request = new UnityWebRequestHelper(server.url("/echo"), "PUT", "{}", headers);
        waitUntilDone(request);
        Assert.StartsWith("PUT /echo", request.text, StringComparison.Ordinal);
        Assert.Contains("\r\nContent-Type: application/json\r\n", request.text, StringComparison.Ordinal);
        Assert.Contains("\r\nX-Count: 3\r\n", request.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value holds a line break that would start a second header line; the second name
    /// holds a space, which header names may not contain. Both throw from the constructor, so no
    /// request object exists to poll.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nInjected: 1")]
    [InlineData("Bad Name", "x")]
    public void MalformedHeadersFailBeforeAnythingIsSent(string name, string value)
    {
        Assert.Throws<FormatException>(() => new UnityWebRequestHelper(server.url("/echo"), "POST", "", new Dictionary<string, string> { [name] = value }));
        // Gives a request that was sent after all time to reach the server; without the pause the
        // Empty check could pass too early.
        Thread.Sleep(50);
        Assert.Empty(server.requests);
    }

    [Fact]
    public void TexturesAreDecodedFromTheBody()
    {
        using var request = new UnityWebRequestHelper(server.url("/image"));
        waitUntilDone(request);
        Engine.Texture2D readable = request.texture!;
        Assert.Equal((2, 2), (readable.width, readable.height));
        Assert.True(readable.isReadable);
        Assert.Equal(new Engine.Color32(0, 0, 255, 255), readable.GetPixel32(0, 0)); // rows count from the bottom
        Assert.Equal(new Engine.Color32(0, 255, 0, 255), readable.GetPixel32(1, 1));

        Engine.Texture2D sealedTexture = request.textureNonReadableWithMipMaps!;
        Assert.False(sealedTexture.isReadable);
        Assert.True(sealedTexture.hasMipMaps);
        // A non-readable texture keeps no pixels for the caller, so reading one throws.
        Assert.Throws<InvalidOperationException>(() => sealedTexture.GetPixel32(0, 0));
        Assert.False(request.textureNonReadable!.hasMipMaps);

        using var notAnImage = new UnityWebRequestHelper(server.url("/hello"));
        waitUntilDone(notAnImage);
        // Opened after the wait, so the single warning counted below comes from the texture
        // getter.
        using var log = new LogCapture();
        // A body that arrived but is no image gives null and a warning; a failed request gives
        // null silently.
        Assert.Null(notAnImage.texture);
        Assert.Equal(Engine.LogType.Warning, log.messages.Single().Item2);
    }

    [Fact]
    public void ProgressAndCompletionArePolled()
    {
        using var request = new UnityWebRequestHelper(server.url("/slow"));
        // Leaves time for an unheld response to arrive, so that isDone being false means the
        // server is really holding it.
        Thread.Sleep(100);
        Assert.False(request.isDone);
        Assert.Equal(0, request.bytesDownloaded);
        using (var log = new LogCapture())
        {
            Assert.Equal("", request.text);
            Assert.Empty(request.bytes);
            // While the download is pending the getter returns a 2 by 2 placeholder; null is kept
            // for finished requests without a usable image.
            Engine.Texture2D blank = request.texture!;
            Assert.Equal((2, 2), (blank.width, blank.height));
            const string notDone = "You are trying to load data from a www stream which has not completed the download yet.\n" +
                "You need to yield the download or wait until isDone returns true.";
            // Three reads, of text, bytes and texture, log one error each; isDone and
            // bytesDownloaded may be polled without logging.
            Assert.Equal([(notDone, Engine.LogType.Error), (notDone, Engine.LogType.Error), (notDone, Engine.LogType.Error)], log.messages);
        }
        // Has to come before the wait, which would otherwise run into its 15-second timeout.
        server.releaseSlow();
        waitUntilDone(request);
        Assert.Equal("late", request.text);

        using var big = new UnityWebRequestHelper(server.url("/big"));
        waitUntilDone(big);
        Assert.Equal(LoopbackHttpServer.bigLength, big.bytesDownloaded);
        Assert.Equal(LoopbackHttpServer.bigLength, big.bytes.Length);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, and stopping the listener leaves nobody on it, so
    /// connecting is refused. The other two cases are text that does not parse as a URL and a
    /// scheme other than HTTP.
    /// </summary>
    public static TheoryData<string> FailingUrls()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        return new TheoryData<string> { $"http://127.0.0.1:{port}/refused", "not a url", "file:///etc/hostname" };
    }

    /// <summary>
    /// Unlike a malformed header, a bad URL does not throw: the request reaches isDone with status
    /// 0, and reading its results logs nothing.
    /// </summary>
    [Theory, MemberData(nameof(FailingUrls))]
    public void AFailedRequestGivesEmptyResults(string url)
    {
        using var request = new UnityWebRequestHelper(url);
        waitUntilDone(request);
        using var log = new LogCapture();
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);
        Assert.Empty(request.bytes);
        Assert.Null(request.texture);
        Assert.Empty(log.messages);
    }

    /// <summary>
    /// The part of the body that did arrive is discarded, so callers never mistake a truncated
    /// download for a full one.
    /// </summary>
    [Fact]
    public void ABodyCutShortIsAFailure()
    {
        using var request = new UnityWebRequestHelper(server.url("/cut"));
        waitUntilDone(request);
        Assert.Equal("", request.text);
        Assert.Empty(request.bytes);
    }

    [Fact]
    public void TheAppSendsAndPollsRequestsFromLua()
    {
        var bridge = new LuaBridge();
        try
        {
            object?[] run(string text) => bridge.runChunk(Encoding.UTF8.GetBytes(text), "test");
            bridge.setGlobal("URL", server.url("/echo"));
            // The global REQUEST keeps the object reachable for the later chunks, while C# holds
            // the same instance and can wait on it.
            var request = (UnityWebRequestHelper)run("""
                REQUEST = Platform.UnityWebRequestHelper(URL, 'POST', 'a=1', { ['X-Token'] = 'abc' })
                return REQUEST
                """).Single()!;
            waitUntilDone(request);
            object?[] results = run("return REQUEST.isDone, REQUEST.responseCode, REQUEST.text, REQUEST.url");
            Assert.Equal(true, results[0]);
            // Numbers come back from Lua as 64-bit integers, hence 200L here and 12L below.
            Assert.Equal(200L, results[1]);
            Assert.StartsWith("POST /echo HTTP/1.1\r\n", (string)results[2]!, StringComparison.Ordinal);
            Assert.Contains("\r\nX-Token: abc\r\n", (string)results[2]!, StringComparison.Ordinal);
            Assert.Equal(server.url("/echo"), results[3]);
            // Disposing from Lua acts on the shared object, so the C# reference is unusable
            // afterwards too.
            run("REQUEST:dispose()");
            Assert.Throws<ObjectDisposedException>(() => request.isDone);

            bridge.setGlobal("URL", server.url("/hello"));
            var get = (UnityWebRequestHelper)run("GET = Platform.UnityWebRequestHelper(URL) return GET").Single()!;
            waitUntilDone(get);
            Assert.Equal(12L, run("return GET.bytesDownloaded").Single());
            // Lua sees the byte array as a string, which returns to C# decoded as UTF-8.
            Assert.Equal("hello wörld", run("return GET.bytes").Single());
            get.dispose();
        }
        finally
        {
            // Runs even when an assertion fails, so the bridge is closed on every path.
            bridge.close();
        }
    }

    /// <summary>
    /// /slow is never released here, so dispose meets a request still in flight. The second call
    /// must do nothing, while reading any result afterwards throws.
    /// </summary>
    [Fact]
    public void DisposeCancelsAndForbidsFurtherUse()
    {
        var request = new UnityWebRequestHelper(server.url("/slow"));
        request.dispose();
        request.dispose();
        Assert.Throws<ObjectDisposedException>(() => request.isDone);
        Assert.Throws<ObjectDisposedException>(() => request.text);
    }
}
