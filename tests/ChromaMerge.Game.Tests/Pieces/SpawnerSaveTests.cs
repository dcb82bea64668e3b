/*
 * Checks that an offer of shapes survives being saved and restored, at three levels: the whole
 * spawner, one spawn point and one shape. The tests take a record with Serialize, change or
 * replace the live objects, feed the record to Deserialize and compare what is visible through
 * Look. The spawner's record also carries the set count, on which the allowed colours depend.
 * PieceKit.Spawner reads a static instance, so it has to be fetched again after a new game starts.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class SpawnerSaveTests
{
    /// <summary>
    /// Counts the log lines of either outcome of the game-over check, so an unchanged count shows
    /// that no check has reported.
    /// </summary>
    private static int CheckLines(HeadlessGame game) => game.Host.Log.Entries.Count(e =>
        e.Message is TetrimoSpawner.GameOverLine or TetrimoSpawner.GameCanContinueLine);

    /// <summary>What a player sees of one offered shape.</summary>
    private static object Look(Tetrimo shape) => new
    {
        Position = shape.Transform.Position,
        Scale = shape.Transform.LocalScale,
        Collider = shape.GetComponent<BoxCollider2D>()!.Size,
        Blocks = string.Join(";", shape.tetrimoPieces.Select(p =>
            $"{p.Transform.LocalPosition}|{p.Transform.LocalScale}|{p.color}|{p.SortingOrder}")),
    };

    [Fact]
    public void A_restored_offer_in_a_new_launch_keeps_spawns_colours_positions_and_sizes()
    {
        TetrimoSpawnerData saved;
        List<object> before;
        using (var first = PieceKit.Started())
        {
            var spawner = PieceKit.Spawner;
            spawner.spawns = 4;
            first.World.Destroy(spawner.spawnedTetrimos[1]!.Object); // the middle shape was placed
            saved = spawner.Serialize();
            // The looks are turned into values while the first game still exists, since its shapes
            // are gone once the block ends. Look returns an anonymous type, which compares by
            // value, so these can be matched with shapes of another world.
            before = [.. spawner.spawnedTetrimos.Where(s => s.Exists()).Select(s => Look(s!))];
        }

        using var second = PieceKit.Started();
        var restoredSpawner = PieceKit.Spawner;
        // Dealing the second game's own first set may already have logged checks, so only lines
        // added after this point count against the restore.
        var checks = CheckLines(second);
        restoredSpawner.Deserialize(saved);

        Assert.Equal(4, restoredSpawner.spawns);
        Assert.Equal([true, false, true], saved.tetrimoSpawnPoints.Select(p => p.isFilled));
        Assert.False(restoredSpawner.spawnedTetrimos[1].Exists());
        var restored = restoredSpawner.spawnedTetrimos.Where(s => s.Exists()).ToList();
        Assert.Equal(before, restored.Select(s => Look(s!)));
        // Visits indexes 0 and 2, the shapes still on offer; index 1 was destroyed before saving.
        for (var i = 0; i < 3; i += 2)
        {
            var shape = restoredSpawner.spawnedTetrimos[i]!;
            Assert.Same(restoredSpawner.tetrimoSpawnPoints[i], shape.assignedSpawnPoint);
            Assert.Same(shape, restoredSpawner.tetrimoSpawnPoints[i].assignedTetrimo);
            // A waiting shape is drawn smaller but must remember its board scale: with a factor of
            // 0.55, an original scale of 1 is shown as 0.55.
            Assert.True(Approx.Equal(shape.originalScale * second.Data.Spawner.ScaleFactorOnSpawnPoint, shape.Transform.LocalScale));
        }

        // No slide-in and no game-over check for a restored set.
        second.Step(40);
        Assert.Equal(before, restored.Select(s => Look(s!)));
        Assert.Equal(checks, CheckLines(second));
        Assert.False(restoredSpawner.HasToSpawnNewTetrimos());
    }

    [Fact]
    public void Colours_unlocked_before_the_save_stay_allowed_after_the_restore()
    {
        var data = HeadlessGame.ShippedData with
        {
            Spawner = HeadlessGame.ShippedData.Spawner with
            {
                Colors = [new ColorDefinition(PieceKit.Ruby, 0, 0, 1), new ColorDefinition(PieceKit.Emerald, 3, 3, 1)],
            },
        };
        using var game = PieceKit.Started(data);
        var spawner = PieceKit.Spawner;
        spawner.spawns = 3;
        var saved = spawner.Serialize();

        // Dealing a fresh offer drops the set count below Emerald's threshold of 3. Without this
        // step the restore could do nothing and the last assertion would still pass.
        spawner.Reset(spawnNewTetrimos: true);
        Assert.DoesNotContain(spawner.GetAllowedTetrimoColors(), c => c.color == PieceKit.Emerald);
        spawner.Deserialize(saved);

        Assert.Contains(spawner.GetAllowedTetrimoColors(), c => c.color == PieceKit.Emerald);
    }

    [Fact]
    public void A_shape_restored_from_its_record_matches_the_saved_one_and_gets_a_new_collider()
    {
        using var game = PieceKit.Started();
        var original = PieceKit.Shape(game, ["###", ".#."], null, PieceKit.Colour(PieceKit.Ruby), PieceKit.Colour(PieceKit.Amber));
        original.Transform.Position = new Vector3(1.25f, -2f, 0f);
        // Gives one block an order of its own, so a restore that applied a single order to the
        // whole shape would be noticed.
        original.tetrimoPieces[2].SortingOrder = 9;
        var saved = original.Serialize();

        var copy = TetrimoGenerator2.CreateEmptyTetrimo(game.World);
        copy.Deserialize(saved);

        Assert.Equal(Look(original), Look(copy));
        Assert.NotSame(original.GetComponent<BoxCollider2D>(), copy.GetComponent<BoxCollider2D>());
        Assert.True(Approx.Equal(saved.position, copy.Transform.Position));
    }

    /// <summary>
    /// The scene has three spawn points, so both no records and one too few must be refused, with
    /// the number found named in the message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_save_with_fewer_spawn_point_records_than_the_scene_fails_with_an_error(int records)
    {
        using var game = PieceKit.Started();
        var spawner = PieceKit.Spawner;
        var saved = spawner.Serialize();
        saved.tetrimoSpawnPoints = saved.tetrimoSpawnPoints[..records];

        var error = Assert.Throws<InvalidDataException>(() => spawner.Deserialize(saved));

        Assert.Contains($"{records} spawn point record(s)", error.Message);
    }

    [Fact]
    public void A_spawn_point_whose_shape_was_placed_is_saved_as_empty_with_a_zero_shape_record()
    {
        using var game = PieceKit.Started();
        var point = PieceKit.Spawner.tetrimoSpawnPoints[0];
        // Destroys the shape without telling the spawn point, as no call clears its assignment.
        // Serialize therefore has to notice that the shape no longer exists, and still write a
        // shape record, with no blocks and position zero.
        game.World.Destroy(point.assignedTetrimo!.Object);

        var saved = point.Serialize();

        Assert.False(saved.isFilled);
        Assert.Empty(saved.assiendTetrimo.tetrimoPieces);
        Assert.Equal(Vector3.Zero, saved.assiendTetrimo.position);
    }
}
