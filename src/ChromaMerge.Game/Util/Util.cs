using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Util;

/// <summary>
/// Small shared helpers. Inside the game's namespaces the name <c>Util</c> means this folder's namespace, so
/// callers import the helpers with <c>using static ChromaMerge.Game.Util.Util;</c>.
/// </summary>
public static class Util
{
    public const string OkActionTitle = "Ok";

    /// <summary>A message box with one "Ok" button; the button and a dismissal only close it.</summary>
    public static void ShowPopUp(string title, string dialogmessage) =>
        new PopupDialog(title, dialogmessage).AddAction(OkActionTitle).Show();
}
