/*
 * Plays the same scripted moves with reduced motion off and on and compares what comes out.
 * MergeByKeys drives a keyboard drop and returns its length in frames, the score and the board,
 * which the first test compares between two runs. The second test drops a bomb and watches the
 * frames up to the blast for movement and flash. Both get their game from Started, which sets the
 * option before anything is drawn on the board.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Tests.Pieces;
using static ChromaMerge.Game.Tests.Board.BombKit;

namespace ChromaMerge.Game.Tests.Board;

/// <summary>Reduced motion: the same moves end in the same states, sooner, without the bomb's trembling and flash.</summary>
public sealed class ReducedMotionTests
{
    private static HeadlessGame Started(bool reduced)
    {
        var game = PieceKit.Started();
        AccessSettings.Set(game.World, AccessOption.ReduceMotion, reduced);
        return game;
    }

    // A merge of four: three blocks on the board and a two-block drop by the keys; frames until the move is done.
    private static (int Frames, int Score, string[] Board) MergeByKeys(bool reduced)
    {
        using var game = Started(reduced);
        // These two blocks and the two of the dropped shape make up the four points asserted
        // later.
        Draw(game, "........", "........", "........", "........", ".RR.....");
        PieceKit.Spawner.Reset(spawnNewTetrimos: false);
        PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, ["##"], null, PieceKit.Colour(PieceKit.Ruby)), null, null], willBeAnimated: false);
        game.Step();
        game.Host.PressKey(Engine.Input.Key.One);
        game.Step();
        game.Host.PressKey(Engine.Input.Key.Left);
        game.Step();
        game.Host.PressKey(Engine.Input.Key.Enter);
        var frames = 0;
        game.Step();
        // The cap ends a drag that never finishes; if neither run finished, both would count 600
        // and the strict comparison would fail.
        while (InputHandler.instance!.isDragging && frames < 600)
        {
            game.Step();
            frames++;
        }

        // Whatever the new set's slide takes, the end state is read once everything has settled.
        game.Step(120);
        // The values are read before the using disposes the game, and before a second run starts
        // its own.
        return (frames, ScoreHandler.instance!.score, Picture(game, 5));
    }

    [Fact]
    public void A_merge_ends_in_the_same_state_with_the_same_points_in_fewer_frames()
    {
        var normal = MergeByKeys(reduced: false);
        var calm = MergeByKeys(reduced: true);

        Assert.Equal(normal.Score, calm.Score);
        Assert.Equal(4, calm.Score);
        Assert.Equal(normal.Board, calm.Board);
        Assert.True(calm.Frames < normal.Frames, $"{calm.Frames} frames against {normal.Frames}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fuse_trembles_and_the_blast_flashes_only_without_reduced_motion(bool reduced)
    {
        using var game = Started(reduced);
        Draw(game, "RR......");
        var block = PieceKit.Cell(game, 0, 0).placedTetrimoPiece!;
        // Taken before the bomb is fetched, so a later difference counts as trembling.
        var rest = block.Transform.LocalPosition;
        var bomb = PressButton(game)!;
        HoldOver(game, bomb, 0, 0);
        Release(game);

        var moved = false;
        var flashed = false;
        for (var i = 0; i < FramesToBlast; i++)
        {
            game.Step();
            // The blast removes the block during this loop, so existence is checked before its
            // position is read.
            if (block.Exists() && block.Transform.LocalPosition != rest)
                moved = true;
            if (bomb.Exists() && bomb.Object.FindChild(BombTemplate.FlashName) is { ActiveSelf: true })
                flashed = true;
        }

        Assert.Equal(!reduced, moved);
        Assert.Equal(!reduced, flashed);
        Assert.Equal(["........"], Picture(game, 1));
    }
}
