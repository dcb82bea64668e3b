/*
 * Follows the spawner's offer of three shapes through slide-in, the check whether the set still
 * fits the board, placement and reset. A new set starts SlideInDistance to the right of its spawn
 * points, stepping the game moves it in, and the check then logs GameCanContinueLine or
 * GameOverLine. PieceKit.Play leaves the shapes at the start of their slide, while after
 * PieceKit.Started the first set has already been checked. PieceKit.Spawner belongs to the running
 * game, so it is read after the start.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class TetrimoSpawnerTests
{
    /// <summary>
    /// Counts entries whose whole message equals the line, so a test can tell one check from a
    /// repeated one.
    /// </summary>
    private static int Lines(HeadlessGame game, string line) => game.Host.Log.Entries.Count(e => e.Message == line);

    private static float SpawnScale(HeadlessGame game) => game.Data.Spawner.ScaleFactorOnSpawnPoint;

    [Fact]
    public void A_new_match_offers_three_shapes_that_slide_in_from_the_right_one_after_the_other()
    {
        using var game = new HeadlessGame();
        PieceKit.Play(game);
        var spawner = PieceKit.Spawner;
        var shapes = spawner.GetCurrentSpawnedTetrimos();
        var points = spawner.tetrimoSpawnPoints;

        Assert.Equal(3, points.Length);
        Assert.Equal(1, spawner.spawns);
        Assert.All(shapes, s => Assert.True(s.Exists()));
        // No frame has run yet, so the shapes must still be at their starting places. Point and
        // shape refer to each other, and both directions have to agree.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(points[i], shapes[i]!.assignedSpawnPoint);
            Assert.Same(shapes[i], points[i].assignedTetrimo);
            var start = points[i].Transform.Position + new Vector3(TetrimoSpawner.SlideInDistance, 0f, 0f);
            Assert.True(Approx.Equal(start, shapes[i]!.Transform.Position), $"shape {i} starts at {shapes[i]!.Transform.Position}");
        }

        // The slides start in order: record the frame each shape first leaves its starting place.
        var started = new int?[3];
        // Stops as soon as the three starts are recorded, or after 60 frames, in which case a null
        // is left for the assertion below to catch.
        for (var frame = 1; frame <= 60 && started.Any(s => s is null); frame++)
        {
            game.Step();
            // The ??= keeps the first frame in which a shape has moved; until then the entry stays
            // null. The margin of 1e-4 keeps float rounding from passing for movement.
            for (var i = 0; i < 3; i++)
                started[i] ??= shapes[i]!.Transform.Position.X < points[i].Transform.Position.X + TetrimoSpawner.SlideInDistance - 1e-4f ? frame : null;
        }

        Assert.All(started, s => Assert.NotNull(s));
        Assert.True(started[0] < started[1] && started[1] < started[2], $"slides started at frames {string.Join(", ", started)}");
        Assert.True(game.Host.RunUntil(() => shapes.All(PieceKit.Settled), 60));
        Assert.All(shapes, s => Assert.True(Approx.Equal(s!.originalScale * SpawnScale(game), s.Transform.LocalScale)));
    }

    [Fact]
    public void The_set_is_checked_once_after_the_slide_in_and_the_game_goes_on_on_an_empty_board()
    {
        using var game = PieceKit.Started();

        // Exactly one line for three shapes shows that the check runs per set, not per shape.
        Assert.Equal(1, Lines(game, TetrimoSpawner.GameCanContinueLine));
        Assert.Equal(0, Lines(game, TetrimoSpawner.GameOverLine));
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
    }

    [Fact]
    public void A_new_set_in_which_nothing_fits_ends_the_game_right_after_the_slide_in_without_a_move()
    {
        using var game = PieceKit.Started();
        // Eight full rows of eight leave no free cell, so not even a single block could be placed.
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 8)]);
        var spawner = PieceKit.Spawner;

        // The reset offers a new set but does not judge it at once: the state is still game on the
        // next line and changes only while frames run.
        spawner.Reset(spawnNewTetrimos: true);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        var last = spawner.spawnedTetrimos[^1]!;

        Assert.True(game.Host.RunUntil(() => game.Manager.gameState == VeltraGameManager.GameState.gameover, 30));
        // The test runs as the last slide starts, so that shape is still on its way.
        Assert.False(PieceKit.Settled(last));
        Assert.Equal(1, Lines(game, TetrimoSpawner.GameOverLine));
    }

    [Fact]
    public void A_new_set_is_due_only_once_all_three_shapes_are_placed()
    {
        using var game = PieceKit.Started();
        var spawner = PieceKit.Spawner;
        var shapes = spawner.GetCurrentSpawnedTetrimos();

        // Asked once before and once after each removal, which gives four answers. No frame runs
        // in between, so a destroyed shape must count as gone immediately.
        var due = new List<bool> { spawner.HasToSpawnNewTetrimos() };
        foreach (var shape in shapes)
        {
            // Placing a shape destroys its container.
            game.World.Destroy(shape!.Object);
            due.Add(spawner.HasToSpawnNewTetrimos());
        }

        Assert.Equal([false, false, false, true], due);
        // The array keeps its three slots even when the shapes in them are gone, so its length
        // says nothing about whether a set is due.
        Assert.Equal(3, spawner.spawnedTetrimos.Length);
    }

    [Fact]
    public void Reset_empties_the_offer_and_counts_sets_from_zero_and_only_a_reset_that_asks_offers_again()
    {
        using var game = PieceKit.Started();
        var spawner = PieceKit.Spawner;
        var old = spawner.GetCurrentSpawnedTetrimos();
        // A value the game has not reached by itself, so that the zero below can only come from
        // the reset.
        spawner.spawns = 6;

        spawner.Reset(spawnNewTetrimos: false);

        Assert.All(old, s => Assert.False(s.Exists()));
        Assert.Equal(0, spawner.spawns);
        Assert.True(spawner.HasToSpawnNewTetrimos());

        spawner.Reset(spawnNewTetrimos: true);

        Assert.Equal(1, spawner.spawns);
        Assert.All(spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
        // The new offer must consist of new objects; a shape carried over from the old set would
        // show up in the intersection.
        Assert.Empty(spawner.spawnedTetrimos.Intersect(old));
    }

    [Fact]
    public void Every_new_shape_is_sized_by_the_board_and_waits_at_the_reduced_spawn_scale()
    {
        using var game = PieceKit.Started();
        var scale = game.Grid.gridConfiguration.gridPieceScale;

        // Two scales are kept apart: the blocks carry the board's piece scale, while the container
        // has an original scale of one and is shrunk at the spawn point. A waiting block therefore
        // appears at the product of the two.
        foreach (var shape in PieceKit.Spawner.spawnedTetrimos)
        {
            Assert.Equal(Vector3.One, shape!.originalScale);
            Assert.All(shape.tetrimoPieces, p => Assert.Equal(scale, p.Transform.LocalScale));
            Assert.True(Approx.Equal(new Vector3(SpawnScale(game)), shape.Transform.LocalScale));
        }
    }

    [Fact]
    public void Placing_a_set_with_an_empty_slot_keeps_that_spawn_point_as_it_was()
    {
        using var game = PieceKit.Started();
        var spawner = PieceKit.Spawner;
        var kept = spawner.spawnedTetrimos[1];
        var fresh = PieceKit.Shape(game, ["##"]);

        // A null entry means "leave this point alone", not "clear it". The call still counts as
        // one set, taking spawns from 1 to 2, and without animation the new shape is on its point
        // at once.
        spawner.SpawnNewTetrimos([fresh, null, null], willBeAnimated: false);

        Assert.Same(fresh, spawner.spawnedTetrimos[0]);
        Assert.Same(kept, spawner.spawnedTetrimos[1]);
        Assert.Same(kept, spawner.tetrimoSpawnPoints[1].assignedTetrimo);
        Assert.Equal(2, spawner.spawns);
        Assert.True(Approx.Equal(spawner.tetrimoSpawnPoints[0].Transform.Position, fresh.Transform.Position));
        // Empty slots must be passed as nulls: an array with one entry instead of three is
        // refused.
        Assert.Throws<ArgumentException>(() => spawner.SpawnNewTetrimos([fresh], willBeAnimated: false));
    }
}
