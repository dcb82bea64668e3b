/*
 * Checks when the record popup opens, how long it stays, and that it gets in the way of neither
 * presses nor the view of the board. Launch stores a previous record and a match count before the
 * scene loads, then starts a match from the menu. A test beats the record by writing Score.score
 * and steps the game, counting time in frames of 1/64 s. Popup and score are reached without the
 * game object, so each test launches its game first.
 */
using System.Numerics;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class HighscorePopupTests
{
    /// <summary>
    /// A power of two is exact in floating point, so summed frame times gather no rounding error:
    /// 64 steps make exactly one second.
    /// </summary>
    private const float FrameTime = 1f / 64f;

    /// <summary>
    /// The preferences are written before the load so that the scene starts up with them. With
    /// matchesBefore at 1, the match started here is the device's second. The caller disposes the
    /// game.
    /// </summary>
    private static HeadlessGame Launch(int highScore, int matchesBefore)
    {
        var game = new HeadlessGame(frameTime: FrameTime, playAtLaunch: false, beforeLoad: host =>
        {
            host.Services.Preferences.SetInt(ScoreHandler.HighScoreKey, highScore);
            host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, matchesBefore);
        });
        StartFromMenu(game);
        return game;
    }

    private static HighscorePopup Popup => Gui.inGameGUI!.highscorePopup!;

    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(10, 0, false)]
    [InlineData(10, 1, true)]
    [InlineData(10, 7, true)]
    public void The_popup_opens_only_over_a_real_previous_record_from_the_second_match_of_the_device_on(
        int previousHigh, int matchesBefore, bool opens)
    {
        using var game = Launch(previousHigh, matchesBefore);

        // One point over the record is the least that beats it. In the first case that is 1
        // against a record of 0, which must not count as a record beaten.
        Score.score = previousHigh + 1;
        game.Step();

        Assert.Equal(opens, Popup.Object.ActiveSelf);
        Assert.Equal(opens, Popup.shown);
        Assert.Equal(opens, PlayingSounds().Contains("new_highscore"));
    }

    [Fact]
    public void The_popup_grows_for_a_fifth_of_a_second_holds_three_seconds_then_shrinks_away()
    {
        using var game = Launch(highScore: 10, matchesBefore: 3);
        var rect = Popup.GetComponent<RectTransform>()!;
        var full = Popup.originalScale;

        Score.score = 11;
        var scales = new List<float>();
        var frames = 0;
        // Writing the score opens the popup at once, or this loop would not run at all. The scale
        // is noted before each step, so the first entry is the one it opens with. The cap of 400
        // frames is 6.25 s, well past the 3.4 s expected.
        while (Popup.Object.ActiveSelf && frames < 400)
        {
            scales.Add(rect.Transform.LocalScale.X);
            game.Step();
            frames++;
        }

        Assert.False(Popup.Object.ActiveSelf);
        // 0.2 s up, 3 s held, 0.2 s down: 217 frames of 1/64 s, give or take the frame each phase starts in.
        Assert.InRange(frames, 215, 222);
        Assert.Equal(0f, scales[0]);
        // Three seconds are 192 frames. The exact comparison counts only frames at the full scale
        // itself, not those of the growing or shrinking that come near it.
        var held = scales.Count(s => s == full.X);
        Assert.InRange(held, 190, 196);
        Assert.All(scales, s => Assert.InRange(s, 0f, full.X));
    }

    [Fact]
    public void Pausing_during_the_hold_stops_it_and_resuming_continues_where_it_stopped()
    {
        using var game = Launch(highScore: 10, matchesBefore: 3);
        Score.score = 11;
        // One second in: the 0.2 s of growing are over and about 0.8 s of the hold have passed.
        game.Step(64);

        game.Host.TimeScale = 0f;
        game.Step(1000);
        Assert.True(Popup.Object.ActiveSelf);
        game.Host.TimeScale = 1f;

        // About 2.4 s are left, some 154 frames. A hold that began again from zero would need
        // about 205 and miss the limit of 200.
        Assert.True(game.Host.RunUntil(() => !Popup.Object.ActiveSelf, 200));
    }

    [Fact]
    public void The_popup_opens_once_per_scene_until_it_is_reset()
    {
        using var game = Launch(highScore: 10, matchesBefore: 3);
        Score.score = 11;
        Assert.True(game.Host.RunUntil(() => !Popup.Object.ActiveSelf, 400));

        // Called directly, without a new score, so it is the popup itself that has to refuse a
        // second opening until the reset.
        Popup.PopUp();
        Assert.False(Popup.Object.ActiveSelf);

        Gui.inGameGUI!.Reset();
        Popup.PopUp();
        Assert.True(Popup.Object.ActiveSelf);
    }

    [Fact]
    public void The_open_popup_lets_presses_through_to_the_board()
    {
        using var game = Launch(highScore: 10, matchesBefore: 3);
        Score.score = 11;
        game.Step(20);
        var at = Popup.GetComponent<RectTransform>()!.GetScreenPosition();

        game.Host.Press(at);
        game.Step();

        Assert.False(game.World.Pointer.PressStartedOverUi);
        game.Host.Release(at);
        game.Step();
    }

    // It stands for seconds while play goes on: it must leave every cell of the board in sight.
    [Fact]
    public void The_open_popup_covers_no_cell_of_the_board()
    {
        using var game = Launch(highScore: 10, matchesBefore: 3);
        Score.score = 11;
        game.Step(20);
        Span<Vector2> corners = stackalloc Vector2[4];
        Popup.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // Corners 0 and 2 lie diagonally opposite. Taking the minimum and maximum keeps the edges
        // right whichever of the two comes first.
        var (left, right) = (MathF.Min(corners[0].X, corners[2].X), MathF.Max(corners[0].X, corners[2].X));
        var (bottom, top) = (MathF.Min(corners[0].Y, corners[2].Y), MathF.Max(corners[0].Y, corners[2].Y));
        var camera = ChromaMerge.Engine.Rendering.Camera.Main(game.World)!;
        // Half the horizontal scale serves for the height too, so cells are treated as squares
        // round their position.
        var half = game.Grid.gridConfiguration.gridPieceScale.X * 0.5f;

        var covered = game.Grid.gridPieces.Where(cell =>
        {
            var low = camera.WorldToScreen(cell.Transform.Position - new Vector3(half, half, 0f));
            var high = camera.WorldToScreen(cell.Transform.Position + new Vector3(half, half, 0f));
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // a cell that merely touches the popup's edge is not covered.
            return low.X < right && high.X > left && low.Y < top && high.Y > bottom;
        }).Select(c => (c.indexInColumn, c.indexInRow)).ToList();

        Assert.True(Popup.Object.ActiveSelf);
        Assert.True(covered.Count == 0, $"the popup covers {string.Join(" ", covered)}");
    }
}
