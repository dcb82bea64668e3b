/*
 * Builds the two steps shown when a game runs out of moves: a "no more moves" banner inside the
 * HUD, and an offer to continue on a canvas of its own. Both start switched off and are returned
 * as components for other code to show. The banner's component receives the parts it animates,
 * while the offer's component exists before its buttons so that they can bind to it. The offer
 * card also holds a small drawn board that pictures the cleared middle.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string NoMoreMovesPopupName = "NoMoreMovesPopup";
    public const string NoMoreMovesBannerName = "NoMoreMovesBanner";
    public const string OneMoreChanceGUIName = "OneMoreChanceGUI";
    public const string ContinueButtonName = "ContinueButton";
    public const string NoThanksButtonName = "NoThanksButton";

    /// <summary>Over the HUD and its dimming popups, under the game-over screen it leads to.</summary>
    public const int OneMoreChanceSortingOrder = HudPopupSortingOrder + 1;

    /// <summary>The HUD's last child, so it covers the HUD's buttons too: a dimming overlay and the banner.</summary>
    private static NoMoreMovesPopUp BuildNoMoreMovesPopup(SceneObject hud, ScreensSection screens)
    {
        var popup = Fill(hud, NoMoreMovesPopupName);
        DrawOverTheBanner(popup);
        // Starts hidden; the component is added below while the popup is still off.
        popup.SetActive(false);
        var overlay = Fill(popup, "Overlay");
        Solid(overlay, UiPalette.Overlay.WithAlpha(0.6f));
        // The group sits on the overlay and not on the popup, so fading it leaves the banner, a
        // sibling, at full strength.
        var fade = overlay.AddComponent<CanvasGroup>();
        // The start position comes from the popup component itself, so the place where the banner
        // is built and the place it moves from can't drift apart.
        var banner = Element(popup, NoMoreMovesBannerName, NoMoreMovesPopUp.BannerStart, new Vector2(420f, 104f));
        Sliced(banner, UiSprites.Panel, UiPalette.Accent, blocksPointer: false);
        Label(banner, "Text", "NO MORE MOVES", 42, UiPalette.Text, new Vector2(0f, 2f), new Vector2(400f, 64f), bold: true, shadow: true);
        return popup.AddComponent<NoMoreMovesPopUp>(p =>
        {
            p.fadeInDuration = screens.NoMoreMovesFadeInDuration;
            p.backgroundOverlay = fade;
            p.noMoreMovesTextRect = banner.GetComponent<RectTransform>();
        });
    }

    /// <summary>
    /// A card over the dimmed board: a small board whose middle is empty shows what Continue does; No thanks
    /// goes on to the game-over screen.
    /// </summary>
    private static OneMoreChanceGUI BuildOneMoreChance(World world)
    {
        var root = Canvas(world, OneMoreChanceGUIName, OneMoreChanceSortingOrder);
        root.SetActive(false);
        // Added before the buttons because Continue and No thanks bind to this instance.
        var offer = root.AddComponent<OneMoreChanceGUI>();

        // Keeps presses off the board and the HUD while the offer waits.
        Solid(Fill(root, "Overlay"), UiPalette.Overlay.WithAlpha(0.2f));
        // The card's centre is raised by 20, and everything below is placed relative to that
        // centre, so moving the card moves all of its contents.
        var card = Element(root, "Card", new Vector2(0f, 20f), new Vector2(440f, 520f));
        Sliced(card, UiSprites.Panel, UiPalette.Card);
        Label(card, "Title", "ONE MORE CHANCE?", 34, UiPalette.Gold, new Vector2(0f, 210f), new Vector2(420f, 50f), bold: true, shadow: true);
        // The picture is 162 high and centred at 78, so it spans -3 to 159, between the title
        // above and the message below. A larger board would need both moved.
        BuildClearedBoardPicture(card, new Vector2(0f, 78f));
        // One sentence split by hand over two labels 28 apart, so a change of wording has to be
        // balanced across both.
        Label(card, "Message", "Watch a video to clear the middle", 21, UiPalette.SoftText, new Vector2(0f, -40f), new Vector2(420f, 30f));
        Label(card, "Message2", "of the board and keep playing.", 21, UiPalette.SoftText, new Vector2(0f, -68f), new Vector2(420f, 30f));

        var accept = PillButton(card, ContinueButtonName, "\u25B6  CONTINUE", UiPalette.Accent, new Vector2(0f, -138f), new Vector2(300f, 84f), 30,
            offer.OnOneMoreChanceButtonClick);
        var decline = PillButton(card, NoThanksButtonName, "No thanks", UiPalette.Secondary, new Vector2(0f, -222f), new Vector2(200f, 58f), 22,
            offer.OnGameOverButtonClick);
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = OneMoreChanceSortingOrder;
            // The default key action accepts the offer and cancel declines it, so backing out here
            // leads on to the end of the game, not back to play.
            k.defaultButtons = [accept];
            k.cancelButton = decline;
        });
        return offer;
    }

    /// <summary>A five-by-five board: jewel blocks on the outer ring, empty cells inside.</summary>
    private static void BuildClearedBoardPicture(SceneObject card, Vector2 centre)
    {
        const int Size = 5;
        const float Pitch = 30f;
        // Five pitches plus 12 gives 162. The outer cells end 73 from the centre and the frame at
        // 81, which leaves a margin of 8.
        var picture = Element(card, "ClearedBoard", centre, new Vector2(Size * Pitch + 12f, Size * Pitch + 12f));
        Sliced(picture, UiSprites.Panel, UiPalette.CardInset, borderScale: 0.8f, blocksPointer: false);
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                // True for the 16 cells on the edge and false for the 9 in the middle.
                var ring = r == 0 || c == 0 || r == Size - 1 || c == Size - 1;
                // Row 0 is at the top here, so y falls as r grows: 60, 30, 0, -30, -60. The logo
                // on the menu counts its rows upwards instead.
                var at = new Vector2((c - (Size - 1) / 2f) * Pitch, ((Size - 1) / 2f - r) * Pitch);
                // The step of 1 per row and 2 per column varies the colours around the ring. The
                // sum reaches 12 in the last corner, so the modulo keeps the index inside the
                // palette whatever its length, as long as it isn't empty.
                var colour = ring ? UiPalette.Jewels[(r + 2 * c) % UiPalette.Jewels.Count] : UiPalette.Secondary.WithAlpha(0.45f);
                Picture(Element(picture, $"Cell_{r}_{c}", at, new Vector2(Pitch - 4f, Pitch - 4f)), UiSprites.Block, colour);
            }
        }
    }
}
