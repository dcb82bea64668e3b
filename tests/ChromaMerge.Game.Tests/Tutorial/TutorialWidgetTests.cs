/*
 * Runs the tutorial's moving and waiting parts frame by frame in a headless world: the tween, the
 * hand, the glow of a lit cell, the message and the cell mask. Tests of single components build a
 * bare world with a chosen frame time, so expected positions follow from counting frames. Tests
 * that need the board start a whole HeadlessGame instead. Starting a tween or a gesture already
 * produces its first value, so the steps that follow are one fewer than the values expected.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Tutorial;

public sealed class TutorialWidgetTests
{
    private sealed class Runner : Component;

    /// <summary>
    /// The caller owns the returned host and must dispose it. The runner is an empty component that
    /// exists to start routines on.
    /// </summary>
    private static (HeadlessWorld Host, Runner Runner) World(float frameTime)
    {
        var host = new HeadlessWorld(frameTime: frameTime);
        return (host, host.World.CreateObject("runner").AddComponent<Runner>());
    }

    [Theory]
    [InlineData(1f, 1f, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, 0.6f, new[] { 0.4166667f, 0.8333333f, 1f })]
    [InlineData(1f, 0.1f, new[] { 1f })]
    [InlineData(1f, 0f, new[] { 1f })]
    [InlineData(0f, 1f, new[] { 0f, 0f, 0f, 0f, 0f, 0f })]
    public void The_tween_hands_out_one_value_per_frame_and_ends_exactly_at_the_end(float timeScale, float time, float[] expected)
    {
        // With frames of 0.25 and a time of 0.6 the values are 0.25/0.6 = 0.4167, 0.5/0.6 = 0.8333
        // and then 1, because 0.75/0.6 is cut off at the end.
        var (host, runner) = World(0.25f);
        using var _ = host;
        var values = new List<float>();
        host.TimeScale = timeScale;
        host.Step();

        runner.StartRoutine(VeltraTweener.LerpVector(runner.Time, time, Vector3.Zero, new Vector3(4f, 0f, 0f), v => values.Add(v.X / 4f)));
        // StartRoutine has already delivered the first value, so four expected values need three
        // more frames.
        host.Step(expected.Length - 1);

        Assert.Equal(expected.Length, values.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], values[i], 4);
    }

    [Fact]
    public void The_hand_glides_in_its_velocity_rests_and_a_new_gesture_restarts_at_its_own_start_at_once()
    {
        var (host, _) = World(0.125f);
        using var __ = host;
        var hand = host.World.CreateObject("hand").AddComponent<TutorialHand>(h => h.velocity = 1);
        // Starts inactive so that the check after MoveFromTo proves the gesture itself shows the
        // hand.
        hand.Object.SetActive(false);
        host.Step();
        var start = new Vector3(-2f, -4f, 0f);
        var end = new Vector3(2f, 0f, 0f);

        // Each value is already one frame along the glide.
        hand.MoveFromTo(start, end);
        Assert.True(hand.Object.ActiveSelf);
        Assert.Equal(Vector3.Lerp(start, end, 0.125f), hand.Transform.LocalPosition);
        // At velocity 1 this glide takes one second, or eight frames of 0.125. The call made the
        // first, these three reach 4/8, and the next four reach the end.
        host.Step(3);
        Assert.Equal(Vector3.Lerp(start, end, 0.5f), hand.Transform.LocalPosition);
        host.Step(4);
        Assert.Equal(end, hand.Transform.LocalPosition);
        host.Step(3);
        Assert.Equal(end, hand.Transform.LocalPosition);
        // Half a second is four frames. Three have passed at the end point, so the hand must leave
        // it within the next three.
        Assert.True(host.RunUntil(() => hand.Transform.LocalPosition != end, 3), "the rest lasts half a second");
        Assert.True(Vector3.Distance(start, hand.Transform.LocalPosition) < 2f, "after its rest the hand starts over");

        var other = new Vector3(0f, 3f, 0f);
        hand.MoveFromTo(other, end);
        Assert.Equal(Vector3.Lerp(other, end, 0.125f), hand.Transform.LocalPosition);
        hand.Hide();
        // The position must stay at the first eighth of the glide, which shows that hiding also
        // stops the movement.
        host.Step(3);
        Assert.False(hand.Object.ActiveSelf);
        Assert.Equal(Vector3.Lerp(other, end, 0.125f), hand.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lit_cell_breathes_and_keeps_the_window_drawing_unless_motion_is_reduced(bool reduced)
    {
        // The option is set before the scene loads, so the game starts with it in place.
        using var game = new HeadlessGame(beforeLoad: h => Access.AccessSettings.Set(h.World, Access.AccessOption.ReduceMotion, reduced));
        game.Step(60);
        var cell = game.Grid.gridPieces[0];
        var glow = cell.highlightedSpriteRenderer;

        cell.Highlight(true);
        // A set keeps distinct alphas: a steady glow leaves the single value 1, while a pulse must
        // leave more than 20 over 40 frames.
        var alphas = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            alphas.Add(glow.Color.A);
        }

        if (reduced)
            Assert.Equal([1f], alphas);
        else
            Assert.True(alphas.Count > 20, $"the glow took only {alphas.Count} alphas in 40 frames");
        Assert.Equal(!reduced, glow.GetComponent<GlowPulse>()!.Animating);
        cell.Highlight(false);
        Assert.False(glow.GetComponent<GlowPulse>()!.Animating);
    }

    [Fact]
    public void Only_taps_made_while_a_message_shows_end_its_wait()
    {
        var (host, _) = World(1f / 60f);
        using var __ = host;
        var message = host.World.CreateObject("message").AddComponent<TutorialMessage>();
        // A tap before Show must not count, or the message would be passed over as soon as it
        // appeared.
        message.OnClick();

        message.Show();
        Assert.False(message.hasBeenClicked);
        var wait = message.WaitForMessageClick();
        host.Step(3);
        Assert.True(wait.IsRunning);
        message.OnClick();
        host.Step();
        Assert.False(wait.IsRunning);

        // Hiding clears the tap that ended the wait, so it can't answer a later message.
        message.Hide();
        Assert.False(message.hasBeenClicked);
        Assert.False(message.Object.ActiveSelf);
    }

    [Fact]
    public void A_step_opens_the_boards_cells_of_its_masks_open_entries_in_list_order()
    {
        using var game = new HeadlessGame();
        game.Step(2);
        // The list runs row by row with eight cells a row, so '#' at row 1, column 7 is index 1 *
        // 8 + 7 = 15.
        var step = new TetrimoDragStep { clickableGridPieces = InspectorGrid.FromRows(["#.......", ".......#", "........"]) };

        var cells = step.GetFillableGridPieces();

        // Sorting by list index first makes this a check of which cells come back, not of the
        // order they are returned in.
        Assert.Equal([game.Grid.gridPieces[0], game.Grid.gridPieces[15]], cells.OrderBy(c => game.Grid.gridPieces.IndexOf(c)));
    }

    [Theory]
    [InlineData(new[] { "...", ".." }, "Row 1 has 2 cells; row 0 has 3.")]
    [InlineData(new[] { "..x" }, "Row 0 has 'x' at column 2")]
    [InlineData(new[] { "...", "..." }, "at least one open cell")]
    public void A_mask_drawn_wrong_is_refused_with_the_reason(string[] rows, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => InspectorGrid.FromRows(rows));
        Assert.Contains(reason, error.Message);
    }
}
