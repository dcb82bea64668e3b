using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Back to the main menu: the game in progress is not resumed, and the scene starts afresh.</summary>
public sealed class HomeButton : Component, IClickHandler
{
    public const string InterstitialShownLine = "Interstitial Shown";

    public bool showInterstitial;

    public void OnClick()
    {
        if (showInterstitial)
            ScreenSeams.ShowInterstitial(World, InterstitialShownLine);
        GUIManager.ShowMainMenuGUI();
        World.Scenes.Reload();
    }
}
