namespace ChromaMerge.Engine.Services;

/// <summary>
/// HTTP GET that never blocks the frame loop. <see cref="Get"/> returns at once; the request runs on a
/// worker and the main thread polls <see cref="HttpGetRequest.IsDone"/> each frame (a routine can wait
/// until it is true). No callbacks, so no game code ever runs off the main thread.
/// </summary>
public interface IHttpGet
{
    /// <param name="url">An absolute http or https URL; anything else completes at once as failed.</param>
    /// <param name="timeout">Positive; covers connecting, headers and the whole body.</param>
    /// <param name="shownAs">The URL as log lines show it (with its secrets cut); the URL itself when null.</param>
    HttpGetRequest Get(string url, TimeSpan timeout, string? shownAs = null);

    /// <summary>A DELETE of <paramref name="url"/>, with the same rules, limits and answer as <see cref="Get"/>.</summary>
    HttpGetRequest Delete(string url, TimeSpan timeout, string? shownAs = null);

    /// <summary>Requests sent and not answered yet.</summary>
    int InFlight { get; }

    /// <summary>Completes once every request sent so far has its answer (or its failure); for the app's quit, never the frame.</summary>
    Task WhenIdle();
}
