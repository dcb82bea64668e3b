/*
 * Checks the settable reachability answer exactly, and the one taken from the real network only
 * for answering steadily.
 */
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class ReachabilityTests
{
    [Fact]
    public void FixedReachability_answers_what_it_was_told_and_can_go_offline()
    {
        var reachability = new FixedReachability(true);
        Assert.True(reachability.IsInternetReachable);

        reachability.IsInternetReachable = false;

        Assert.False(reachability.IsInternetReachable);
    }

    [Fact]
    public void NetworkReachability_answers_without_throwing()
    {
        var reachability = new NetworkReachability();

        // The value depends on the machine running the test, so it is compared with a second read
        // instead of a fixed answer.
        var first = reachability.IsInternetReachable;

        Assert.Equal(first, reachability.IsInternetReachable);
    }
}
