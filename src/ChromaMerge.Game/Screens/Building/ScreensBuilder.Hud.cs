using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    /// <summary>Where the popup sits, from the top: in the strip between the scores and the board, covering neither.</summary>
    public static readonly Vector2 HighscorePopupPosition = new(0f, -124f);

    public static readonly Vector2 HighscorePopupSize = new(400f, 34f);

    /// <summary>The HUD across the top: the score counting up on the left, the best on the right.</summary>
    private static InGameGUI BuildHud(World world, ScreensSection screens, ScoreHandler? scoreHandler)
    {
        var root = Canvas(world, InGameGUIName, HudSortingOrder);
        root.SetActive(false);

        Label(root, "ScoreLabel", "SCORE", 18, UiPalette.SoftText, new Vector2(-120f, -36f), new Vector2(220f, 24f),
            TextAnchor.MiddleLeft, anchor: Top);
        var score = Label(root, "ScoreText", string.Empty, 48, UiPalette.Text, new Vector2(-120f, -78f), new Vector2(220f, 56f),
            TextAnchor.MiddleLeft, bold: true, anchor: Top, shadow: true);
        score.Object.AddComponent<ScoreText>(s => s.incrementDelay = screens.ScoreIncrementDelay);

        Label(root, "BestLabel", "BEST", 18, UiPalette.SoftText, new Vector2(120f, -36f), new Vector2(220f, 24f),
            TextAnchor.MiddleRight, anchor: Top);
        var best = Label(root, "HighscoreText", string.Empty, 36, UiPalette.Gold, new Vector2(120f, -76f), new Vector2(220f, 48f),
            TextAnchor.MiddleRight, bold: true, anchor: Top, shadow: true);
        best.Object.AddComponent<HighscoreText>(h => h.incrementDelay = screens.HighscoreIncrementDelay);

        BuildBombButton(root);
        BuildLandingPointsLine(root);
        BuildUndoButton(root);
        var popup = BuildHighscorePopup(root);
        if (scoreHandler is not null)
            scoreHandler.OnScoredHighscore += _ => popup.PopUp();
        var hud = root.AddComponent<InGameGUI>();
        var pause = BuildPauseButton(root, hud);
        BuildTutorialButton(root, hud.OnTutorialButtonClick);
        BuildNoMoreMovesPopup(root, screens);
        // Over everything else on the HUD, the pause button included.
        BuildTutorialPopup(root);
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = HudSortingOrder;
            k.cancelButton = pause;
            k.keysFirst = keys => KeyboardPlay.instance?.TakeKeys(keys);
            // Once the game is over the HUD is only a picture under the ending: the banner, the offer, the card.
            k.takesKeys = InGameGUI.IsInPlay;
        });
        return hud;
    }

    /// <summary>A round button between the score and the best, with the two bars of a pause sign.</summary>
    private static Button BuildPauseButton(SceneObject hud, InGameGUI gui)
    {
        var obj = Element(hud, PauseButtonName, new Vector2(0f, -62f), new Vector2(76f, 76f), anchor: Top);
        var face = Picture(obj, UiSprites.Circle, UiPalette.Secondary, blocksPointer: true);
        // The sign of x also picks the name. The bars let the pointer through, so a press on them
        // lands on the round face.
        foreach (var x in (ReadOnlySpan<float>)[-9f, 9f])
            Solid(Element(obj, x < 0f ? "BarLeft" : "BarRight", new Vector2(x, 0f), new Vector2(10f, 30f)), UiPalette.Text, blocksPointer: false);
        return AddButton(obj, face, gui.OnPauseButtonClick);
    }

    /// <summary>
    /// A gold-lit strip above the board, clear of every cell: it stands for seconds while play goes on. It lets
    /// presses through, so a record never gets in the way of play.
    /// </summary>
    private static HighscorePopup BuildHighscorePopup(SceneObject hud)
    {
        var size = HighscorePopupSize;
        var popup = Element(hud, HighscorePopupName, HighscorePopupPosition, size, anchor: Top);
        popup.SetActive(false);
        popup.AddComponent<CanvasGroup>(g =>
        {
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        Picture(Element(popup, "Glow", Vector2.Zero, size + new Vector2(120f, 40f)), UiSprites.Glow, UiPalette.Gold with { A = 0.45f });
        Sliced(Element(popup, "Rim", Vector2.Zero, size + new Vector2(6f, 6f)), UiSprites.Panel, UiPalette.Gold, borderScale: 0.4f, blocksPointer: false);
        Sliced(Element(popup, "Card", Vector2.Zero, size), UiSprites.Panel, UiPalette.PopupCard, borderScale: 0.4f, blocksPointer: false);
        Label(popup, "Title", "\u2605  NEW RECORD: YOU BEAT YOUR BEST  \u2605", 17, UiPalette.Gold, new Vector2(0f, 1f), size,
            bold: true, shadow: true);
        return popup.AddComponent<HighscorePopup>();
    }
}
