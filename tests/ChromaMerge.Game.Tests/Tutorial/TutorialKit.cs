using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests.Tutorial;

/// <summary>Walks the interactive tutorial the way a player follows it: along the hand's gestures and by tapping its messages.</summary>
internal static class TutorialKit
{
    /// <summary>Frames a placement (the glide onto the cells included) or a merge may take.</summary>
    public const int MoveFrames = 240;

    public static TutorialManager Manager => TutorialManager.instance ?? throw new InvalidOperationException("No tutorial manager.");

    public static InputHandler Input => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    public static TutorialHandMovement Gesture(int index) => Manager.handMovements[index];

    /// <summary>Presses where the gesture starts, moves the pointer to where it ends, and holds there until the shape is grown.</summary>
    public static void HoldAlong(HeadlessGame game, TutorialHandMovement gesture, Vector2? endOverride = null)
    {
        game.Host.PressAt(new Vector3(gesture.start, 0f));
        game.Step();
        game.Host.MoveToWorld(new Vector3(endOverride ?? gesture.end, 0f));
        game.Step(12);
    }

    /// <summary>Drags along the gesture, lets go, and waits until the move's routine has finished.</summary>
    public static void DragAlong(HeadlessGame game, TutorialHandMovement gesture, Vector2? endOverride = null)
    {
        HoldAlong(game, gesture, endOverride);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        Assert.True(game.Host.RunUntil(() => !Input.isDragging, MoveFrames), "the move did not finish");
        game.Step(2);
    }

    /// <summary>A tap in the middle of the screen, where a tap-to-continue message catches it.</summary>
    public static void Tap(HeadlessGame game)
    {
        var centre = new Vector2(game.World.ScreenWidth / 2f, game.World.ScreenHeight / 2f);
        game.Host.Press(centre);
        game.Step();
        game.Host.Release(centre);
        game.Step(2);
    }

    /// <summary>The message shown now (exactly one is active while the lesson runs).</summary>
    public static int ShownMessage()
    {
        var shown = Manager.tutorialMessages.Select((m, i) => (m, i)).Where(p => p.m.Object.ActiveInHierarchy).ToList();
        Assert.Single(shown);
        return shown[0].i;
    }

    /// <summary>Waits until message <paramref name="index"/> shows.</summary>
    public static void WaitForMessage(HeadlessGame game, int index) =>
        Assert.True(game.Host.RunUntil(() => Manager.tutorialMessages[index].Object.ActiveInHierarchy, MoveFrames),
            $"message {index} never showed");

    /// <summary>Colours of the blocks on the board by (row, column).</summary>
    public static Dictionary<(int Row, int Column), Engine.Rendering.Color> Blocks(Grid grid)
    {
        var blocks = new Dictionary<(int, int), Engine.Rendering.Color>();
        foreach (var cell in grid.gridPieces)
        {
            if (cell.placedTetrimoPiece.Exists())
                blocks[(cell.indexInColumn, cell.indexInRow)] = cell.placedTetrimoPiece.color;
        }

        return blocks;
    }

    public static bool Lit(GridPiece cell) => cell.highlightedSpriteRenderer.Object.ActiveSelf;
}
