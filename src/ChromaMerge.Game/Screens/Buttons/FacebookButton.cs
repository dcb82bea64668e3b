/*
 * Hands a configurable page address to LinkOpener when the button it is bound to is clicked.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Opens the game's community page.</summary>
public sealed class FacebookButton : Component, IClickHandler
{
    public string facebookPageUrl = string.Empty;

    public void OnClick() => LinkOpener.Open(World, facebookPageUrl);
}
