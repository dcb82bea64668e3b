using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// A saved game one move from its end, written by the game itself into a data folder: every cell but the
/// bottom-left one holds a block, in two colours that never touch their own (nothing links or merges), and the
/// offer is a single block that fits only there beside two pairs that fit nowhere (and that cannot merge by themselves). The next launch resumes it,
/// with the score given (nothing on the board scores, so it is also the game's final score).
/// </summary>
internal static class LastMoveSave
{
    /// <summary>The board's two colours, and the single block's.</summary>
    public static readonly string[] Checker = ["#FF4F7B", "#FFB43C"];
    public const string Single = "#4A9BFF";

    /// <summary>
    /// Writes the save; returns the world points of the single block's spawn point and of the free cell, and how
    /// far above the pointer the pairs hang when held.
    /// </summary>
    /// <param name="daily">Writes the daily challenge of <paramref name="utcNow"/>'s day instead of a normal game.</param>
    /// <param name="utcNow">The game's calendar while it writes; null is the real clock's time.</param>
    public static (Vector3 From, Vector3 To, float PairLift) Write(string dataFolder, SceneData data, int score = 0, bool daily = false, DateTime? utcNow = null)
    {
        using var host = new HeadlessWorld(dataFolder);
        if (daily || utcNow is not null)
            host.Services.ManualClock!.UtcNow = utcNow ?? DateTime.UtcNow;
        ChromaMergeGame.Install(host.World, data);
        host.World.Scenes.LoadNow(GameScene.Name);
        host.Step();
        var manager = VeltraGameManager.instance ?? throw new InvalidOperationException("No game manager.");
        if (daily)
            manager.StartDaily();
        else
            manager.StartGame();
        host.Step(120);

        var grid = Grid.instance ?? throw new InvalidOperationException("No board.");
        var cells = grid.gridPieces.OrderBy(c => c.Transform.Position.Y).ThenBy(c => c.Transform.Position.X).ToList();
        var free = cells[0];
        var template = host.World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        var columns = grid.gridConfiguration.columns;
        for (var i = 1; i < cells.Count; i++)
        {
            var cell = cells[i];
            var p = cell.Transform.Position;
            var piece = TetrimoGenerator2.CopyBlock(host.World, template);
            piece.Transform.LocalScale = grid.gridConfiguration.gridPieceScale;
            piece.Transform.Position = p;
            piece.color = Colour(Checker[(i / columns + i % columns) & 1]);
            piece.parentGridPiece = cell;
            cell.SetFace(piece);
        }

        var spawner = TetrimoSpawner.instance ?? throw new InvalidOperationException("No spawner.");
        spawner.Reset(spawnNewTetrimos: false);
        var generator = new TetrimoGenerator2(host.World);
        Tetrimo Shape(string[] rows) => generator.GenerateTetrimoByConfiguration(
            new TetrimoConfiguration { name = string.Join("/", rows), spawnProbability = 1f, tetrimoConfiguration = InspectorTetrimo.FromRows(rows) },
            [new TetrimoColor { color = Colour(Single), spawnProbability = 1 }], grid.gridConfiguration.gridPieceScale);
        spawner.SpawnNewTetrimos([Shape(["#"]), Shape(["##"]), Shape(["##"])], willBeAnimated: false);
        host.Step();

        if (score > 0)
            (ScoreHandler.instance ?? throw new InvalidOperationException("No score handler.")).score = score;
        GameSerializer.SaveCurrentStateToFile();
        manager.HasToResumeGameState = true;
        return (spawner.tetrimoSpawnPoints[0].Transform.Position, free.Transform.Position, spawner.spawnedTetrimos[1]!.FollowLift);
    }

    private static Color Colour(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));
}
