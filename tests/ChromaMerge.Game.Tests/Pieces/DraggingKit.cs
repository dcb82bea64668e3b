using System.Numerics;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>Moves shapes the way a player does: through the pointer, frame by frame.</summary>
internal static class DraggingKit
{
    /// <summary>Frames after a press by which a held shape has grown and follows the pointer.</summary>
    public const int FramesToGrow = 10;

    /// <summary>Where the shape's origin stands when it is dropped with block 0 over <paramref name="cell"/>; the shape is not moved.</summary>
    public static Vector3 AnchorPosition(Tetrimo shape, GridPiece cell)
    {
        var (position, scale) = (shape.Transform.Position, shape.Transform.LocalScale);
        var at = PlacementChooser.PutAnchorOver(shape, cell);
        shape.Transform.Position = position;
        shape.Transform.LocalScale = scale;
        return at;
    }

    /// <summary>Presses on the shape and holds it with its origin over <paramref name="shapePosition"/>.</summary>
    public static void HoldOver(HeadlessGame game, Tetrimo shape, Vector3 shapePosition)
    {
        game.Host.PressAt(shape.Transform.Position);
        game.Step();
        game.Host.MoveToWorld(shapePosition - new Vector3(0f, shape.FollowLift, 0f));
        game.Step(FramesToGrow);
    }

    /// <summary>Drags the shape until block 0 is over <paramref name="cell"/> and releases it there.</summary>
    public static void Drop(HeadlessGame game, Tetrimo shape, GridPiece cell)
    {
        HoldOver(game, shape, AnchorPosition(shape, cell));
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
    }
}
