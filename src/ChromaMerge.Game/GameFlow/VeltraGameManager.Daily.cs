using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Buttons;

namespace ChromaMerge.Game.GameFlow;

public sealed partial class VeltraGameManager
{
    /// <summary>1 while the last game started was a daily challenge: a launch takes that one up first.</summary>
    public const string LastPlayedDailyKey = "dailyChallenge_lastPlayed";

    /// <summary>Today's challenge day, by the UTC clock.</summary>
    public int Today => DailyDay.Of(World.Services.Utc.UtcNow);

    /// <summary>Starts today's daily challenge, or resumes it when one of today's was left unfinished.</summary>
    public void StartDaily()
    {
        slot = SaveSlot.Daily(Today);
        StartGame();
    }

    /// <summary>Starts (or resumes) the normal game.</summary>
    public void StartNormalGame()
    {
        slot = SaveSlot.Normal;
        StartGame();
    }

    /// <summary>Back on the menu no game runs: what it shows (the best score) is the normal game's.</summary>
    public void LeaveSlot() => slot = SaveSlot.Normal;

    // The slot the launch resumes: the daily challenge left unfinished today, when it was the last game played,
    // else the normal game when one waits.
    private bool TakeUpLastPlayedSlot()
    {
        if (Preferences.GetInt(LastPlayedDailyKey, 0) != 0)
        {
            slot = SaveSlot.Daily(Today);
            if (HasToResumeGameState)
                return true;
        }

        slot = SaveSlot.Normal;
        return HasToResumeGameState;
    }

    // A new daily challenge is always today's, even on a restart after midnight; one to resume is its own day's.
    // The score handler keeps the slot's best.
    private void PrepareSlot()
    {
        if (slot.IsDaily && slot.Day != Today && !HasToResumeGameState)
            slot = SaveSlot.Daily(Today);
        Preferences.SetInt(LastPlayedDailyKey, slot.IsDaily ? 1 : 0);
        if (ScoreHandler.instance.Exists())
            ScoreHandler.instance.highScoreKey = slot.IsDaily ? ScoreHandler.DailyHighScoreKey : ScoreHandler.HighScoreKey;
    }

    // Once the match has the HUD up.
    private void ShowSlotButtons()
    {
        // Undo costs a video, and videos do not come to every player alike: the daily goes without.
        if (InGameGUI.instance.Exists() && InGameGUI.instance.GetComponentInChildren<UndoButton>(includeInactive: true) is { } undo)
            undo.Object.SetActive(!slot.IsDaily);
    }

    // Every finished game goes into the records, a daily challenge's under its day; a match continued after its game
    // over replaces its record when it ends again. A failure costs the record only.
    private void RecordFinishedGame()
    {
        try
        {
            var score = ScoreHandler.instance.Exists() ? ScoreHandler.instance.score : 0;
            var match = MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
            var record = new GameRecord(slot.Day, score, match?.mergesCount ?? 0, match?.largestMerge ?? 0,
                match?.elapsedTimeSinceStart ?? 0, World.Services.Utc.UtcNow, match?.id ?? 0);
            PlayRecords.Of(World).Add(record);
        }
        catch (Exception e)
        {
            World.Log.Error($"The finished game was not recorded: {e.Message}");
        }
    }
}
