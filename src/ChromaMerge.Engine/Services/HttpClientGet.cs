using System.Net;
using System.Text;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// <see cref="IHttpGet"/> over one process-wide <see cref="HttpClient"/> (sockets are pooled, never
/// exhausted by many instances). http and https only; bodies over the size cap are refused.
/// </summary>
public sealed class HttpClientGet : IHttpGet
{
    public const int DefaultMaxResponseBytes = 1024 * 1024;

    /// <summary>The longest a connection may take to open.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient _client = CreateClient();

    private readonly ILog _log;
    private readonly int _maxResponseBytes;

    public HttpClientGet(ILog log, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResponseBytes);
        _log = log;
        _maxResponseBytes = maxResponseBytes;
    }

    public HttpGetRequest Get(string url, TimeSpan timeout, string? shownAs = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeout <= TimeSpan.Zero || timeout.TotalMilliseconds > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A GET needs a positive, finite timeout.");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _log.Warning($"HTTP GET refused '{shownAs ?? url}': only absolute http and https URLs are fetched.");
            return HttpGetRequest.Failed(url, "Only absolute http and https URLs are fetched.", shownAs);
        }
        var request = new HttpGetRequest(url, shownAs);
        // Task.Run: even the synchronous start of a send (proxy lookup, connection setup) stays off the frame.
        _ = Task.Run(() => RunAsync(request, uri, timeout));
        return request;
    }

    private async Task RunAsync(HttpGetRequest request, Uri uri, TimeSpan timeout)
    {
        using var timeoutSource = new CancellationTokenSource(timeout);
        var token = timeoutSource.Token;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > _maxResponseBytes)
            {
                Fail(request, status, null, $"the response is {response.Content.Headers.ContentLength} bytes, more than the {_maxResponseBytes} bytes allowed");
                return;
            }
            var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var body = await ReadCappedAsync(stream, token).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(request, status, null, $"the response is more than the {_maxResponseBytes} bytes allowed");
                    return;
                }
                var text = Decode(body, response.Content.Headers.ContentType?.CharSet);
                if (response.IsSuccessStatusCode)
                    request.Succeed(status, text);
                else
                    Fail(request, status, text, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Fail(request, 0, null, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            // Anything escaping here would leave the request pending forever on the main thread.
            Fail(request, 0, null, ex is HttpRequestException { InnerException: { } inner } ? $"{ex.Message} ({inner.Message})" : ex.Message);
        }
    }

    private void Fail(HttpGetRequest request, int status, string? text, string error)
    {
        // The reason phrase is the server's own text.
        error = LogText.Clean(error, 500);
        _log.Warning($"HTTP GET {request.ShownUrl} failed: {error}");
        request.Fail(status, text, error);
    }

    /// <summary>The whole body, or null once it passes the cap (the rest is never read).</summary>
    private async Task<MemoryStream?> ReadCappedAsync(Stream stream, CancellationToken token)
    {
        var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > _maxResponseBytes)
                return null;
            body.Write(buffer, 0, read);
        }
        body.Position = 0;
        return body;
    }

    private static string Decode(MemoryStream body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset: UTF-8 is the best guess on today's web.
            }
        }
        using var reader = new StreamReader(body, encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 5,
            // A host that swallows the connection attempt fails on its own, whatever the request's timeout.
            ConnectTimeout = ConnectTimeout,
            // Pick up DNS changes on a long-running game.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler)
        {
            // Each request carries its own timeout.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("ChromaMerge");
        return client;
    }
}
