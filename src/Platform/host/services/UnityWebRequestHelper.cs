using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using NLua;

namespace Platform;

/// <summary>
/// An HTTP request that the Lua app drives by polling: it is sent on construction, proceeds in the background, and
/// its results are read on the main thread once <see cref="isDone"/> is true. Reads of an unfinished request log an
/// error and give an empty value; reads of a failed one (no connection, no response) give an empty value. An HTTP
/// error status is not a failure: its body is returned like any other.
/// </summary>
public sealed class UnityWebRequestHelper : IDisposable
{
    const string notDoneMessage =
        "You are trying to load data from a www stream which has not completed the download yet.\n" +
        "You need to yield the download or wait until isDone returns true.";

    const string formContentType = "application/x-www-form-urlencoded";
    const int chunkSize = 16 * 1024;

    static readonly HttpClient client = new();

    readonly CancellationTokenSource cancellation = new();
    readonly Task transfer;
    int downloaded;
    int status;
    byte[]? body;
    bool disposed;

    /// <summary>A GET request for <paramref name="url"/>, sent at once.</summary>
    public UnityWebRequestHelper(string url)
    {
        this.url = url;
        transfer = send(createRequest(HttpMethod.Get, url));
    }

    /// <summary>
    /// A request with the given method whose body is <paramref name="postData"/> as UTF-8 bytes of the form content
    /// type; every header is set in the dictionary's order (a later one of the same name replaces the earlier).
    /// A malformed header fails here, before anything is sent.
    /// </summary>
    public UnityWebRequestHelper(string url, string method, string? postData, IDictionary<string, string>? headers)
    {
        this.url = url;
        HttpRequestMessage request = createRequest(new HttpMethod(method), url);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(postData ?? ""));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(formContentType);
        request.Content = content;
        if (headers != null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                HttpHeaders target = isContentHeader(header.Key) ? content.Headers : request.Headers;
                target.Remove(header.Key);
                target.Add(header.Key, header.Value);
            }
        }
        transfer = send(request);
    }

    /// <summary>As the dictionary form, with the headers given as a Lua table of names to values.</summary>
    public UnityWebRequestHelper(string url, string method, string? postData, LuaTable? headers)
        : this(url, method, postData, headers?.associate((key, value) => KeyValuePair.Create(
            Convert.ToString(key, CultureInfo.InvariantCulture) ?? "",
            Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")))
    {
    }

    public string url { get; }

    /// <summary>Whether the request has finished, successfully or not.</summary>
    public bool isDone => live().transfer.IsCompleted;

    public int bytesDownloaded => Volatile.Read(ref live().downloaded);

    /// <summary>The HTTP status code; 0 until the response headers have arrived (and so for a request that got none).</summary>
    public int responseCode => Volatile.Read(ref live().status);

    public string text => readBody() is byte[] data ? Encoding.UTF8.GetString(data) : "";

    public byte[] bytes => readBody() is byte[] data ? (byte[])data.Clone() : [];

    /// <summary>The response decoded as a new RGBA texture whose pixels stay readable, without mipmaps.</summary>
    public Engine.Texture2D? texture => readTexture(readable: true, mipMaps: false);

    /// <summary>As <see cref="texture"/>, but the pixel copy is given up after upload.</summary>
    public Engine.Texture2D? textureNonReadable => readTexture(readable: false, mipMaps: false);

    public Engine.Texture2D? textureNonReadableWithMipMaps => readTexture(readable: false, mipMaps: true);

    /// <summary>Releases the request and its buffers, cancelling a transfer still under way.</summary>
    public void dispose()
    {
        if (disposed) return;
        disposed = true;
        cancellation.Cancel();
        cancellation.Dispose();
        body = null;
    }

    void IDisposable.Dispose() => dispose();

    /// <summary>Logs an error and gives false while the request has not finished.</summary>
    bool warnIfNotDone()
    {
        if (live().transfer.IsCompleted) return true;
        Engine.Debug.LogError(notDoneMessage);
        return false;
    }

    // The body when the request is done and received one; null when it is unfinished or failed.
    byte[]? readBody() => warnIfNotDone() ? body : null;

    // Unfinished: logged, and a blank 2 x 2 texture. Failed or bodiless: null. A body that is no image is
    // logged and gives null too, so the caller never gets a texture of garbage.
    Engine.Texture2D? readTexture(bool readable, bool mipMaps)
    {
        if (!warnIfNotDone()) return new Engine.Texture2D(2, 2);
        if (body is not byte[] data) return null;
        Engine.Texture2D decoded;
        try
        {
            decoded = Engine.Texture2D.LoadFromBytes(data, url);
        }
        catch (InvalidDataException)
        {
            Engine.Debug.LogWarning("UnityWebRequestHelper: response is not an image: " + url);
            return null;
        }
        decoded.hasMipMaps = mipMaps;
        if (!readable) decoded.MakeNoLongerReadable();
        return decoded;
    }

    UnityWebRequestHelper live()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return this;
    }

    // A URL that is not absolute leaves the request without an address, and sending it then fails like a lost
    // connection; so does a scheme other than http and https.
    static HttpRequestMessage createRequest(HttpMethod method, string url) =>
        new(method, Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? uri : null);

    Task send(HttpRequestMessage request)
    {
        CancellationToken token = cancellation.Token;
        return Task.Run(async () =>
        {
            try
            {
                using (request)
                using (HttpResponseMessage response = await client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
                {
                    Volatile.Write(ref status, (int)response.StatusCode);
                    await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    var received = new MemoryStream();
                    byte[] chunk = new byte[chunkSize];
                    int read;
                    while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
                    {
                        received.Write(chunk, 0, read);
                        Interlocked.Add(ref downloaded, read);
                    }
                    body = received.ToArray();
                }
            }
            catch (Exception)
            {
                // No connection, no response, a broken transfer or a cancelled one: a failed request keeps no body.
                body = null;
            }
        });
    }

    static bool isContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);
}
