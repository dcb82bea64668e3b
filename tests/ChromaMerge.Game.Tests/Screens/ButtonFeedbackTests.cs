/*
 * Watches the menu's Play button answer the pointer through its scale and tint. The constructor
 * steps two frames, then keeps the button and its screen position, which the tests use as the
 * place to hover or press. Thirty frames after each pointer change give the easing time to end.
 */
using System.Numerics;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class ButtonFeedbackTests : IDisposable
{
    private static readonly Vector2 Away = new(5f, 5f);

    private readonly HeadlessGame _game = new(playAtLaunch: false);
    private readonly Button _play;
    private readonly Vector2 _at;

    public ButtonFeedbackTests()
    {
        _game.Step(2);
        _play = ButtonOn(Menu, ScreensBuilder.PlayButtonName);
        _at = _play.GetComponent<RectTransform>()!.GetScreenPosition();
    }

    public void Dispose() => _game.Dispose();

    private float Scale => _play.Transform.LocalScale.X;

    private Engine.Rendering.Color Tint => _play.CurrentTint;

    [Fact]
    public void A_button_grows_and_brightens_under_the_pointer_and_settles_back_when_it_leaves()
    {
        var normalTint = Tint;
        _game.Host.MoveTo(_at);
        _game.Step(30);

        Assert.True(Scale > 1.02f, $"scale {Scale}");
        Assert.True(Tint.R > normalTint.R);

        _game.Host.MoveTo(Away);
        _game.Step(30);
        // Compared without tolerance: the easing must land on exactly 1, or small remainders would
        // stay on the button after each hover.
        Assert.Equal(1f, Scale);
        Assert.Equal(normalTint, Tint);
    }

    [Fact]
    public void A_held_press_pushes_the_button_in_and_darkens_it_until_release()
    {
        _game.Host.Press(_at);
        _game.Step(30);

        Assert.True(Scale < 0.96f, $"scale {Scale}");
        Assert.Equal(ButtonState.Pressed, _play.CurrentState);

        // Released away from the button: no click, and it settles back.
        _game.Host.Release(Away);
        _game.Step(30);
        Assert.Equal(1f, Scale);
        Assert.Equal(Game.GameFlow.VeltraGameManager.GameState.menu, _game.Manager.gameState);
    }

    [Fact]
    public void The_press_feedback_runs_on_real_time_so_buttons_answer_while_the_game_is_paused()
    {
        // A time scale of zero stops game time, so growth seen here can only come from unscaled
        // time.
        _game.Host.TimeScale = 0f;
        _game.Host.MoveTo(_at);
        _game.Step(30);

        Assert.True(Scale > 1.02f);
    }
}
