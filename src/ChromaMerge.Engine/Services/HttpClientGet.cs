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

    /// <summary>Redirects followed within the same scheme, host and port before a request fails.</summary>
    public const int MaxRedirects = 5;

    private readonly ILog _log;
    private readonly int _maxResponseBytes;
    private readonly object _gate = new();
    private readonly HashSet<HttpGetRequest> _inFlight = [];

    public HttpClientGet(ILog log, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResponseBytes);
        _log = log;
        _maxResponseBytes = maxResponseBytes;
    }

    public HttpGetRequest Get(string url, TimeSpan timeout, string? shownAs = null) => Send(HttpMethod.Get, url, timeout, shownAs);

    public HttpGetRequest Delete(string url, TimeSpan timeout, string? shownAs = null) => Send(HttpMethod.Delete, url, timeout, shownAs);

    private HttpGetRequest Send(HttpMethod method, string url, TimeSpan timeout, string? shownAs)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeout <= TimeSpan.Zero || timeout.TotalMilliseconds > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, $"A {method} needs a positive, finite timeout.");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _log.Warning($"HTTP {method} refused '{shownAs ?? url}': only absolute http and https URLs are fetched.");
            return HttpGetRequest.Failed(url, "Only absolute http and https URLs are fetched.", shownAs, method.Method);
        }
        var request = new HttpGetRequest(url, shownAs, method.Method);
        lock (_gate)
            _inFlight.Add(request);
        // Task.Run: even the synchronous start of a send (proxy lookup, connection setup) stays off the frame.
        _ = Task.Run(async () =>
        {
            try
            {
                await RunAsync(request, method, uri, timeout).ConfigureAwait(false);
            }
            finally
            {
                lock (_gate)
                    _inFlight.Remove(request);
            }
        });
        return request;
    }

    /// <summary>Requests sent and not answered yet.</summary>
    public int InFlight
    {
        get
        {
            lock (_gate)
                return _inFlight.Count;
        }
    }

    /// <summary>Completes once every request sent so far has its answer (or its failure); never faults.</summary>
    public Task WhenIdle()
    {
        Task[] pending;
        lock (_gate)
            pending = [.. _inFlight.Select(static r => r.Completion)];
        return pending.Length == 0 ? Task.CompletedTask : Task.WhenAll(pending);
    }

    private async Task RunAsync(HttpGetRequest request, HttpMethod method, Uri uri, TimeSpan timeout)
    {
        using var timeoutSource = new CancellationTokenSource(timeout);
        var token = timeoutSource.Token;
        try
        {
            var target = uri;
            var response = await SendAsync(method, target, token).ConfigureAwait(false);
            // Redirects are followed by hand, and only within the same site: a report must never be handed to
            // another host, or sent again in the clear.
            for (var hops = 0; IsRedirect(response, out var location); hops++)
            {
                var next = new Uri(target, location);
                var status = (int)response.StatusCode;
                response.Dispose();
                if (!SameSite(uri, next))
                {
                    Fail(request, status, null, $"redirected to another site ({next.Scheme}://{next.Authority}); not followed");
                    return;
                }

                if (hops == MaxRedirects)
                {
                    Fail(request, status, null, $"more than {MaxRedirects} redirects; not followed");
                    return;
                }

                target = next;
                response = await SendAsync(method, target, token).ConfigureAwait(false);
            }

            using var answer = response;
            await ReadAsync(request, answer, token).ConfigureAwait(false);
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

    private static async Task<HttpResponseMessage> SendAsync(HttpMethod method, Uri target, CancellationToken token)
    {
        using var message = new HttpRequestMessage(method, target);
        return await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
    }

    private static bool IsRedirect(HttpResponseMessage response, out Uri location)
    {
        location = response.Headers.Location!;
        return (int)response.StatusCode is 301 or 302 or 303 or 307 or 308 && location is not null;
    }

    private static bool SameSite(Uri from, Uri to) =>
        string.Equals(from.Scheme, to.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && from.Port == to.Port;

    private async Task ReadAsync(HttpGetRequest request, HttpResponseMessage response, CancellationToken token)
    {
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

    private void Fail(HttpGetRequest request, int status, string? text, string error)
    {
        // The reason phrase is the server's own text.
        error = LogText.Clean(error, 500);
        _log.Warning($"HTTP {request.Method} {request.ShownUrl} failed: {error}");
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
            AllowAutoRedirect = false,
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
