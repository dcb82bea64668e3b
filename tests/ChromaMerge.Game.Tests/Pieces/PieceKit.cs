using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>Shapes, colours and boards for the piece tests, built through the game's own generator and cells.</summary>
internal static class PieceKit
{
    public static readonly Color Ruby = Hex("#FF4F7B");
    public static readonly Color Amber = Hex("#FFB43C");
    public static readonly Color Sapphire = Hex("#4A9BFF");
    public static readonly Color Emerald = Hex("#3EDC8A");

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));

    public static TetrimoConfiguration Definition(params string[] rows) =>
        new() { name = string.Join("/", rows), spawnProbability = 1f, tetrimoConfiguration = InspectorTetrimo.FromRows(rows) };

    public static TetrimoColor Colour(Color color, int weight = 1, int firstGames = 0, int later = 0) =>
        new() { color = color, spawnProbability = weight, minPlacementToSpawnOnFirstTwoGames = firstGames, minPlacementToSpawn = later };

    /// <summary>A shape built by the generator at the board's cell scale (or <paramref name="scale"/>).</summary>
    public static Tetrimo Shape(HeadlessGame game, string[] rows, Vector3? scale = null, params TetrimoColor[] colours) =>
        new TetrimoGenerator2(game.World).GenerateTetrimoByConfiguration(
            Definition(rows), colours.Length > 0 ? colours : [Colour(Ruby)], scale ?? game.Grid.gridConfiguration.gridPieceScale);

    public static TetrimoSpawner Spawner => TetrimoSpawner.instance ?? throw new InvalidOperationException("No spawner.");

    /// <summary>A started match whose first set has settled at the spawn points.</summary>
    public static HeadlessGame Started(SceneData? data = null, int persistentMatches = 0, bool backgroundWrites = false, string? dataFolder = null)
    {
        var game = new HeadlessGame(data, beforeLoad: host =>
            host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, persistentMatches),
            dataFolder: dataFolder, backgroundWrites: backgroundWrites);
        Play(game);
        if (!game.Host.RunUntil(() => Spawner.spawnedTetrimos.All(Settled), 120))
            throw new InvalidOperationException("The first set did not settle.");
        return game;
    }

    /// <summary>Runs the launch and presses Play the way the main menu does, unless the launch started a game itself.</summary>
    public static void Play(HeadlessGame game)
    {
        game.Step();
        if (game.Manager.gameState != VeltraGameManager.GameState.game)
            game.Manager.StartGame();
    }

    public static bool Settled(Tetrimo? shape) =>
        shape is { assignedSpawnPoint: { } point }
        && Vector3.DistanceSquared(shape.Transform.Position, point.Transform.Position) < 1e-10f;

    /// <summary>Replaces the offer with the given shapes (null leaves a spawn point empty), placed without sliding.</summary>
    public static void Offer(HeadlessGame game, params string[]?[] shapes)
    {
        Spawner.Reset(spawnNewTetrimos: false);
        var built = new Tetrimo?[Spawner.tetrimoSpawnPoints.Length];
        for (var i = 0; i < shapes.Length; i++)
            built[i] = shapes[i] is { } rows ? Shape(game, rows) : null;
        Spawner.SpawnNewTetrimos(built, willBeAnimated: false);
    }

    /// <summary>Puts a new block of <paramref name="color"/> in cell (row, column).</summary>
    public static TetrimoPiece Place(HeadlessGame game, int row, int column, Color? color = null)
    {
        var template = game.World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        var piece = TetrimoGenerator2.CopyBlock(game.World, template);
        var cell = Cell(game, row, column);
        piece.Transform.LocalScale = game.Grid.gridConfiguration.gridPieceScale;
        piece.Transform.Position = cell.Transform.Position;
        piece.color = color ?? Sapphire;
        piece.parentGridPiece = cell;
        cell.SetFace(piece);
        return piece;
    }

    /// <summary>Fills every cell except those drawn as '.' in <paramref name="board"/> (one string per row, '#' filled).</summary>
    public static void Fill(HeadlessGame game, params string[] board)
    {
        for (var r = 0; r < board.Length; r++)
        {
            for (var c = 0; c < board[r].Length; c++)
            {
                if (board[r][c] == '#')
                    Place(game, r, c);
            }
        }
    }

    public static GridPiece Cell(HeadlessGame game, int row, int column) =>
        game.Grid.gridPieces[row * game.Grid.gridConfiguration.columns + column];
}
