/*
 * Checks which URLs may be handed to the system and how a refusal or a failure to open is
 * reported. IsAllowed is tested directly, then through both openers, which must refuse with false
 * and a warning that names the URL. The last test swaps the opener program for simple commands, so
 * the asynchronous result can be checked without launching a browser.
 */
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/path?q=1&r=2#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("mailto:someone@example.com?subject=Hi", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.com", false)]
    [InlineData("http://", false)]
    [InlineData("mailto:", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,<b>hi</b>", false)]
    [InlineData("--help", false)]
    [InlineData("x; rm -rf ~", false)]
    public void Only_absolute_http_https_and_mailto_urls_are_allowed(string? url, bool allowed)
    {
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url));
    }

    [Fact]
    public void DesktopUrlOpener_refuses_a_file_url_with_a_warning_instead_of_starting_anything()
    {
        var log = new MemoryLogSink();

        Assert.False(new DesktopUrlOpener(log).Open("file:///etc/passwd"));
        Assert.True(log.Contains(LogLevel.Warning, "file:///etc/passwd"));
    }

    [Fact]
    public void NullUrlOpener_logs_allowed_urls_and_refuses_what_the_desktop_refuses()
    {
        var log = new MemoryLogSink();
        var opener = new NullUrlOpener(log);

        // This opener returns true after only logging the URL, so callers take the same path as
        // after a real opening.
        Assert.True(opener.Open("https://example.com/rate"));
        Assert.False(opener.Open("javascript:alert(1)"));

        Assert.True(log.Contains(LogLevel.Info, "Open URL: https://example.com/rate"));
        Assert.True(log.Contains(LogLevel.Warning, "javascript:alert(1)"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("chromamerge-no-such-opener", false)]
    public async Task An_opener_that_cannot_start_or_gives_up_is_reported_as_failed(string program, bool succeeded)
    {
        var log = new MemoryLogSink();

        // On Unix "true" exits with 0 and "false" with 1, and the third name matches no program,
        // so the cases cover success, a failing exit code and a failed start.
        var opening = new DesktopUrlOpener(log, program).Start("https://chromamerge.example/");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Start returns before the outcome is known, so the test polls. The 30-second limit turns
        // a hang into a failed assertion on IsDone.
        while (!opening.IsDone && DateTime.UtcNow < deadline)
            await Task.Delay(10);

        Assert.True(opening.IsDone);
        Assert.Equal(succeeded, opening.Succeeded);
        // The message is tied to the outcome both ways: a failure must log it and a success must
        // not.
        Assert.Equal(succeeded, !log.Entries.Any(e => e.Message.StartsWith("Cannot open 'https://chromamerge.example/'", StringComparison.Ordinal)));
    }
}
