using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>A new game at once, in the same scene; the game in progress is not resumed.</summary>
public sealed class RestartButton : Component, IClickHandler
{
    public bool showInterstitial;

    public void OnClick()
    {
        if (ScreenSeams.IsInteractiveTutorialRunning(World))
            return;
        if (showInterstitial)
            ScreenSeams.ShowInterstitial(World, HomeButton.InterstitialShownLine);
        var manager = VeltraGameManager.instance;
        if (!manager.Exists())
        {
            World.Log.Warning("Restart pressed without a game manager.");
            return;
        }

        manager.HasToResumeGameState = false;
        manager.StartGame();
    }
}
