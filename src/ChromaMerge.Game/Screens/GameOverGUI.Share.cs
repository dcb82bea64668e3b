using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Game.Screens;

public sealed partial class GameOverGUI
{
    /// <summary>The share-redirect endpoint's host and path, ending in "/redirect?score="; set by the scene.</summary>
    public string shareRedirectLink = string.Empty;

    /// <summary>Shares the final score's link (and, on the desktop, the sticker picture).</summary>
    public void OnShareButtonClick()
    {
        // A daily challenge shares its short text result; the normal game its link.
        if (VeltraGameManager.instance is { slot.Day: var day and not 0 })
        {
            ShareDaily(day);
            return;
        }

        if (shareRedirectLink.Length == 0)
        {
            World.Log.Warning("No share link is set: the score is not shared.");
            return;
        }

        var score = ScoreHandler.instance.Exists() ? ScoreHandler.instance.score : 0;
        ScoreShare.Share(World, shareRedirectLink, score);
    }
}
