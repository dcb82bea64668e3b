/*
 * Plays whole games headlessly, with the demo player acting through the pointer, and checks how
 * its bombs, undos and continues turn out. A test that needs a game builds a Played, whose
 * constructor plays that game to its end before it returns, so the test only reads what was
 * gathered: the acts in order, the result and the faults. Check looks at the live game the moment
 * an act is reported, while the tests compare totals, log lines and the order of acts afterwards.
 * Faults are collected as text during play, and the theory on bombs, undos and continues asserts
 * that there are none.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Tests.Ads;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>The demo player's bombs, undos and continues, played through the pointer in the real game scene.</summary>
public sealed class BotExtrasTests
{
    /// <summary>
    /// Bounds the game, so that a player that gets stuck fails the test and names its last acts
    /// instead of looping for ever.
    /// </summary>
    private const int MaxFrames = 200_000;

    /// <summary>One game by a player with these extras (none for a negative chance), and every act it reported.</summary>
    private sealed class Played : IDisposable
    {
        public Played(float bombChance, float undoChance, int seed, float continueChance = 0f)
        {
            Game = PieceKit.Started(UndoTests.ShortVideos(2f));
            // Only bombChance decides whether Extras is null; a negative undo or continue chance
            // beside a valid bomb chance would be refused with an exception.
            Player = new DemoPlayer(DemoPlayerPacing.Fast, Game.Host.Pointer)
            {
                GamesToPlay = 1,
                Extras = bombChance < 0 ? null : new DemoPlayerExtras(seed, bombChance, undoChance, continueChance),
            };
            Player.Attach(Game.World);
            // Subscribed before the first Think of the loop, so the list starts with the first act
            // of play. The act is listed before it is checked.
            Player.Acted += act =>
            {
                Acts.Add(act);
                Check(act);
            };
            Player.GameFinished += result => Result = result;
            // The player thinks before the game steps, so the pointer input it makes is there for
            // the step of the same frame.
            for (var frame = 0; frame < MaxFrames && !Player.IsFinished; frame++)
            {
                Player.Think();
                Game.Step();
            }

            // The loop also ends at the frame limit, and this tells that case from a finished
            // game.
            Assert.True(Player.IsFinished, $"The game did not end within {MaxFrames} frames; the last acts: {string.Join(", ", Acts.TakeLast(12))}");
        }

        public HeadlessGame Game { get; }

        public DemoPlayer Player { get; }

        public List<DemoPlayerAct> Acts { get; } = [];

        /// <summary>
        /// Stays null until GameFinished is raised, so it may be read only once the game has ended.
        /// </summary>
        public DemoGameResult? Result { get; private set; }

        public List<string> Faults { get; } = [];

        /// <summary>
        /// The blocks the lit bomb is about to take, kept from BombLit so that BombBlasted can
        /// check these very objects.
        /// </summary>
        private TetrimoPiece[] _blasted = [];
        /// <summary>
        /// The view found at VideoShown, kept so that its Rewarded flag can still be read at
        /// VideoClosed.
        /// </summary>
        private HouseAdView? _video;

        // What each act must find in the game the moment the player reports it.
        private void Check(DemoPlayerAct act)
        {
            // Acts without a case here, such as Placed and BombOut, are only recorded.
            switch (act)
            {
                case DemoPlayerAct.BombLit:
                    var bomb = Game.Controller.spawnedBomb;
                    // A bomb that no longer exists is treated like one over nothing: the empty
                    // array adds the first fault below, and the colour check finds no block to
                    // complain about.
                    _blasted = bomb.Exists() ? bomb.piecesToDestroy : [];
                    if (_blasted.Length == 0)
                        Faults.Add("a bomb was let go over nothing");
                    if (_blasted.Any(p => !Approx.Equal(p.color, Color.Black)))
                        Faults.Add("the blocks the bomb takes were not shown black");
                    break;
                case DemoPlayerAct.BombBlasted:
                    if (_blasted.Any(p => p.Exists()))
                        Faults.Add("blocks the bomb took are still on the board");
                    break;
                case DemoPlayerAct.VideoShown:
                    _video = AdsKit.Sdk(Game.World).ShowingView;
                    break;
                case DemoPlayerAct.VideoClosed:
                    // The pattern also fails on null, so a video that was never found counts as
                    // the same fault as one cut short.
                    if (_video is not { Rewarded: true })
                        Faults.Add("a video was closed before its end");
                    break;
                case DemoPlayerAct.Continued:
                    // The blocks a continue clears are those of the inner board.
                    if (GUIManager.instance!.oneMoreChanceGUI!.GetTetrimoPiecesToBeDestroyedOnOneMoreChance().Length > 0)
                        Faults.Add("the inner board was not cleared");
                    if (Game.Manager.gameState != VeltraGameManager.GameState.game)
                        Faults.Add("the game did not go on after the continue");
                    break;
                case DemoPlayerAct.MoveTakenBack:
                    if (GameSerializer.SerializedGameStateBeforeLastMove.Length != 0)
                        Faults.Add("the kept state outlived the undo");
                    break;
            }
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The first three rows turn on one extra at a time, and the last two mix all three under
    /// different seeds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 3)]
    [InlineData(0f, 0.5f, 0f, 3)]
    [InlineData(0f, 0f, 1f, 3)]
    [InlineData(0.3f, 0.3f, 0.5f, 5)]
    [InlineData(0.3f, 0.3f, 0.5f, 6)]
    public void Bombs_go_off_over_blocks_and_undos_and_continues_watch_their_video_to_the_end_through_the_pointer(float bombChance,
        float undoChance, float continueChance, int seed)
    {
        using var played = new Played(bombChance, undoChance, seed, continueChance);
        var acts = played.Acts;
        var result = played.Result!;

        Assert.Empty(played.Faults);
        Assert.False(played.Game.Host.Log.Contains("Demo player:"), string.Join("\n", played.Game.Host.Log.Entries.Select(e => e.Message)));
        Assert.Null(RewardedKit.MessageShown);
        // Bombs and undos are each counted three ways: by the result, by the acts, and by the game
        // itself through the match's remaining bombs and the logged undo lines. The player
        // therefore cannot claim something the game did not do.
        Assert.Equal(result.Bombs, acts.Count(a => a == DemoPlayerAct.BombOut));
        Assert.Equal(result.Undos, acts.Count(a => a == DemoPlayerAct.MoveTakenBack));
        Assert.Equal(result.Moves, acts.Count(a => a == DemoPlayerAct.Placed));
        Assert.Equal(Match.StartingBombsCount - result.Bombs, played.Game.Controller.currentMatch!.bombsCount);
        Assert.Equal(result.Undos, played.Game.Host.Log.Entries.Count(e => e.Message == UndoButton.UndoneLine));
        // Every bomb and every undo runs its whole course before anything else happens.
        var steps = string.Join(" ", acts.Where(a => a != DemoPlayerAct.Placed));
        // Cutting out each complete course must leave nothing but spaces. "BombOut BombLit
        // BombBlasted UndoPressed VideoShown VideoClosed MoveTakenBack" shrinks to one space,
        // while "BombOut BombLit UndoPressed" matches no pattern and stays.
        var courses = steps.Replace("BombOut BombLit BombBlasted", "", StringComparison.Ordinal)
            .Replace("UndoPressed VideoShown VideoClosed MoveTakenBack", "", StringComparison.Ordinal)
            .Replace("ContinuePressed VideoShown VideoClosed Continued", "", StringComparison.Ordinal);
        Assert.True(string.IsNullOrWhiteSpace(courses), steps);
        if (bombChance == 1f)
            Assert.Equal(Match.StartingBombsCount, result.Bombs);
        // At a chance of 0.3 a game could pass without a bomb or an undo, so this check and the
        // one for undos rest on the seeds in the rows. A change in how choices are drawn may call
        // for other seeds.
        if (bombChance > 0f)
            Assert.True(result.Bombs > 0);
        if (undoChance > 0f)
            Assert.True(result.Undos > 0);
        if (undoChance == 0f)
            Assert.Equal(0, result.Undos);
        // The offer comes once per match, to a game that ran out of moves.
        if (continueChance == 1f)
            Assert.Equal(1, result.Continues);
        if (continueChance == 0f)
            Assert.Equal(0, result.Continues);
        // For the rows with a chance of 0.5 neither exact count above applies, and the result only
        // has to agree with the acts.
        Assert.Equal(result.Continues, acts.Count(a => a == DemoPlayerAct.Continued));
        // Comparing the last positions of both acts proves that a shape was placed after the
        // latest continue.
        if (result.Continues > 0)
            Assert.True(acts.LastIndexOf(DemoPlayerAct.Continued) < acts.LastIndexOf(DemoPlayerAct.Placed), "no move was made after the continue");
    }

    [Fact]
    public void Without_extras_the_player_only_places_shapes()
    {
        using var played = new Played(-1f, 0f, 3);

        Assert.All(played.Acts, a => Assert.Equal(DemoPlayerAct.Placed, a));
        Assert.Equal(played.Result!.Moves, played.Acts.Count);
        Assert.Equal(Match.StartingBombsCount, played.Game.Controller.currentMatch!.bombsCount);
        Assert.False(played.Game.Host.Log.Contains(UndoButton.UndoneLine));
    }

    [Fact]
    public void The_same_seed_makes_the_same_choices_and_another_seed_other_ones()
    {
        // Plays a whole new game on each call. The list stays readable after the using ends,
        // because Dispose only disposes of the game.
        List<DemoPlayerAct> Acts(int seed)
        {
            using var played = new Played(0.3f, 0.3f, seed, continueChance: 0.5f);
            return played.Acts;
        }

        // Equal lists need the whole game to repeat, not just the player's draws: different shapes
        // on offer would soon lead to different acts.
        var first = Acts(21);

        Assert.Equal(first, Acts(21));
        Assert.NotEqual(first, Acts(22));
    }

    [Theory]
    [InlineData(-0.1f, 0f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(0f, 0f, float.NaN)]
    public void A_chance_outside_zero_to_one_is_refused(float bomb, float undo, float resume)
    {
        // NaN is neither below 0 nor above 1, so a range test made of those two comparisons alone
        // would let it through; the third row covers that.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new DemoPlayer(DemoPlayerPacing.Fast) { Extras = new DemoPlayerExtras(1, bomb, undo, resume) });
    }
}
