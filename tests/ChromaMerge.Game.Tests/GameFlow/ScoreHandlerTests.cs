/*
 * Checks the score handler alone in a bare headless world: how setting the score moves the high
 * score and the lifetime total, when the high score event is raised, and what reset and
 * Deserialize leave alone. The test framework builds the class anew for each test, so each has a
 * new handler and an empty event list.
 */
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Tests.GameFlow;

public sealed class ScoreHandlerTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly ScoreHandler _score;
    private readonly List<(int Score, int StoredHighScore)> _events = [];

    public ScoreHandlerTests()
    {
        _score = _host.World.CreateObject("ScoreHandler").AddComponent<ScoreHandler>();
        // The high score is read while the event is being raised, which shows whether the old
        // value is still stored at that moment.
        _score.OnScoredHighscore += s => _events.Add((s, _score.highScore));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_gain_on_a_new_device_raises_the_event_and_stores_the_high_score()
    {
        _score.score += 3;
        Assert.Equal([(3, 0)], _events);
        Assert.Equal(3, _score.highScore);
    }

    [Fact]
    public void The_high_score_follows_the_score_upward_but_the_event_fires_once_per_game_with_the_old_value_stored()
    {
        _score.highScore = 12;
        _score.score = 10;
        // 10 stays below the stored 12, 15 passes it and raises the event, and 18 only moves the
        // high score.
        _score.score += 5;
        _score.score += 3;
        Assert.Equal([(15, 12)], _events);
        Assert.Equal(18, _score.highScore);

        // A reset allows the event again, so 19 against the stored 18 raises a second one.
        _score.reset();
        _score.score = 19;
        Assert.Equal([(15, 12), (19, 18)], _events);
    }

    [Fact]
    public void The_lifetime_total_adds_points_gained_and_nothing_for_resets_restores_or_undos()
    {
        _score.score += 3;
        _score.score += 4;
        Assert.Equal(7, _score.lifeTimeScore);

        _score.reset();
        // The score rises from 0 to 7 here, but restored points were counted when they were
        // gained, so the total stays 7.
        _score.Deserialize(new ScoreHandlerData { score = 7 });
        Assert.Equal(7, _score.lifeTimeScore);

        _score.Deserialize(new ScoreHandlerData { score = 3 }); // an undo to a lower score
        Assert.Equal(3, _score.score);
        Assert.Equal(7, _score.lifeTimeScore);
        Assert.Equal(7, _score.highScore);
    }

    [Fact]
    public void Restoring_a_score_above_a_lost_high_score_raises_the_event_and_stores_it()
    {
        _score.reset();
        // The saved flag says the event was already raised in this game, yet it comes again
        // because the score is above the stored high score of 0.
        _score.Deserialize(new ScoreHandlerData { score = 40, highScoreScoredInThisSession = true });
        Assert.Equal([(40, 0)], _events);
        Assert.Equal(40, _score.highScore);
        Assert.True(_score.highscoreScoredInThisSession);
    }

    [Fact]
    public void Stored_values_survive_a_new_store_on_the_same_folder()
    {
        _score.score = 9;
        // Opened while the first world is still running, so the values must already be in the
        // folder and not wait for it to be disposed.
        using var again = new HeadlessWorld(dataFolder: _host.Services.Data.Path);
        var next = again.World.CreateObject("ScoreHandler").AddComponent<ScoreHandler>();
        Assert.Equal(9, next.highScore);
        Assert.Equal(9, next.lifeTimeScore);
        Assert.Equal(0, next.score);
    }

    [Fact]
    public void Serialize_keeps_the_score_and_the_per_game_flag()
    {
        _score.score = 5;
        var data = _score.Serialize();
        Assert.Equal(5, data.score);
        // The flag is set because 5 beats the empty store's high score of 0.
        Assert.True(data.highScoreScoredInThisSession);
    }
}
