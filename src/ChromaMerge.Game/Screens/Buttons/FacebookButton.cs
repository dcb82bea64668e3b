/*
 * A click passes the component's public address field, exactly as it then stands, to the world's
 * URL service.
 */
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Opens the game's community page.</summary>
public sealed class FacebookButton : Component, IClickHandler
{
    public string facebookPageUrl = string.Empty;

    public void OnClick() => World.Services.Urls.Open(facebookPageUrl);
}
