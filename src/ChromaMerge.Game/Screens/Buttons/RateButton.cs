using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Asks the rating package to show its prompt.</summary>
public sealed class RateButton : Component, IClickHandler
{
    public void OnClick() => ScreenSeams.RateGame(World);
}
