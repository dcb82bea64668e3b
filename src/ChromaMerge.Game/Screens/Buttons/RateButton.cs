using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Asks the player to rate the game, through the rate manager.</summary>
public sealed class RateButton : Component, IClickHandler
{
    public void OnClick()
    {
        if (RateManager.instance.Exists())
            RateManager.instance.rateGame();
        else
            World.Log.Warning("No rate manager: the rate button does nothing.");
    }
}
