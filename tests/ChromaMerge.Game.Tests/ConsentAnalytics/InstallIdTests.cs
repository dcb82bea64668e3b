/*
 * Follows the install id through the consent answers sent with Answer, and through the log and the
 * wire when a report goes out. The first test feeds in a string of answers and compares the stored
 * preference with what the statistics sender holds; the second ends a game and compares the id in
 * the log lines with the one a loopback server received. Both read the sender through the shared
 * Stats instance, so the game must be created first.
 */
using ChromaMerge.Engine.Services;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The install id (the reports' gaid): made only for an answer that lets reports go, gone with a refusal, never logged whole.</summary>
public sealed class InstallIdTests
{
    /// <summary>
    /// Looks at the preference itself, so the check cannot bring an id into being.
    /// </summary>
    private static bool IdStored(HeadlessGame game) => game.Host.Services.Preferences.HasKey(StoredAdvertisingId.PreferenceKey);

    /// <summary>
    /// A letter is one analytics answer, y or n. For "yny" the first yes makes an id, the no drops
    /// it and the second yes makes another, which must differ.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("n", false)]
    [InlineData("y", true)]
    [InlineData("yn", false)]
    [InlineData("yny", true)]
    public void The_install_id_exists_only_while_the_last_analytics_answer_says_yes(string answers, bool stored)
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(30);
        string? first = null;
        foreach (var answer in answers)
        {
            Answer(game, ads: true, analytics: answer == 'y');
            game.Step(3);
            first ??= answer == 'y' ? game.Host.Services.Preferences.GetString(StoredAdvertisingId.PreferenceKey) : null;
        }

        Assert.Equal(stored, IdStored(game));
        Assert.Equal(stored, Stats._isGaidSet && Stats._gaid.Length > 0);
        // Once dropped, an id is never handed out again.
        if (stored && answers.Count(a => a == 'y') > 1)
            Assert.NotEqual(first, Stats._gaid);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Report_lines_show_only_the_first_four_characters_of_the_install_id(bool serviceSet)
    {
        using var server = new LoopbackStatsServer();
        using var game = new HeadlessGame(serviceSet ? WithStatistics(server.Root) : HeadlessGame.ShippedData, playAtLaunch: false);
        StartFromMenu(game);
        Answer(game, ads: false, analytics: true);
        game.Step(3);
        var id = Stats._gaid;
        Assert.True(id.Length > 8);

        Score.score = 40;
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step();
        if (serviceSet)
            Assert.True(StepUntil(game, () => game.Host.Log.Contains("= Request responce: ok")));

        var lines = game.Host.Log.Entries.Select(e => e.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains(id, StringComparison.Ordinal));
        var line = serviceSet ? "RequestString = " : "report dropped: ";
        Assert.Contains(lines, l => l.Contains(line, StringComparison.Ordinal) && l.Contains("&gaid=" + id[..4] + "…&score=40", StringComparison.Ordinal));
        // The log is shortened but the request is not: the one progress target carries the full
        // id.
        if (serviceSet)
            Assert.Contains($"gaid={id}&score=40", Assert.Single(server.Targets, t => t.StartsWith("/games/progress?", StringComparison.Ordinal)));
    }
}
