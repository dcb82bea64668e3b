/*
 * Checks the settings window's opening and closing animation and its sound switch by running a
 * headless game frame by frame. The constructor steps past start-up, Open clicks the menu's
 * settings button, and the tests then sample the panel's scale and the overlay's alpha between
 * steps. Those values come from the live window through Settings, so they are current at each
 * read. The window's own original values serve as the expected end state.
 */
using System.Numerics;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Sound;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.01 s, so twenty steps cover 0.2 s, longer than either animation runs.
    /// </summary>
    private const float FrameTime = 1f / 100f;

    private readonly HeadlessGame _game = new(frameTime: FrameTime, playAtLaunch: false);

    public WindowTests() => _game.Step(2);

    public void Dispose()
    {
        // The flag is static and outlives the game, so it is put back in case the sound test stops
        // between its two presses.
        SoundsManager.audioEnabled = true;
        _game.Dispose();
    }

    private SettingsWindow Settings => Gui.mainMenuGUI!.settingsWindow!;

    private float OverlayAlpha => Settings.backgroundOverlay!.Color.A;

    private Vector3 PanelScale => Settings.window!.Transform.LocalScale;

    private void Open() => Click(_game, Menu, ScreensBuilder.SettingsButtonName);

    [Fact]
    public void Opening_grows_the_panel_linearly_to_its_authored_scale_and_fades_the_overlay_in()
    {
        Open();
        var scales = new List<float> { PanelScale.X };
        for (var i = 0; i < 20; i++)
        {
            _game.Step();
            scales.Add(PanelScale.X);
        }

        Assert.True(Settings.Object.ActiveSelf);
        Assert.Equal(Settings.originalScale, PanelScale);
        Assert.Equal(Settings.originalOverlayAlpha, OverlayAlpha);
        // Sampling ends at the first full-size value; the resting frames after it have a
        // difference of zero and would break the lower bound below.
        var growing = scales.TakeWhile(s => s < 1f).ToList();
        Assert.InRange(growing.Count, 10, 13);
        for (var i = 1; i < growing.Count; i++)
            Assert.InRange(growing[i] - growing[i - 1], 0.07f, 0.1f);
    }

    [Fact]
    public void Closing_deactivates_the_window_only_once_the_overlay_has_faded_out()
    {
        Open();
        _game.Step(20);

        Click(_game, Settings.Object, ScreensBuilder.CloseButtonName);
        var activeWhileFading = 0;
        // The cap of 100 turns a window that stays open into a failed assertion instead of an
        // endless loop.
        while (Settings.Object.ActiveSelf && activeWhileFading < 100)
        {
            Assert.True(OverlayAlpha > 0f || PanelScale == Vector3.Zero);
            _game.Step();
            activeWhileFading++;
        }

        Assert.False(Settings.Object.ActiveSelf);
        Assert.Equal(0f, OverlayAlpha);
        Assert.Equal(Vector3.Zero, PanelScale);
        // At 0.01 s a frame this allows a close of about 0.08 to 0.14 s.
        Assert.InRange(activeWhileFading, 8, 14);
    }

    [Fact]
    public void A_window_opened_a_second_time_fades_its_overlay_back_to_its_authored_alpha()
    {
        Open();
        _game.Step(20);
        var authored = OverlayAlpha;
        Click(_game, Settings.Object, ScreensBuilder.CloseButtonName);
        _game.Step(20);

        Open();
        _game.Step(20);

        // Without this bound, an overlay that stayed transparent both times would pass the
        // comparison below.
        Assert.True(authored > 0.3f);
        Assert.Equal(authored, OverlayAlpha);
    }

    [Fact]
    public void A_frame_longer_than_the_animation_finishes_it_in_one_step_at_the_exact_end()
    {
        // Half a second overshoots the whole animation, so exact equality shows that progress
        // stops at the end value.
        _game.Host.FrameTime = 0.5f;
        Open();
        _game.Step();

        Assert.Equal(Settings.originalScale, PanelScale);
        Assert.Equal(Settings.originalOverlayAlpha, OverlayAlpha);
    }

    [Fact]
    public void The_sound_switch_silences_everything_and_a_second_press_restores_sound_and_icon()
    {
        Open();
        _game.Step(20);
        var switchButton = Settings.soundButton!;
        var icon = (Image)switchButton.TargetGraphic!;
        // Read before the first press, because the switch changes the sprite on this same Image.
        var iconBefore = icon.Sprite;

        Click(_game, switchButton);
        _game.Step();
        Assert.False(SoundsManager.audioEnabled);
        Assert.Same(Settings.musicOFF, icon.Sprite);
        Assert.Equal(0f, ChromaMerge.Engine.Audio.AudioSystem.Of(_game.World).MasterVolume);

        Click(_game, switchButton);
        _game.Step();
        Assert.True(SoundsManager.audioEnabled);
        Assert.Same(iconBefore, icon.Sprite);
        Assert.Equal(1f, ChromaMerge.Engine.Audio.AudioSystem.Of(_game.World).MasterVolume);
    }
}
