/*
 * Builds the share dialog's object tree and hands back its ShareDialog, still inactive. The canvas
 * root holds a dimming overlay and a card; the picture frame, message box, two status lines and
 * button hang from the card. The overlay and the button both close through dialog.Close, so the
 * component is added before either is wired. The finished parts are then assigned to the dialog,
 * whose Open fills them and turns the root on.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

/// <summary>Builds the share dialog over every screen: a card with the picture, the shared text, what happened to each, and Done.</summary>
public static class ShareDialogBuilder
{
    public const string Name = "ShareDialog";
    public const string DoneButtonName = "DoneButton";
    public const string OverlayName = "Overlay";
    public const string PictureName = "SharedPicture";

    /// <summary>Over the game's screens; below nothing but system dialogs.</summary>
    public const int SortingOrder = 90;

    public static ShareDialog Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = Canvas(world, Name, SortingOrder);
        // Stays inactive while the parts are made and wired; ShareDialog.Open turns it on, and
        // Close does nothing until then.
        root.SetActive(false);
        var dialog = root.AddComponent<ShareDialog>();

        // A click on the dimmed space around the card closes the dialog, as a share sheet does.
        var overlayObject = Fill(root, OverlayName);
        var overlay = Solid(overlayObject, UiPalette.Overlay);
        overlayObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = overlay;
            b.Transition = ButtonTransition.None;
        }).OnClick += dialog.Close;

        // The card reaches from 370 down to -370 around its centre: the title spans 346 to 298,
        // the frame 286 to -30, the message box -48 to -124, the status lines -136 to -234 and the
        // button -258 to -342. Resizing one part eats into these gaps.
        var panel = Element(root, "Panel", new Vector2(0f, 10f), new Vector2(470f, 740f));
        Sliced(panel, UiSprites.Panel, UiPalette.PopupCard);
        var title = Label(panel, "Title", ShareDialog.DefaultTitle, 34, UiPalette.Text, new Vector2(0f, 322f), new Vector2(430f, 48f),
            bold: true, shadow: true);

        var frame = Element(panel, "PictureFrame", new Vector2(0f, 128f), new Vector2(316f, 316f));
        Sliced(frame, UiSprites.Panel, UiPalette.CardInset, borderScale: 1.6f, blocksPointer: false);
        // A side of 292 within the frame's 316 leaves a rim of 12 all round.
        var picture = Element(frame, PictureName, Vector2.Zero, new Vector2(292f, 292f)).AddComponent<RawImage>(r => r.RaycastTarget = false);

        var box = Element(panel, "MessageBox", new Vector2(0f, -86f), new Vector2(420f, 76f));
        Sliced(box, UiSprites.Panel, UiPalette.CardInset, borderScale: 2.4f, blocksPointer: false);
        var message = Label(box, "Message", string.Empty, 18, UiPalette.Text, Vector2.Zero, new Vector2(400f, 68f));
        message.LineSpacing = 1.15f;

        var clipboard = Label(panel, "ClipboardLine", string.Empty, 19, UiPalette.SoundOn, new Vector2(0f, -150f), new Vector2(430f, 28f),
            bold: true);
        var saved = Label(panel, "PictureLine", string.Empty, 15, UiPalette.SoftText, new Vector2(0f, -202f), new Vector2(430f, 64f));
        saved.LineSpacing = 1.15f;

        var done = PillButton(panel, DoneButtonName, "DONE", UiPalette.Accent, new Vector2(0f, -300f), new Vector2(240f, 84f), 32, dialog.Close);
        // Over every screen, so Enter and Escape close it before anything below sees them.
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = SortingOrder;
            k.defaultButtons = [done];
            k.cancelButton = done;
        });

        dialog.window = panel.GetComponent<RectTransform>();
        dialog.backgroundOverlay = overlay;
        // ShareDialog skips a text or picture part that does not exist, so one left unassigned
        // here stays blank without an error.
        dialog.titleText = title;
        dialog.pictureFrame = frame;
        dialog.picture = picture;
        dialog.messageText = message;
        dialog.clipboardLine = clipboard;
        dialog.pictureLine = saved;
        return dialog;
    }
}
