using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// The score of the running game, and the values that outlive it: the high score, the lifetime total of
/// points gained and the special points, all in the preference store.
/// </summary>
public sealed class ScoreHandler : Component
{
    public const string HighScoreKey = "HIGHSCORE";
    public const string LifetimeScoreKey = "LIFETIMESCORE";
    public const string SpecialPointsKey = "SPECIALPOINTS";

    /// <summary>The best score of the daily challenges, kept apart from the normal game's.</summary>
    public const string DailyHighScoreKey = "dailyChallenge_HIGHSCORE";

    public static ScoreHandler? instance
    {
        get => WorldInstance<ScoreHandler>.Current;
        set => WorldInstance<ScoreHandler>.Current = value;
    }

    /// <summary>Where <see cref="highScore"/> is kept: the normal game's key, or the daily challenge's in one.</summary>
    public string highScoreKey = HighScoreKey;

    private int _score;
    private int _secondaryScore;

    /// <summary>True once the score has passed the stored high score in this game.</summary>
    public bool highscoreScoredInThisSession;

    /// <summary>Raised with the new score the first time in a game that it passes the stored high score.</summary>
    public event Action<int>? OnScoredHighscore;

    /// <summary>The score of the running game; every assignment runs the score update.</summary>
    public int score
    {
        get => _score;
        set => SetScore(value, countGain: true);
    }

    public int secondaryScore
    {
        get => _secondaryScore;
        set => _secondaryScore = value;
    }

    /// <summary>Points gained over every game on this device.</summary>
    public int lifeTimeScore
    {
        get => Preferences.GetCheckedInt(LifetimeScoreKey, 0, static v => v >= 0, "The lifetime score");
        set => Preferences.SetInt(LifetimeScoreKey, value);
    }

    public int highScore
    {
        get => Preferences.GetCheckedInt(highScoreKey, 0, static v => v >= 0, "The best score");
        set => Preferences.SetInt(highScoreKey, value);
    }

    public int specialPoints
    {
        get => Preferences.GetCheckedInt(SpecialPointsKey, 0, static v => v >= 0, "The special points");
        set => Preferences.SetInt(SpecialPointsKey, value);
    }

    private PreferenceStore Preferences => World.Services.Preferences;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<ScoreHandler>.Release(this);
    }

    /// <summary>A new game: score 0 and the per-game high-score flag cleared.</summary>
    public void reset()
    {
        score = 0;
        highscoreScoredInThisSession = false;
        _secondaryScore = 0;
    }

    public ScoreHandlerData Serialize() => new()
    {
        score = _score,
        highScoreScoredInThisSession = highscoreScoredInThisSession,
    };

    /// <summary>Restores a saved or undone score; points restored were counted when they were first gained.</summary>
    public void Deserialize(ScoreHandlerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetScore(data.score, countGain: false);
        highscoreScoredInThisSession = data.highScoreScoredInThisSession;
    }

    private void SetScore(int value, bool countGain)
    {
        var gain = (long)value - _score;
        _score = value;
        // The lifetime total sums points gained: a rise adds the rise; resets, restores and undos add nothing.
        if (countGain && gain > 0)
            lifeTimeScore = (int)Math.Min(int.MaxValue, lifeTimeScore + gain);
        if (_score <= highScore)
            return;
        if (!highscoreScoredInThisSession)
        {
            try
            {
                OnScoredHighscore?.Invoke(_score);
            }
            catch (Exception e)
            {
                World.Log.Error($"A new-high-score listener failed: {e}");
            }
        }

        highscoreScoredInThisSession = true;
        highScore = _score;
    }
}
