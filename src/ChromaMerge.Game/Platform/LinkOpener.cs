using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The game's links (contact, community, website, rate): opened by the desktop's opener, and where the machine has
/// none that starts, shown in a message box whose Copy button puts the address on the clipboard.
/// </summary>
public static class LinkOpener
{
    public const string Title = "Open this link yourself";
    public const string CopyAction = "Copy";
    public const string CloseAction = "Close";
    public const string CopiedLine = "Link: the address was copied to the clipboard.";
    public const string ClipboardFailedTitle = "The clipboard could not be reached";

    /// <summary>
    /// Opens <paramref name="url"/>; when the opener cannot start, or gives up soon after (no browser, no mail
    /// program), the message box shows the address instead.
    /// </summary>
    public static void Open(World world, string url)
    {
        ArgumentNullException.ThrowIfNull(world);
        var opening = world.Services.Urls.Start(url);
        // A link the opener refuses on its own terms (not http, https or mailto) is not the player's to open either.
        if (opening is { IsDone: true, Succeeded: true } || !DesktopUrlOpener.IsAllowed(url))
            return;
        if (opening.IsDone)
        {
            ShowAddress(world, url);
            return;
        }

        world.CreateObject(nameof(LinkWatch)).AddComponent<LinkWatch>().Follow(opening, url);
    }

    internal static void ShowAddress(World world, string url)
    {
        var address = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? url["mailto:".Length..] : url;
        var what = address.Length == url.Length ? "this address in your browser" : "a mail to this address";
        new PopupDialog(Title, $"No program on this computer could open the link. Open {what}:\n{address}")
            .AddAction(CloseAction)
            .AddAction(CopyAction, () => Copy(world, address), isDefault: true)
            .Show();
    }

    private static void Copy(World world, string address)
    {
        if (Clipboard.Of(world).SetText(address))
        {
            world.Log.Info(CopiedLine);
            return;
        }

        world.Log.Warning("Link: the clipboard could not be reached.");
        new PopupDialog(ClipboardFailedTitle, address).AddAction("Ok").Show();
    }
}
