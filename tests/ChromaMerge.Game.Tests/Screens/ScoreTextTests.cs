/*
 * Checks how the in-game score number walks toward the real score one unit at a time, and when it
 * jumps instead. Each test opens a Hud, which starts a headless game from the menu with a chosen
 * increment delay, then sets Score.score and steps frames. Record samples scoreToShow after each
 * frame, and Changes reduces that list to the frames where the number moved. Timing is counted in
 * frames, so a test has to step enough of them for the walk to finish, or it reads a number
 * midway.
 */
using ChromaMerge.Game.Screens;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class ScoreTextTests
{
    // Frames of 1/64 s and a delay of 4 frames keep every deadline exact.
    private const float FrameTime = 1f / 64f;
    private const float Delay = 4f / 64f;

    private sealed class Hud : IDisposable
    {
        /// <summary>
        /// Overrides just the score's increment delay and keeps the other shipped settings. The
        /// game waits on the menu at launch, so Play has to be pressed before the HUD's text is
        /// taken.
        /// </summary>
        public Hud(float incrementDelay = Delay)
        {
            var data = HeadlessGame.ShippedData;
            Game = new HeadlessGame(data with { Screens = data.Screens with { ScoreIncrementDelay = incrementDelay } }, FrameTime, playAtLaunch: false);
            StartFromMenu(Game);
            Text = Gui.inGameGUI!.scoreText!;
        }

        public HeadlessGame Game { get; }

        public ScoreText Text { get; }

        /// <summary>The shown number after each of <paramref name="frames"/> frames.</summary>
        public List<long> Record(int frames)
        {
            var shown = new List<long>(frames);
            for (var i = 0; i < frames; i++)
            {
                Game.Step();
                shown.Add(Text.scoreToShow);
            }

            return shown;
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>The frames (counted from 1) at which the shown number changed, and the values it took.</summary>
    private static List<(int Frame, long Value)> Changes(List<long> shown, long start)
    {
        // Starting the comparison from start lets a change in the very first frame count. With
        // start 0, the shown values 0, 1, 1, 2 give (2, 1) and (4, 2).
        var changes = new List<(int, long)>();
        var last = start;
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i] != last)
                changes.Add((i + 1, shown[i]));
            last = shown[i];
        }

        return changes;
    }

    [Theory]
    [InlineData(0, 4, 5)]
    [InlineData(0, 9, 5)]
    [InlineData(12, 7, 4)]
    [InlineData(9, 0, 4)]
    [InlineData(int.MaxValue - 3, int.MaxValue, 5)]
    [InlineData(int.MaxValue, int.MaxValue - 2, 4)]
    public void The_score_walks_by_one_per_delay_with_an_extra_frame_per_step_only_when_counting_up(int from, int to, int framesPerStep)
    {
        using var hud = new Hud();
        // Snaps the text to the starting value, so the walk under test begins there and not at
        // zero.
        Score.score = from;
        hud.Text.SetTextToCurrentScore();
        hud.Game.Step(20);

        Score.score = to;
        // 80 frames outlast the longest walk here: from 0 to 9 takes nine steps of 5 frames, about
        // 45.
        var changes = Changes(hud.Record(80), from);

        // Going from 12 to 7 gives direction -1 and expects 11, 10, 9, 8, 7.
        var direction = Math.Sign(to - from);
        Assert.Equal(Enumerable.Range(1, Math.Abs(to - from)).Select(i => (long)from + direction * i), changes.Select(c => c.Value));
        // Compares neighbouring changes only, so the wait before the first step is not pinned.
        for (var i = 1; i < changes.Count; i++)
            Assert.Equal(framesPerStep, changes[i].Frame - changes[i - 1].Frame);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Text.text!.Value);
    }

    [Fact]
    public void Without_a_delay_the_score_jumps_to_its_target_by_the_next_frame()
    {
        using var hud = new Hud(incrementDelay: 0f);

        Score.score = 250;
        hud.Game.Step();
        Assert.Equal(250L, hud.Text.scoreToShow);

        // The text follows in the next frame's tick, which runs before routines.
        hud.Game.Step();
        Assert.Equal("250", hud.Text.text!.Value);
    }

    [Fact]
    public void Deactivating_the_HUD_resets_the_shown_score_and_it_counts_up_again_from_zero()
    {
        using var hud = new Hud();
        Score.score = 3;
        hud.Game.Step(40);
        Assert.Equal(3L, hud.Text.scoreToShow);

        // No frame is stepped before the next assert, so the reset has to happen within the
        // deactivation itself.
        Gui.inGameGUI!.Object.SetActive(false);
        Assert.Equal(0L, hud.Text.scoreToShow);

        Gui.inGameGUI.Object.SetActive(true);
        var shown = hud.Record(40);
        Assert.Equal([1L, 2L, 3L], Changes(shown, 0L).Select(c => c.Value));
    }

    [Fact]
    public void A_match_start_snaps_the_shown_score_instead_of_counting_to_it()
    {
        using var hud = new Hud();
        Score.score = 30;
        // Ten frames at about 5 per step leave the number far below 30, so the later jump cannot
        // be mistaken for a finished count.
        hud.Game.Step(10);
        Assert.True(hud.Text.scoreToShow < 30);

        Gui.inGameGUI!.SetScoreTextToCurrentScore();

        Assert.Equal(30L, hud.Text.scoreToShow);
    }

    [Fact]
    public void Pausing_game_time_freezes_the_count_where_it_is_until_time_runs_again()
    {
        using var hud = new Hud();
        Score.score = 20;
        hud.Game.Step(12);
        var before = hud.Text.scoreToShow;
        Assert.InRange(before, 1L, 19L);

        hud.Game.Host.TimeScale = 0f;
        var paused = hud.Record(200);
        // Twelve frames of running time hold at least one 5-frame step, enough to show that the
        // count goes on.
        hud.Game.Host.TimeScale = 1f;
        hud.Game.Step(12);

        Assert.All(paused, v => Assert.Equal(before, v));
        Assert.True(hud.Text.scoreToShow > before);
    }

    [Fact]
    public void The_high_score_text_snaps_to_the_stored_record_and_follows_a_new_one_by_counting()
    {
        using var hud = new Hud();
        // The nested Hud class hides the HUD property imported from ScreensKit, hence the
        // qualified name.
        var best = ScreensKit.Hud.FindChild("HighscoreText")!.GetComponent<HighscoreText>()!;
        Assert.Equal(0L, best.scoreToShow);

        Score.score = 2;
        var shown = new List<long>();
        for (var i = 0; i < 30; i++)
        {
            hud.Game.Step();
            shown.Add(best.scoreToShow);
        }

        Assert.Equal([1L, 2L], Changes(shown, 0L).Select(c => c.Value));
    }

    [Fact]
    public void A_number_that_does_not_change_does_not_rebuild_its_text()
    {
        using var hud = new Hud();
        Score.score = 5;
        hud.Game.Step(60);
        var text = hud.Text.text!;
        var version = text.Version;
        var value = text.Value;

        hud.Game.Step(120);

        Assert.Equal(version, text.Version);
        // Compares references, so a second string with equal characters would fail as well.
        Assert.Same(value, text.Value);
    }
}
