using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Opens <see cref="urlToOpen"/> in the desktop's browser (http and https only; the opener refuses the rest).</summary>
public sealed class UrlOpenButton : Component, IClickHandler
{
    public string urlToOpen = string.Empty;

    public void OnClick() => LinkOpener.Open(World, urlToOpen);
}
