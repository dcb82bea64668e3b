/*
 * Exercises the HTTP client against a real listener on the loopback address, so status codes,
 * headers, redirects and stalls travel over actual sockets. A test starts a server with a handler,
 * sends a request, awaits its Completion and then reads the outcome from the request object.
 * Failures on the way are reported there as an error text, and awaiting Completion does not throw
 * for them; only a bad timeout throws from the call itself. The server runs handlers on pool
 * threads, so state they share with a test is a concurrent queue, an interlocked counter or a task
 * source.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class HttpClientGetTests
{
    /// <summary>
    /// Far longer than a loopback answer takes, so that a slow machine does not turn a passing test
    /// into a timeout.
    /// </summary>
    private static readonly TimeSpan _generous = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log holds only that
    /// case's entries.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    [Fact]
    public async Task A_200_answer_succeeds_with_its_body_as_text()
    {
        using var server = LoopbackServer.Start(context => LoopbackServer.Respond(context, 200, "hello ✓", "text/plain; charset=utf-8"));

        var request = new HttpClientGet(_log).Get(server.Url("/hello"), _generous);
        await request.Completion;

        Assert.True(request.IsDone);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello ✓", request.Text);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(400, false)]
    public async Task A_delete_goes_out_as_DELETE_and_its_answer_reads_as_a_GET_answer_does(int status, bool succeeds)
    {
        // Filled on a pool thread by the handler and read by the test. Assert.Single below also
        // shows that the request was sent just once.
        var methods = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = LoopbackServer.Start(context =>
        {
            methods.Enqueue(context.Request.HttpMethod);
            return LoopbackServer.Respond(context, status, "{\"deleted\":2}", "application/json");
        });

        var request = new HttpClientGet(_log).Delete(server.Url("/games/player?gaid=x"), _generous);
        await request.Completion;

        Assert.Equal("DELETE", Assert.Single(methods));
        Assert.Equal("DELETE", request.Method);
        Assert.Equal(succeeds, request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("{\"deleted\":2}", request.Text);
    }

    [Fact]
    public async Task Get_returns_before_the_server_answers_so_the_frame_loop_never_waits()
    {
        // Holds the handler back until the test lets it go. Running continuations asynchronously
        // keeps SetResult from running the rest of the handler on the test's own thread.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LoopbackServer.Start(async context =>
        {
            await answer.Task;
            await LoopbackServer.Respond(context, 200, "late");
        });

        var request = new HttpClientGet(_log).Get(server.Url("/slow"), _generous);

        // These checks cannot race with the answer, because the handler is still waiting. They
        // also fix what a pending request reads as: status 0 and no text.
        Assert.False(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Text);

        answer.SetResult();
        await request.Completion;

        Assert.True(request.Succeeded);
        Assert.Equal("late", request.Text);
    }

    [Fact]
    public async Task A_404_fails_with_its_status_and_keeps_the_body()
    {
        using var server = LoopbackServer.Start(context => LoopbackServer.Respond(context, 404, "no such thing"));

        var request = new HttpClientGet(_log).Get(server.Url("/missing"), _generous);
        await request.Completion;

        Assert.False(request.Succeeded);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such thing", request.Text);
        Assert.Contains("404", request.Error, StringComparison.Ordinal);
        Assert.True(_log.Contains(LogLevel.Warning, "404"));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_once_the_timeout_passes()
    {
        // The connection is accepted but the handler's task never completes, so only the client's
        // timeout can end the request.
        using var server = LoopbackServer.Start(_ => new TaskCompletionSource().Task);

        var request = new HttpClientGet(_log).Get(server.Url("/hang"), TimeSpan.FromMilliseconds(200));
        await request.Completion;

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        // The limit is shown in seconds: 200 ms reads as 0.2 s.
        Assert.Contains("no answer within 0.2 s", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_closed_port_fails_with_an_error_instead_of_hanging()
    {
        // FreePort has already released the port it returns, so nothing should be listening there.
        // The wording of the error is left open, as it comes from the platform.
        var request = new HttpClientGet(_log).Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/", _generous);
        await request.Completion;

        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_the_size_cap_is_refused_with_or_without_a_length_header(bool chunked)
    {
        using var server = LoopbackServer.Start(context =>
        {
            // Must be set before Respond, which leaves out the length header for a chunked answer.
            // The client then cannot refuse by the header and has to count the bytes it reads; 17
            // is one over the cap of 16.
            context.Response.SendChunked = chunked;
            return LoopbackServer.Respond(context, 200, new string('x', 17));
        });

        var request = new HttpClientGet(_log, maxResponseBytes: 16).Get(server.Url("/big"), _generous);
        await request.Completion;

        Assert.False(request.Succeeded);
        Assert.Null(request.Text);
        Assert.Contains("16 bytes", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_exactly_at_the_size_cap_is_accepted()
    {
        // The cap is inclusive: 16 bytes pass where 17 are refused.
        using var server = LoopbackServer.Start(context => LoopbackServer.Respond(context, 200, new string('x', 16)));

        var request = new HttpClientGet(_log, maxResponseBytes: 16).Get(server.Url("/fits"), _generous);
        await request.Completion;

        Assert.True(request.Succeeded);
        Assert.Equal(16, request.Text?.Length);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    public void A_url_that_is_not_http_or_https_fails_at_once_without_a_request(string url)
    {
        // Nothing is awaited, so the refusal has to happen inside Get. Parsing alone would not be
        // enough: on Unix, .NET reads a rooted path such as /relative/path as an absolute file
        // URI, so the scheme must be checked too.
        var request = new HttpClientGet(_log).Get(url, _generous);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.NotNull(request.Error);
        Assert.True(_log.Contains(LogLevel.Warning, url));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_timeout_that_is_not_positive_is_a_caller_error(int milliseconds)
    {
        var get = new HttpClientGet(_log);

        // Thrown by Get itself and not reported through a request, unlike a bad URL.
        Assert.Throws<ArgumentOutOfRangeException>(() => get.Get("http://127.0.0.1/", TimeSpan.FromMilliseconds(milliseconds)));
    }

    [Fact]
    public async Task A_redirect_to_the_same_scheme_host_and_port_is_followed()
    {
        // The Location header is relative, so the client must resolve it against the first URL.
        // The second answer echoes path and query to show that both arrived.
        using var server = LoopbackServer.Start(context => context.Request.Url!.AbsolutePath == "/old"
            ? Redirect(context, "/new?x=1")
            : LoopbackServer.Respond(context, 200, "moved " + context.Request.Url.PathAndQuery));

        var request = new HttpClientGet(_log).Get(server.Url("/old"), _generous);
        await request.Completion;

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("moved /new?x=1", request.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{other}/steal")]
    [InlineData("http://localhost:{port}/steal")]
    [InlineData("https://127.0.0.1:{port}/steal")]
    public async Task A_redirect_to_another_scheme_host_or_port_is_not_followed(string location)
    {
        // Counts what reaches the other port, while stolen counts calls to /steal on the
        // redirecting server. Both are raised on pool threads, hence Interlocked.
        var elsewhere = 0;
        using var other = LoopbackServer.Start(context =>
        {
            Interlocked.Increment(ref elsewhere);
            return LoopbackServer.Respond(context, 200, "stolen");
        });
        var stolen = 0;
        using var server = LoopbackServer.Start(context =>
        {
            if (context.Request.Url!.AbsolutePath == "/steal")
                Interlocked.Increment(ref stolen);
            // Ports are known only at run time, so the inline data carries placeholders. The
            // server's own port is taken from the incoming request, because the server variable is
            // not yet assigned where this lambda is written.
            return Redirect(context, location.Replace("{other}", other.Port.ToString(), StringComparison.Ordinal)
                .Replace("{port}", context.Request.Url.Port.ToString(), StringComparison.Ordinal));
        });

        // The URL carries an id and a separate text is given for display; the last assertion
        // checks that no log entry contains the id.
        var request = new HttpClientGet(_log).Get(server.Url("/games/progress?gaid=secret-id"), _generous, "shown-url");
        await request.Completion;

        Assert.False(request.Succeeded);
        // The refused redirect's own status is kept, so a caller can tell it from a request that
        // got no answer, which reads 0.
        Assert.Equal(302, request.StatusCode);
        Assert.Contains("not followed", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, elsewhere);
        Assert.Equal(0, stolen);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret-id", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Requests_still_on_their_way_can_be_waited_for_and_a_stalled_one_is_given_up()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = LoopbackServer.Start(async context =>
        {
            // A wait of its own is needed, because release is already set by the time /stall is
            // requested and would let it through.
            if (context.Request.Url!.AbsolutePath == "/stall")
                await Task.Delay(Timeout.Infinite);
            await release.Task;
            await LoopbackServer.Respond(context, 200, "late");
        });
        var get = new HttpClientGet(_log);
        Assert.True(get.WhenIdle().IsCompleted);

        var slow = get.Get(server.Url("/slow"), _generous);
        // Taken while the request is under way, this task must complete once it ends. Success is
        // checked right after it, so the result has to be in place before the client counts as
        // idle.
        var idle = get.WhenIdle();
        Assert.False(idle.IsCompleted);
        release.SetResult();
        await idle;
        Assert.True(slow.Succeeded);

        var stalled = get.Get(server.Url("/stall"), _generous);
        // WhenIdle has no time limit, so the caller bounds the wait with WhenAny. Giving up
        // cancels nothing: the request's own 30 s limit is far off after 300 ms, so it is still
        // counted as in flight.
        await Task.WhenAny(get.WhenIdle(), Task.Delay(TimeSpan.FromMilliseconds(300)));
        Assert.False(stalled.IsDone);
        Assert.False(get.WhenIdle().IsCompleted);
        Assert.Equal(1, get.InFlight);
    }

    private static Task Redirect(HttpListenerContext context, string location)
    {
        // The explicit zero length marks an empty body, and Close sends the answer. All of it is
        // synchronous; the completed task only fits the handler's signature.
        context.Response.StatusCode = 302;
        context.Response.RedirectLocation = location;
        context.Response.ContentLength64 = 0;
        context.Response.Close();
        return Task.CompletedTask;
    }

    /// <summary>A real HTTP server on 127.0.0.1 that hands each request to a handler.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener;
        private readonly Func<HttpListenerContext, Task> _handler;

        private LoopbackServer(HttpListener listener, int port, Func<HttpListenerContext, Task> handler)
        {
            _listener = listener;
            _handler = handler;
            Port = port;
            // Starts last, as the loop reads the fields set above and needs a listener that is
            // already started. The task is not kept: closing the listener ends it.
            _ = Task.Run(AcceptLoopAsync);
        }

        public int Port { get; }

        public static LoopbackServer Start(Func<HttpListenerContext, Task> handler)
        {
            // HttpListener cannot pick its own port; take a free one and retry if someone grabs it first.
            for (var attempt = 0; ; attempt++)
            {
                var port = FreePort();
                var listener = new HttpListener();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                try
                {
                    listener.Start();
                    return new LoopbackServer(listener, port, handler);
                }
                catch (HttpListenerException) when (attempt < 10)
                {
                    // Attempts 0 to 9 are retried with a new port and a new listener; an eleventh
                    // failure passes the filter and reaches the test.
                    listener.Close();
                }
            }
        }

        public static int FreePort()
        {
            // Port 0 lets the system choose, and the choice can be read only between Start and
            // Stop. Afterwards another process may take the port, so the result is a likely free
            // port, not a reserved one.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        /// <summary>
        /// The path must begin with a slash, as it follows the port directly.
        /// </summary>
        public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

        public static async Task Respond(HttpListenerContext context, int status, string body, string contentType = "text/plain")
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            // The length counts bytes, not characters: "hello ✓" has 7 characters but 9 bytes in
            // UTF-8. Status and headers have to be set before the first write, which sends them.
            if (!context.Response.SendChunked)
                context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }

        public void Dispose()
        {
            // Makes the pending GetContextAsync throw, which ends the accept loop. Handlers still
            // running are not waited for, so one that never finishes does not hold up the test's
            // end.
            _listener.Close();
        }

        private async Task AcceptLoopAsync()
        {
            while (true)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // Handled apart from the loop, so that a handler which waits or hangs does not
                // keep the next request from being accepted.
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await _handler(context);
                    }
                    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
                    {
                        // The client gave up (a timeout test) or the server closed.
                    }
                });
            }
        }
    }
}
