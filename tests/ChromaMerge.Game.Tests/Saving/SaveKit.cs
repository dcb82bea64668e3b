using System.Globalization;
using System.Numerics;
using System.Text;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>Launches of the real game scene over one data folder, and a picture of everything a save must keep.</summary>
internal static class SaveKit
{
    public static readonly Color Ruby = Hex("#FF4F7B");
    public static readonly Color Amber = Hex("#FFB43C");
    public static readonly Color Sapphire = Hex("#4A9BFF");

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));

    public static Grid Grid => Grid.instance ?? throw new InvalidOperationException("No board.");

    public static TetrimoSpawner Spawner => TetrimoSpawner.instance ?? throw new InvalidOperationException("No spawner.");

    public static MatchController Controller => MatchController.instance ?? throw new InvalidOperationException("No match controller.");

    public static ScoreHandler Score => ScoreHandler.instance ?? throw new InvalidOperationException("No score handler.");

    public static VeltraGameManager Manager => VeltraGameManager.instance ?? throw new InvalidOperationException("No game manager.");

    /// <summary>Puts a new block of <paramref name="color"/> in cell (row, column), as a placed shape leaves it.</summary>
    public static TetrimoPiece Place(World world, int row, int column, Color color)
    {
        var template = world.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        var piece = TetrimoGenerator2.CopyBlock(world, template);
        var cell = Grid.gridPieces[row * Grid.gridConfiguration.columns + column];
        piece.Transform.LocalScale = Grid.gridConfiguration.gridPieceScale;
        piece.Transform.Position = cell.Transform.Position;
        piece.color = color;
        cell.SetFace(piece);
        new TetrimoInterlocker().InterlockTetrimoPieceWithAdiacentPieceOfTheSameColor(piece);
        return piece;
    }

    /// <summary>
    /// A game worth saving: blocks of three colours (some linked), one offered shape placed, and every counter
    /// away from its starting value.
    /// </summary>
    public static void PlaySomeGame(World world)
    {
        Place(world, 0, 0, Ruby);
        Place(world, 0, 1, Ruby);
        Place(world, 1, 1, Ruby);
        Place(world, 3, 4, Amber);
        Place(world, 3, 5, Sapphire);
        Place(world, 7, 7, Amber);
        world.Destroy(Spawner.spawnedTetrimos[1]!.Object);
        Spawner.spawns = 5;
        Score.score = 37;
        var match = Controller.currentMatch!;
        match.id = 1_700_000_123; // not this launch's clock, so a resume that keeps its own id shows
        match.bombsCount = 1;
        match.elapsedTimeSinceStart = 123;
        match.oneMoreChanceUsed = true;
    }

    /// <summary>Everything of the game that a save and a resume must keep, as text to compare.</summary>
    public static string Picture()
    {
        var text = new StringBuilder();
        foreach (var cell in Grid.gridPieces)
        {
            if (cell.placedTetrimoPiece is not { } block || !block.Exists())
                continue;
            var links = string.Concat(block.interlocks.interlocks.Select(l => l.Active ? "1" : "0"));
            text.AppendLine(CultureInfo.InvariantCulture, $"cell {cell.indexInColumn},{cell.indexInRow}: {Block(block)} links {links}");
        }

        for (var i = 0; i < Spawner.spawnedTetrimos.Length; i++)
        {
            if (Spawner.spawnedTetrimos[i] is not { } shape || !shape.Exists())
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"spawn {i}: empty");
                continue;
            }

            text.AppendLine(CultureInfo.InvariantCulture, $"spawn {i}: at {Bits(shape.Transform.Position)} scale {Bits(shape.Transform.LocalScale)}");
            foreach (var block in shape.tetrimoPieces)
                text.AppendLine(CultureInfo.InvariantCulture, $"  {Block(block)}");
        }

        var match = Controller.currentMatch!;
        text.AppendLine(CultureInfo.InvariantCulture, $"spawns {Spawner.spawns} score {Score.score} record {Score.highscoreScoredInThisSession}");
        text.AppendLine(CultureInfo.InvariantCulture, $"match {match.id} seconds {match.elapsedTimeSinceStart} bombs {match.bombsCount} moves {match.movesCount} chance {match.oneMoreChanceUsed}");
        return text.ToString();
    }

    private static string Block(TetrimoPiece block) =>
        $"{Bits(block.Transform.LocalPosition)} {Bits(block.Transform.LocalScale)} {Bits(block.color)} #{block.SortingOrder}";

    // Exact bits, so a value that reads back one ulp off is caught.
    private static string Bits(Vector3 v) => $"({Hex(v.X)} {Hex(v.Y)} {Hex(v.Z)})";

    private static string Bits(Color c) => $"rgba({Hex(c.R)} {Hex(c.G)} {Hex(c.B)} {Hex(c.A)})";

    private static string Hex(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);
}
