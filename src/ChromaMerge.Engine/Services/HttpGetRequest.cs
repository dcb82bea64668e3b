namespace ChromaMerge.Engine.Services;

/// <summary>
/// One GET in flight. Poll <see cref="IsDone"/> from the main thread; once it is true the other
/// properties are final. Before that they read as "no answer yet" (false, 0, null).
/// </summary>
public sealed class HttpGetRequest
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Outcome? _outcome;

    internal HttpGetRequest(string url, string? shownAs = null, string method = "GET")
    {
        Url = url;
        ShownUrl = shownAs ?? url;
        Method = method;
    }

    public string Url { get; }

    /// <summary>"GET", or "DELETE" for <see cref="IHttpGet.Delete"/>.</summary>
    public string Method { get; }

    /// <summary>The URL as log lines show it.</summary>
    public string ShownUrl { get; }

    public bool IsDone => Volatile.Read(ref _outcome) is not null;

    /// <summary>True for a 2xx answer whose body was read in full.</summary>
    public bool Succeeded => Volatile.Read(ref _outcome)?.Succeeded ?? false;

    /// <summary>The HTTP status, or 0 if no answer came (refused URL, network error, timeout).</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.StatusCode ?? 0;

    /// <summary>The body as text whenever one was read, also for error statuses; otherwise null.</summary>
    public string? Text => Volatile.Read(ref _outcome)?.Text;

    /// <summary>Why the request failed, for the log; null on success.</summary>
    public string? Error => Volatile.Read(ref _outcome)?.Error;

    /// <summary>Completes with the request; for tests and tools. Game code polls <see cref="IsDone"/>.</summary>
    internal Task Completion => _completion.Task;

    internal static HttpGetRequest Failed(string url, string error, string? shownAs = null, string method = "GET")
    {
        var request = new HttpGetRequest(url, shownAs, method);
        request.Fail(0, null, error);
        return request;
    }

    internal void Succeed(int statusCode, string text) => Finish(new Outcome(true, statusCode, text, null));

    internal void Fail(int statusCode, string? text, string error) => Finish(new Outcome(false, statusCode, text, error));

    private void Finish(Outcome outcome)
    {
        // First answer wins; publishing one immutable object keeps the fields consistent for the reader.
        if (Interlocked.CompareExchange(ref _outcome, outcome, null) is null)
            _completion.TrySetResult();
    }

    private sealed record Outcome(bool Succeeded, int StatusCode, string? Text, string? Error);
}
