using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The high score. It counts only until its object is first deactivated: the count starts once, in the
/// first frame; every later activation shows the stored high score at once.
/// </summary>
public sealed class HighscoreText : CountingText
{
    protected override void OnFirstFrame() => StartRoutine(UpdateText());

    protected override void OnEnable()
    {
        if (ScoreHandler.instance.Exists())
            scoreToShow = ScoreHandler.instance.highScore;
    }

    protected override bool TryGetTarget(out long target)
    {
        var handler = ScoreHandler.instance;
        // Without a handler the number stays where it is.
        target = handler.Exists() ? handler.highScore : scoreToShow;
        return true;
    }
}
