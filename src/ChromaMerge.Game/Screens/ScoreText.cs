using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Screens;

/// <summary>The running score as a quick count; hidden, it forgets what it showed and counts from 0 again.</summary>
public sealed class ScoreText : CountingText
{
    protected override void OnEnable() => StartRoutine(UpdateText());

    protected override void OnDisable()
    {
        StopAllRoutines();
        scoreToShow = 0;
    }

    /// <summary>Jumps to the current score at once (a new or resumed game).</summary>
    public void SetTextToCurrentScore()
    {
        if (ScoreHandler.instance.Exists())
            scoreToShow = ScoreHandler.instance.score;
    }

    protected override bool TryGetTarget(out long target)
    {
        var handler = ScoreHandler.instance;
        target = handler.Exists() ? handler.score : 0;
        return handler.Exists();
    }
}
