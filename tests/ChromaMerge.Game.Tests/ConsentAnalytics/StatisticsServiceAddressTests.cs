using ChromaMerge.Game.ConsentAnalytics;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

public sealed class StatisticsServiceAddressTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("https://stats.example.com", "https://stats.example.com/games/")]
    [InlineData("https://stats.example.com/", "https://stats.example.com/games/")]
    [InlineData(" https://stats.example.com:8443/forward ", "https://stats.example.com:8443/forward/games/")]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/games/")]
    [InlineData("http://127.8.9.10/", "http://127.8.9.10/games/")]
    [InlineData("http://localhost/", "http://localhost/games/")]
    [InlineData("http://[::1]:8080/", "http://[::1]:8080/games/")]
    public void An_accepted_root_becomes_the_reports_base_address(string root, string expected)
    {
        Assert.True(StatisticsServiceAddress.TryParse(root, out var address, out var problem), problem);
        Assert.Equal(expected, address);
    }

    [Theory]
    [InlineData("http://stats.example.com/", "must use https")]
    [InlineData("http://10.0.0.5/", "must use https")]
    [InlineData("ftp://stats.example.com/", "must be an absolute https address")]
    [InlineData("stats.example.com", "must be an absolute https address")]
    [InlineData("/games/", "must be an absolute https address")]
    [InlineData("https://user:secret@stats.example.com/", "must not carry a user name or password")]
    [InlineData("https://stats.example.com/?key=1", "must not have a query or a fragment")]
    [InlineData("https://stats.example.com/#top", "must not have a query or a fragment")]
    public void A_root_that_would_leak_or_break_the_reports_is_refused_with_the_reason(string root, string reason)
    {
        Assert.False(StatisticsServiceAddress.TryParse(root, out var address, out var problem));
        Assert.Equal("", address);
        Assert.StartsWith(reason, problem, StringComparison.Ordinal);
    }
}
