/*
 * Checks the merge that follows a move: the order in which blocks slide and vanish, when points
 * and sounds come, what is drawn on which layer, and what is left behind. MergeRun starts the
 * grid's merge as a routine on a component and steps the headless game frame by frame, noting when
 * each watched block is first found gone; Waves then groups the blocks by that frame. The routine
 * already does its first work when it is started, before any step. Score and sounds are read
 * through static instances, so a game must be started first. The tail and the splash are also
 * tested alone, without a merge.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tests.Ads;
using ChromaMerge.Game.Tests.Pieces;

namespace ChromaMerge.Game.Tests.Board;

public sealed class MergeTests
{
    /// <summary>
    /// A cap on waiting, so that a merge, sound or splash that does not end cannot hang the tests.
    /// </summary>
    private const int MaxFrames = 600;

    private static readonly Color Red = PieceKit.Ruby;
    private static readonly Color Blue = PieceKit.Sapphire;

    /// <summary>Stands in for the input handler: the component the merge after a move runs on.</summary>
    private sealed class MoveCaller : Component
    {
    }

    /// <summary>One merge after a move, stepped frame by frame, noting the frame in which each block went.</summary>
    private sealed class MergeRun
    {
        private readonly HeadlessGame _game;
        private readonly List<TetrimoPiece> _watched;

        /// <summary>
        /// The merge starts from the moved blocks, while the watched ones are those whose end is
        /// noted; their order is also the order within a wave. A test that counts objects passes
        /// its own caller, made before the count.
        /// </summary>
        public MergeRun(HeadlessGame game, TetrimoPiece[] moved, IEnumerable<TetrimoPiece> watched, MoveCaller? caller = null)
        {
            _game = game;
            _watched = [.. watched];
            caller ??= NewCaller(game);
            // Starting runs the routine up to its first wait, which is why the score can be read
            // straight after construction.
            Routine = caller.StartRoutine(game.Grid.MergeTetrimoPiecesStartingFrom(moved));
        }

        public Routine Routine { get; }

        public int Frames { get; private set; }

        /// <summary>
        /// Keyed by the block itself, which still serves as a key after it has been destroyed.
        /// </summary>
        public Dictionary<TetrimoPiece, int> GoneAt { get; } = [];

        /// <summary>Steps one frame; false once the merge has ended.</summary>
        public bool Step()
        {
            if (!Routine.IsRunning)
                return false;
            _game.Step();
            Frames++;
            foreach (var piece in _watched)
            {
                // A block that is gone is found gone in later frames too; TryAdd keeps the first
                // frame.
                if (!piece.Exists())
                    GoneAt.TryAdd(piece, Frames);
            }

            // Read after the step, so the last frame returns false although its losses have been
            // noted.
            return Routine.IsRunning;
        }

        public void RunToEnd(Action? eachFrame = null)
        {
            // The callback is not run for the frame in which the merge ends, because Step returns
            // false for it.
            while (Step())
            {
                eachFrame?.Invoke();
                Assert.True(Frames < MaxFrames, "The merge did not end.");
            }
        }

        /// <summary>The watched blocks grouped by the frame they went in, earliest first, each in watch order.</summary>
        public List<TetrimoPiece[]> Waves() =>
        [
            .. GoneAt.GroupBy(g => g.Value).OrderBy(g => g.Key)
                .Select(g => g.Select(p => p.Key).OrderBy(_watched.IndexOf).ToArray()),
        ];
    }

    private static MoveCaller NewCaller(HeadlessGame game) => game.World.CreateObject("move caller").AddComponent<MoveCaller>();

    /// <summary>
    /// Copies the shipped data and changes only the group size that triggers a merge.
    /// </summary>
    private static HeadlessGame StartedWithMergeSize(int mergeSize) =>
        PieceKit.Started(HeadlessGame.ShippedData with
        {
            Board = HeadlessGame.ShippedData.Board with { MinInterlockedPiecesToTriggerMerge = mergeSize },
        });

    /// <summary>
    /// Blocks come from left to right, so index i lies in column firstColumn + i.
    /// </summary>
    private static TetrimoPiece[] Row(HeadlessGame game, int row, int firstColumn, int count, Color color) =>
        [.. Enumerable.Range(firstColumn, count).Select(c => PieceKit.Place(game, row, c, color))];

    /// <summary>
    /// The order is lower left, upper left, lower right, upper right. The square test unpacks the
    /// blocks in this order and depends on the lower left one being first.
    /// </summary>
    private static TetrimoPiece[] Square(HeadlessGame game, int top, int left, Color color) =>
    [
        PieceKit.Place(game, top + 1, left, color), PieceKit.Place(game, top, left, color),
        PieceKit.Place(game, top + 1, left + 1, color), PieceKit.Place(game, top, left + 1, color),
    ];

    private static int Score => ScoreHandler.instance!.score;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_line_of_five_collapses_in_three_waves_ends_then_new_ends_then_a_lone_splash(int mergeSize)
    {
        using var game = StartedWithMergeSize(mergeSize);
        var line = Row(game, 3, 1, 5, Red);
        // The move touches only the middle block, yet the ends have to go first. With a merge size
        // of 5, the three blocks left after the first wave are fewer than the trigger but still go
        // on merging.
        var run = new MergeRun(game, [line[2]], line);
        var splashedAlone = false;

        // One frame is enough to set the flag: both neighbours are gone, and the last block still
        // exists with its splash showing and its own sprite off.
        run.RunToEnd(() => splashedAlone |= !line[1].Exists() && !line[3].Exists() && line[2].Exists()
            && line[2].tetrimoPieceSplash.Object.ActiveInHierarchy && !line[2].pieceSprite.Enabled);

        Assert.Equal([[line[0], line[4]], [line[1], line[3]], [line[2]]], run.Waves());
        Assert.True(splashedAlone);
    }

    [Fact]
    public void A_line_of_five_scores_its_five_points_when_the_merge_starts_not_when_it_ends()
    {
        using var game = PieceKit.Started();
        var line = Row(game, 6, 0, 5, Blue);
        Assert.Equal(0, Score);

        var run = new MergeRun(game, [line[4]], line);

        // No frame has been stepped yet, and the blocks still exist, so the points cannot depend
        // on their vanishing.
        Assert.Equal(5, Score);
        Assert.All(line, p => Assert.True(p.Exists()));
        run.RunToEnd();
        // Still five, so the waves add nothing to the points given at the start.
        Assert.Equal(5, Score);
    }

    [Fact]
    public void The_ends_of_a_line_slide_inwards_trailing_tails_that_face_away_from_the_slide()
    {
        using var game = PieceKit.Started();
        var line = Row(game, 3, 1, 5, Red);
        // ToArray reads the positions now, before the merge moves the blocks.
        var starts = line.Select(p => p.Transform.Position).ToArray();

        var run = new MergeRun(game, [line[0]], line);
        run.Step();

        Assert.True(line[0].Transform.Position.X > starts[0].X, "the left end did not move right");
        Assert.True(line[4].Transform.Position.X < starts[4].X, "the right end did not move left");
        Assert.Equal(starts[0].Y, line[0].Transform.Position.Y);
        // The range 1..4 takes the blocks 1, 2 and 3, which have to stand still while the ends
        // slide.
        Assert.All(line[1..4], p => Assert.Equal(starts[Array.IndexOf(line, p)], p.Transform.Position));
        Assert.True(line[0].tail.Object.ActiveInHierarchy);
        // The rotation is named after the slide: the left end moves right and so has
        // RightRotation.
        Assert.Equal(TetrimoPieceTail.RightRotation, line[0].tail.Transform.Rotation);
        Assert.Equal(TetrimoPieceTail.LeftRotation, line[4].tail.Transform.Rotation);
        Assert.False(line[2].tail.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_square_merges_its_first_block_first_into_the_block_above_then_goes_on_as_a_chain_of_three()
    {
        using var game = PieceKit.Started();
        var square = Square(game, 3, 2, Red);
        var (lowerLeft, upperLeft, lowerRight, upperRight) = (square[0], square[1], square[2], square[3]);
        var start = lowerLeft.Transform.Position;

        var run = new MergeRun(game, square, square);
        run.Step();

        Assert.True(lowerLeft.Transform.Position.Y > start.Y, "the first block did not slide up");
        Assert.Equal(start.X, lowerLeft.Transform.Position.X);
        // The first block gives up its link to the lower right one as it slides away, while the
        // link towards it from the block above stays on.
        Assert.False(lowerRight.interlocks.left.Active);
        Assert.True(upperLeft.interlocks.bottom.Active);
        run.RunToEnd();
        // Once the lower left block is gone, the upper left, upper right and lower right ones form
        // a bent chain. Its two ends vanish together and the upper right block, its middle, goes
        // last.
        Assert.Equal([[lowerLeft], [upperLeft, lowerRight], [upperRight]], run.Waves());
    }

    /// <summary>Sound effects playing now: the sounds manager plays each on a copy of its source named after the clip.</summary>
    private static int Playing(HeadlessGame game, AudioClip clip) =>
        SoundsManager.instance!.Transform.Children.Count(c => c.Object.Name == clip.Name + SoundsManager.PlayingSuffix);

    /// <summary>Lets the scene's own passing things (sounds of the match start) end, so objects can be counted.</summary>
    // The ads start and load in the background; they settle first so their routines do not count.
    private static void SettleScene(HeadlessGame game)
    {
        AdsKit.Settle(game);
        Assert.True(game.Host.RunUntil(() => !SoundsManager.instance!.Transform.Children.Any(
            c => c.Object.Name.EndsWith(SoundsManager.PlayingSuffix, StringComparison.Ordinal)), MaxFrames));
    }

    [Fact]
    public void Two_groups_touched_by_one_move_merge_at_once_each_with_its_points_and_its_sound()
    {
        using var game = PieceKit.Started();
        var mergeSound = game.Grid.mergeSound!;
        // The reds fill columns 0 to 2 of row 5 and the blues columns 0 to 3 of row 6. The moved
        // blocks at (5, 3) and (6, 4) complete them to four and five.
        var reds = Row(game, 5, 0, 3, Red);
        var blues = Row(game, 6, 0, 4, Blue);
        var moved = new[] { PieceKit.Place(game, 5, 3, Red), PieceKit.Place(game, 6, 4, Blue) };
        TetrimoPiece[] redGroup = [.. reds, moved[0]];
        TetrimoPiece[] blueGroup = [.. blues, moved[1]];
        Assert.Equal(0, Playing(game, mergeSound));

        var run = new MergeRun(game, moved, [.. redGroup, .. blueGroup]);

        // One point per block, and both groups are counted before the first frame is stepped.
        Assert.Equal(4 + 5, Score);
        Assert.Equal(2, Playing(game, mergeSound));
        run.Step();
        // Both lines have moved after a single frame, so the groups do not wait for each other.
        Assert.True(redGroup[0].Transform.Position.X > PieceKit.Cell(game, 5, 0).Transform.Position.X);
        Assert.True(blueGroup[0].Transform.Position.X > PieceKit.Cell(game, 6, 0).Transform.Position.X);
        run.RunToEnd();
        Assert.Equal(run.GoneAt[redGroup[0]], run.GoneAt[blueGroup[0]]);
        Assert.All([.. redGroup, .. blueGroup], p => Assert.False(p.Exists()));
    }

    [Fact]
    public void A_move_that_touches_no_group_large_enough_merges_nothing_and_takes_one_frame()
    {
        using var game = PieceKit.Started();
        // With the moved block this makes three reds in a row, too few here, whereas groups of
        // four do merge on the same board data.
        var reds = Row(game, 2, 2, 2, Red);
        var moved = PieceKit.Place(game, 2, 4, Red);

        var run = new MergeRun(game, [moved], [.. reds, moved]);
        run.RunToEnd();

        Assert.Equal(1, run.Frames);
        Assert.Equal(0, Score);
        Assert.Empty(run.GoneAt);
        // The links are still made even though nothing merges.
        Assert.True(moved.interlocks.left.Active);
        Assert.True(reds[1].interlocks.right.Active);
    }

    [Fact]
    public void After_a_merge_the_scene_holds_exactly_what_it_held_before_the_blocks_were_placed()
    {
        using var game = PieceKit.Started();
        // Made before the count, so its object is in the figures both before and after.
        var caller = NewCaller(game);
        SettleScene(game);
        var objects = game.World.ObjectCount;
        var renderers = game.World.Registry<SpriteRenderer>().Count;
        var routines = game.World.Routines.RunningCount;
        var line = Row(game, 1, 1, 5, Red);
        var square = Square(game, 4, 4, Blue);

        new MergeRun(game, [line[0], square[0]], [.. line, .. square], caller).RunToEnd();
        // Merge sounds play on passing copies that may outlast the merge, so they must end before
        // objects are counted again.
        SettleScene(game);

        Assert.Equal(objects, game.World.ObjectCount);
        Assert.Equal(renderers, game.World.Registry<SpriteRenderer>().Count);
        Assert.Equal(routines, game.World.Routines.RunningCount);
        Assert.True(game.Grid.IsClear());
    }

    /// <summary>
    /// Kept out of line so that the locals which refer to the blocks are gone on return. Inlined,
    /// they could stay reachable from the test's own frame and keep the blocks alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] MergeALineAndKeepOnlyWeakReferences(HeadlessGame game)
    {
        var line = Row(game, 2, 0, 6, Red);
        new MergeRun(game, [line[0]], line).RunToEnd();
        return [.. line.Select(p => new WeakReference(p.Object))];
    }

    [Fact]
    public void Merged_blocks_are_not_held_on_to_once_the_merge_is_over()
    {
        using var game = PieceKit.Started();
        var gone = MergeALineAndKeepOnlyWeakReferences(game);
        game.Step(2);

        // The second collection takes objects that survived the first only because their
        // finalizers had yet to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(gone, w => Assert.False(w.IsAlive));
    }

    [Fact]
    public void The_sliding_pair_is_drawn_on_the_merging_layer_with_the_sliding_block_over_its_target()
    {
        using var game = PieceKit.Started();
        var line = Row(game, 3, 1, 5, Red);

        var run = new MergeRun(game, [line[0]], line);
        run.Step();

        // These are the two sliding pairs: block 0 goes onto block 1 and block 4 onto block 3.
        // Inactive renderers are included, so hidden links and tails have to change layer too.
        foreach (var piece in new[] { line[0], line[1], line[3], line[4] })
            Assert.All(piece.Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true),
                r => Assert.Equal(GameSortingLayers.MergingPiece, r.SortingLayer));
        // The middle block is in neither pair yet and stays on the normal layer.
        Assert.Equal(GameSortingLayers.Pieces, line[2].pieceSprite.SortingLayer);
        Assert.True(line[0].pieceSprite.SortingOrder > line[1].pieceSprite.SortingOrder);
        // The bridges and the tail stay beneath the block the slide ends on.
        var beneath = line[0].interlocks.interlocks.Concat(line[1].interlocks.interlocks).Select(l => l.spriteRenderer)
            .Concat(line[0].tail.childSpriteRenderers);
        Assert.All(beneath, r => Assert.True(r.SortingOrder < line[1].pieceSprite.SortingOrder));
        var layers = SortingLayers.Of(game.World);
        Assert.True(layers.IndexOf(GameSortingLayers.MergingPiece) > layers.IndexOf(GameSortingLayers.Pieces));
        Assert.True(layers.IndexOf(GameSortingLayers.MergingPiece) > layers.IndexOf(GameSortingLayers.Board));
    }

    [Theory]
    [InlineData(0f, 1f, TetrimoPieceTail.UpRotation)]
    [InlineData(0f, -1f, TetrimoPieceTail.DownRotation)]
    [InlineData(-1f, 0f, TetrimoPieceTail.LeftRotation)]
    [InlineData(1f, 0f, TetrimoPieceTail.RightRotation)]
    public void The_tail_streak_trails_behind_the_slide_in_the_colour_of_its_block(float x, float y, float rotation)
    {
        using var game = PieceKit.Started();
        var piece = PieceKit.Place(game, 4, 4, PieceKit.Emerald);
        var slide = new Vector2(x, y);

        piece.tail.EnableAndPlay();
        piece.tail.LookDirection(slide);
        game.Step();

        Assert.Equal(rotation, piece.tail.Transform.Rotation);
        var streak = Assert.Single(piece.tail.childSpriteRenderers);
        // The alpha is copied from the streak itself, so only red, green and blue are compared.
        Assert.Equal(PieceKit.Emerald with { A = streak.Color.A }, streak.Color);
        // The direction from the block to the centre of its streak. For a slide of (1, 0) it
        // should be about (-1, 0), whose dot product with the reversed slide is 1; the limit of
        // 0.999 allows under three degrees.
        var behind = Vector2.Normalize(streak.WorldBox.Center - Flat(piece.Transform.Position));
        Assert.True(Vector2.Dot(behind, -slide) > 0.999f, $"the streak points {behind} for a slide {slide}");
    }

    [Fact]
    public void A_tail_asked_to_look_along_no_board_direction_keeps_its_rotation()
    {
        using var game = PieceKit.Started();
        var piece = PieceKit.Place(game, 4, 4);
        // Turned down first, so that a kept rotation is a known one.
        piece.tail.LookDirection(BoardDirections.Down);

        foreach (var direction in new[] { new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 2f) })
            piece.tail.LookDirection(direction);

        Assert.Equal(TetrimoPieceTail.DownRotation, piece.tail.Transform.Rotation);
    }

    [Fact]
    public void The_splash_bursts_in_the_colour_of_its_block_and_ends_when_its_clip_has_played()
    {
        using var game = PieceKit.Started();
        var piece = PieceKit.Place(game, 4, 4, PieceKit.Amber);
        var caller = NewCaller(game);
        var splash = piece.tetrimoPieceSplash;

        splash.SetActive(true);
        var routine = caller.StartRoutine(splash.PlayAnimation());
        var frames = 0;
        while (routine.IsRunning && frames < MaxFrames)
        {
            game.Step();
            frames++;
        }

        Assert.Equal(PieceKit.Amber with { A = splash.spriteRenderer.Color.A }, splash.spriteRenderer.Color);
        // Counts sixty frames to the second. A clip of half a second could take from 30 to 33
        // frames, the extra three leaving room for starting and ending.
        var clipFrames = TetrimoPieceEffects.SplashSeconds * 60f;
        Assert.InRange(frames, clipFrames, clipFrames + 3f);
        Assert.False(splash.splashAnimation.IsPlaying);
    }

    [Fact]
    public void A_merge_stands_still_while_the_game_is_paused_and_goes_on_after()
    {
        using var game = PieceKit.Started();
        var line = Row(game, 3, 1, 4, Red);
        var run = new MergeRun(game, [line[0]], line);
        run.Step();
        var paused = line[0].Transform.Position;

        // Frames are still stepped with a time scale of zero, so the merge routine stays alive but
        // must not advance.
        game.Host.TimeScale = 0f;
        for (var i = 0; i < 60; i++)
            run.Step();

        Assert.Equal(paused, line[0].Transform.Position);
        Assert.Empty(run.GoneAt);
        game.Host.TimeScale = 1f;
        run.RunToEnd();
        // All four blocks went after the pause, none during it, so the merge resumed and was not
        // dropped.
        Assert.Equal(line.Length, run.GoneAt.Count);
    }
}
