/*
 * Builds the game-over canvas, switched off at first, and hands its changeable parts to a
 * GameOverGUI component. BuildGameOver lays the card out from top to bottom and calls a helper for
 * each optional part: the daily figures, the new-best badge and the rank line. Those parts start
 * hidden, while the ordinary best score starts visible. Several of them share a place on the card
 * with another part, so moving one means checking its counterpart. StatColumn, shared with the
 * daily window, makes the daily figures.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens.Buttons;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    /// <summary>A card over the dimmed board: the final score, the best, the board picture, share, restart, menu and Play.</summary>
    private static GameOverGUI BuildGameOver(World world, ScreensSection screens)
    {
        var root = Canvas(world, GameOverGUIName, GameOverSortingOrder);
        root.SetActive(false);
        // Added before the card because Share and Play are given this component's methods as
        // handlers, and the helpers fill in its fields.
        var screen = root.AddComponent<GameOverGUI>();

        Solid(Fill(root, "Overlay"), UiPalette.Overlay);
        var card = Element(root, "Card", new Vector2(0f, 6f), new Vector2(460f, 744f));
        Sliced(card, UiSprites.Panel, UiPalette.Card);

        screen.titleText = Label(card, "Title", GameOverGUI.GameOverTitle, 42, UiPalette.Text, new Vector2(0f, 312f), new Vector2(420f, 56f),
            bold: true, shadow: true);
        // The screen receives the caption's object, not its text, so the whole caption can be
        // switched. The new-best badge is centred at 254, almost on this caption's 256, so the two
        // should not show together.
        screen.scoreCaption = Label(card, "ScoreLabel", "SCORE", 18, UiPalette.SoftText, new Vector2(0f, 256f), new Vector2(300f, 24f)).Object;
        var score = Label(card, "FinalScoreText", string.Empty, 68, UiPalette.Text, new Vector2(0f, 208f), new Vector2(420f, 78f),
            bold: true, shadow: true);
        // The screen gets no reference to this text. The ScoreText on the same object is set up
        // with a constant delay, whereas the best score below takes its delay from the screens
        // settings.
        score.Object.AddComponent<ScoreText>(s => s.incrementDelay = FinalScoreIncrementDelay);
        // Shares the height 137 with the daily columns, which are wider and would cover it if both
        // were visible.
        var normal = Element(card, "NormalInfo", new Vector2(0f, 137f), new Vector2(300f, 60f));
        Label(normal, "BestLabel", "BEST", 16, UiPalette.SoftText, new Vector2(0f, 15f), new Vector2(300f, 22f));
        var best = Label(normal, "BestText", string.Empty, 30, UiPalette.Gold, new Vector2(0f, -15f), new Vector2(300f, 40f),
            bold: true, shadow: true);
        best.Object.AddComponent<HighscoreText>(h => h.incrementDelay = screens.HighscoreIncrementDelay);
        screen.normalInfo = normal;
        BuildDailyInfo(card, screen);
        BuildNewBestBadge(card, screen);

        // The frame is 300 wide and the picture 272, which leaves a 14-unit border on each side.
        var frame = Element(card, "PreviewFrame", new Vector2(0f, -50f), new Vector2(300f, 300f));
        Sliced(frame, UiSprites.Panel, UiPalette.CardInset, borderScale: 1.6f, blocksPointer: false);
        screen.screenshotPreviewImage = Element(frame, PreviewName, Vector2.Zero, new Vector2(272f, 272f))
            .AddComponent<RawImage>(r => r.RaycastTarget = false);
        BuildRankLine(frame);

        // Three buttons 132 wide at a spacing of 140 leave 8 units between them. Share calls the
        // screen directly, while Restart and Menu name a button component and pass a callback that
        // sets it up.
        PillButton(card, ShareButtonName, "SHARE", UiPalette.Secondary, new Vector2(-140f, -244f), new Vector2(132f, 62f), 19,
            screen.OnShareButtonClick);
        PillButton<RestartButton>(card, RestartButtonName, "RESTART", UiPalette.Secondary, new Vector2(0f, -244f), new Vector2(132f, 62f), 19,
            r => r.showInterstitial = true);
        PillButton<HomeButton>(card, HomeButtonName, "MENU", UiPalette.Secondary, new Vector2(140f, -244f), new Vector2(132f, 62f), 19,
            h => h.showInterstitial = true);

        var play = PillButton(card, PlayButtonName, "\u25B6  PLAY", UiPalette.Accent, new Vector2(0f, -322f), new Vector2(280f, 80f), 34,
            screen.OnPlayButtonClick);
        // Play is the sole default button, and no cancel button is set.
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = GameOverSortingOrder;
            k.defaultButtons = [play];
        });
        return screen;
    }

    public const string RankBadgeName = "RankBadge";

    /// <summary>A caption along the foot of the board picture, there only while a rank is known.</summary>
    private static void BuildRankLine(SceneObject frame)
    {
        // The picture reaches 136 below the frame's centre. A badge 40 tall centred at -116 ends
        // at that same -136, flush with the picture's foot.
        var badge = Element(frame, RankBadgeName, new Vector2(0f, -116f), new Vector2(272f, 40f));
        Solid(badge, UiPalette.Overlay, blocksPointer: false);
        var label = Label(badge, "RankText", string.Empty, 19, UiPalette.Gold, Vector2.Zero, new Vector2(260f, 34f), bold: true, shadow: true);
        badge.SetActive(false);
        // The component goes on the frame, not on the badge, so that hiding the badge does not
        // switch off the component that holds it.
        frame.AddComponent<GameOverRank>(r =>
        {
            r.badge = badge;
            r.label = label;
        });
    }

    /// <summary>Under the title the day; in the best score's place the day's result and best and the streak.</summary>
    private static void BuildDailyInfo(SceneObject card, GameOverGUI screen)
    {
        // Centred on the card and as tall as it, so the offsets below read as card coordinates and
        // can be compared with those in BuildGameOver.
        var info = Element(card, "DailyInfo", Vector2.Zero, new Vector2(440f, 744f));
        info.SetActive(false);
        // At 283 the day fits between the title at 312 and the score caption at 256.
        screen.dailyDayText = Label(info, "Day", string.Empty, 17, UiPalette.Gold, new Vector2(0f, 283f), new Vector2(420f, 24f), bold: true);
        // Size 24 instead of StatColumn's default 30. The captions land at 157 and the values at
        // 127, around the centre of the best score they replace.
        screen.dailyResultText = StatColumn(info, "Result", "DAY'S RESULT", new Vector2(-140f, 137f), 24, UiPalette.Text);
        screen.dailyBestText = StatColumn(info, "DayBest", "DAY'S BEST", new Vector2(0f, 137f), 24, UiPalette.Gold);
        screen.dailyStreakText = StatColumn(info, "Streak", "STREAK", new Vector2(140f, 137f), 24, UiPalette.Text);
        screen.dailyInfo = info;
    }

    /// <summary>A gold tag over the score in place of its caption when the game set a new best: a star and words, not its colour alone.</summary>
    private static void BuildNewBestBadge(SceneObject card, GameOverGUI screen)
    {
        // Both the badge and the caption it replaces are handed over as objects, so a swap is one
        // switched on and the other off.
        var badge = Element(card, "NewBestBadge", new Vector2(0f, 254f), new Vector2(176f, 34f));
        badge.SetActive(false);
        Sliced(badge, UiSprites.Button, UiPalette.Gold, borderScale: 2.4f, blocksPointer: false);
        Label(badge, "Label", "\u2605 NEW BEST \u2605", 17, UiPalette.CardInset, new Vector2(0f, 2f), new Vector2(176f, 30f), bold: true);
        screen.newBestBadge = badge;
    }
}
