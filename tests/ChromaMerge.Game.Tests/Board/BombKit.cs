using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Board;

/// <summary>Boards drawn as text, and the bomb pressed, dragged and let go through the pointer as a player does.</summary>
internal static class BombKit
{
    /// <summary>Frames from the release to well past the explosion's removal of the blocks.</summary>
    public const int FramesToBlast = (int)((BombAnimation.FuseSeconds + 0.2f) * 60f);

    private static readonly Dictionary<char, Color> Colours = new()
    {
        ['R'] = PieceKit.Ruby, ['A'] = PieceKit.Amber, ['S'] = PieceKit.Sapphire, ['E'] = PieceKit.Emerald,
    };

    /// <summary>Puts blocks on the board from rows of R, A, S, E ('.' empty), row 0 first, and lets them have their first frame.</summary>
    public static void Draw(HeadlessGame game, params string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (Colours.TryGetValue(rows[r][c], out var colour))
                    PieceKit.Place(game, r, c, colour);
            }
        }

        game.Step();
    }

    /// <summary>The first <paramref name="count"/> rows as drawn by <see cref="Draw"/>: a letter per block by its colour, 'K' for black, '.' empty.</summary>
    public static string[] Picture(HeadlessGame game, int count)
    {
        var rows = new string[count];
        for (var r = 0; r < count; r++)
        {
            var chars = new char[game.Grid.gridConfiguration.columns];
            for (var c = 0; c < chars.Length; c++)
            {
                var block = PieceKit.Cell(game, r, c).placedTetrimoPiece;
                chars[c] = !block.Exists() ? '.'
                    : Approx.Equal(block.color, Color.Black) ? 'K'
                    : Colours.First(kv => Approx.Equal(kv.Value, block.color)).Key;
            }

            rows[r] = new string(chars);
        }

        return rows;
    }

    /// <summary>Presses the HUD's bomb button and returns the bomb that is out.</summary>
    public static Bomb? PressButton(HeadlessGame game)
    {
        ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.BombButtonName);
        return game.Controller.spawnedBomb;
    }

    /// <summary>Presses on the bomb and drags it until its centre is over the cell (row, column); holds it there.</summary>
    public static void HoldOver(HeadlessGame game, Bomb bomb, int row, int column)
    {
        game.Host.PressAt(bomb.Transform.Position);
        game.Step();
        MoveOver(game, row, column);
    }

    /// <summary>Moves the held bomb's centre over the cell (row, column); the bomb hangs above the pointer.</summary>
    public static void MoveOver(HeadlessGame game, int row, int column)
    {
        game.Host.MoveToWorld(PieceKit.Cell(game, row, column).Transform.Position - new Vector3(0f, Bomb.FollowLift, 0f));
        game.Step();
    }

    public static void Release(HeadlessGame game)
    {
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
    }
}
