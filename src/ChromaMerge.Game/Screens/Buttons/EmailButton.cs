using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Opens a mail draft to <see cref="emailAddress"/> in the desktop's mail program.</summary>
public sealed class EmailButton : Component, IClickHandler
{
    public string emailAddress = string.Empty;

    public void OnClick() => LinkOpener.Open(World, "mailto:" + emailAddress);
}
