/*
 * Follows a shape from press to release and checks its size, position and drawing order along the
 * way. Each test offers one shape at the first spawn point, works the pointer through the host,
 * and steps the game a set number of frames before it reads the shape. Growing after a press and
 * flying back after a bad release each take a tenth of a second, so the tests look in the middle
 * of that time and again at its end. The later tests interrupt one movement with the other and
 * check that the new one starts from the shape's present state.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>
/// Frame counts stand for time here: at 1/60 s a frame, three frames are halfway through a 0.1 s
/// movement and six complete it. Counts of 8 or 10 leave some slack, and a change of frame time or
/// duration would upset them all.
/// </summary>
public sealed class DraggingPickUpTests
{
    /// <summary>A settled match whose first spawn point holds <paramref name="rows"/>.</summary>
    private static (HeadlessGame Game, Tetrimo Shape) Offered(params string[] rows)
    {
        // The caller owns the game and must dispose of it. The two nulls leave the other spawn
        // points without a shape, so index 0 holds the one under test.
        var game = PieceKit.Started();
        PieceKit.Offer(game, rows, null, null);
        return (game, PieceKit.Spawner.spawnedTetrimos[0]!);
    }

    /// <summary>
    /// Reads the pointer back through the camera, so an expected position includes whatever the way
    /// from world to screen does to the coordinates.
    /// </summary>
    private static Vector2 PointerWorld(HeadlessGame game) =>
        Camera.Main(game.World)!.ScreenToWorld(game.World.Pointer.ScreenPosition);

    [Fact]
    public void A_picked_up_shape_grows_to_full_size_within_a_tenth_of_a_second_and_not_at_once()
    {
        var (game, shape) = Offered("##", "#.");
        using var _ = game;
        var waiting = shape.Transform.LocalScale;

        game.Host.PressAt(shape.Transform.Position);
        game.Step(3);
        var midway = shape.Transform.LocalScale;
        game.Step(3); // six frames of 1/60 s make 0.1 s

        // Strictly between both sizes: this rules out a jump to full size as well as growth that
        // has not begun.
        Assert.True(midway.X > waiting.X && midway.X < shape.originalScale.X, $"after three frames the scale is {midway}");
        Assert.Equal(shape.originalScale, shape.Transform.LocalScale);
        Assert.True(shape.isBeingDragged);
    }

    [Fact]
    public void A_held_shape_follows_the_pointer_lifted_by_half_its_height_plus_the_margin()
    {
        var (game, shape) = Offered("#", "#", "#");
        using var _ = game;
        game.Host.PressAt(shape.Transform.Position);
        // Eight frames outlast the six of the growth, so only the following is left to measure.
        game.Step(8);

        // The pointer steers X and Y alone, so the depth read here must hold for each target.
        var z = shape.Transform.Position.Z;
        foreach (var to in new[] { new Vector3(-2f, 0f, 0f), new Vector3(1.5f, 2.5f, 0f), new Vector3(0.25f, -3f, 0f) })
        {
            game.Host.MoveToWorld(to);
            // A single frame has to be enough: the held shape may not lag behind the pointer.
            game.Step();
            var p = PointerWorld(game);
            var expected = new Vector3(p.X, p.Y + shape.FollowLift, z);
            Assert.True(Approx.Equal(expected, shape.Transform.Position), $"at {shape.Transform.Position}, expected {expected}");
        }

        // Three blocks in a column: their centres span two block heights, so the lift is one block height plus 1.15.
        Assert.Equal(shape.tetrimoPieces[0].GetHeight() + Tetrimo.LiftAboveFinger, shape.FollowLift, 4);
    }

    [Fact]
    public void A_held_shape_is_drawn_one_order_above_its_waiting_order_and_goes_back_on_release()
    {
        var (game, shape) = Offered("##");
        using var _ = game;
        var waiting = shape.SortingOrder;

        game.Host.PressAt(shape.Transform.Position);
        game.Step(2);
        Assert.Equal(waiting + 1, shape.SortingOrder);
        // Raising the shape's order must reach its blocks too.
        Assert.All(shape.tetrimoPieces, p => Assert.Equal(waiting + 1, p.SortingOrder));

        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(2);
        Assert.Equal(waiting, shape.SortingOrder);
        Assert.False(shape.isBeingDragged);
    }

    [Fact]
    public void An_invalid_release_flies_back_to_the_spawn_point_and_waiting_size_in_a_tenth_of_a_second()
    {
        var (game, shape) = Offered("###");
        using var _ = game;
        var spawn = shape.assignedSpawnPoint!.Transform.Position;
        var waiting = shape.Transform.LocalScale;
        game.Host.PressAt(spawn);
        game.Step(10);
        game.Host.MoveToWorld(new Vector3(3f, -6.5f, 0f)); // below the board, far from every cell
        game.Step(2);

        game.Host.Release(game.World.Pointer.ScreenPosition);
        // Three frames into the return the shape must still be under way, and three more bring it
        // home: 6/60 s = 0.1 s.
        game.Step(3);
        Assert.False(PieceKit.Settled(shape));
        game.Step(3);

        Assert.True(PieceKit.Settled(shape), $"at {shape.Transform.Position}, spawn point at {spawn}");
        Assert.True(Approx.Equal(waiting, shape.Transform.LocalScale));
        // The handler keeps its own flag besides the shape's isBeingDragged, and it too must be
        // cleared once the shape is home.
        Assert.False(InputHandler.instance!.isDragging);
    }

    [Fact]
    public void A_shape_released_before_it_has_grown_goes_straight_back_from_its_partly_grown_size()
    {
        var (game, shape) = Offered("##", "##");
        using var _ = game;
        var waiting = shape.Transform.LocalScale;
        var order = shape.SortingOrder;
        game.Host.PressAt(shape.Transform.Position);
        // Two of the six frames of growth, so the release comes while the shape is still getting
        // larger.
        game.Step(2);
        var partly = shape.Transform.LocalScale;
        Assert.True(partly.X > waiting.X && partly.X < shape.originalScale.X);

        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        // The release must stop the growth; if both ran together, the shape could still gain size
        // in this frame.
        Assert.True(shape.Transform.LocalScale.X <= partly.X, "the shape grew on after the release");
        // Six frames for the return and two to spare.
        Assert.True(game.Host.RunUntil(() => PieceKit.Settled(shape), 8));
        Assert.True(Approx.Equal(waiting, shape.Transform.LocalScale));
        Assert.Equal(order, shape.SortingOrder);
    }

    [Fact]
    public void A_return_cut_short_by_a_pick_up_starts_afresh_from_where_the_shape_is_the_next_time()
    {
        var (game, shape) = Offered("#", "#");
        using var _ = game;
        var spawn = shape.assignedSpawnPoint!.Transform.Position;
        var farAway = new Vector3(-3.5f, -6.5f, 0f);
        game.Host.PressAt(spawn);
        game.Step(10);
        game.Host.MoveToWorld(farAway);
        game.Step(2);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(2); // the return is under way

        var caught = shape.Transform.Position;
        Assert.False(PieceKit.Settled(shape));
        // Pressed where the shape is now, since the spawn point no longer lies under it.
        game.Host.PressAt(caught);
        game.Step(10);
        // Seven units across from farAway, so a return that reused its first starting point would
        // show up at once.
        var elsewhere = new Vector3(3.5f, -6.5f, 0f);
        game.Host.MoveToWorld(elsewhere);
        game.Step(2);
        var released = shape.Transform.Position;
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        // The new return leaves from the release point, not from where the first one began.
        var firstStep = shape.Transform.Position;
        // After one frame of about six, the shape should still be nearer to where it was let go
        // than to where it is going.
        Assert.True(Vector3.Distance(firstStep, released) < Vector3.Distance(firstStep, spawn), $"first step at {firstStep}");
        Assert.True(game.Host.RunUntil(() => PieceKit.Settled(shape), 8), $"the shape stopped at {shape.Transform.Position}");
        Assert.True(Approx.Equal(shape.originalScale * game.Data.Spawner.ScaleFactorOnSpawnPoint, shape.Transform.LocalScale));
    }

    [Fact]
    public void A_shape_picked_up_during_its_return_stops_there_and_grows_from_its_current_size()
    {
        var (game, shape) = Offered("###");
        using var _ = game;
        game.Host.PressAt(shape.Transform.Position);
        game.Step(10);
        game.Host.MoveToWorld(new Vector3(0f, -6.5f, 0f));
        game.Step(2);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        // Half the return, so the shape is caught both away from its spawn point and between its
        // two sizes.
        game.Step(3);
        var (at, scale) = (shape.Transform.Position, shape.Transform.LocalScale);

        game.Host.PressAt(at);
        game.Step();

        Assert.True(shape.isBeingDragged);
        Assert.True(shape.Transform.LocalScale.X >= scale.X, "the shape went on shrinking after the pick-up");
        // Some movement is allowed, because the shape is held again and begins to follow the
        // pointer.
        Assert.True(Vector3.Distance(at, shape.Transform.Position) < 0.5f, "the return went on after the pick-up");
        // With the step above this makes seven frames since the press, enough for the growth to
        // finish from a partly shrunk size.
        game.Step(6);
        Assert.Equal(shape.originalScale, shape.Transform.LocalScale);
    }
}
