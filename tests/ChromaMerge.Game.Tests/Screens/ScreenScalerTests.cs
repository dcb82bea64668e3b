/*
 * Checks that the camera, the canvases and the HUD buttons fit screens of different shapes. The
 * authored shape is 9:16, a width to height ratio of 0.5625; on a narrower screen the camera's
 * size grows by 0.5625 divided by the screen's ratio, and on a wider one it stays. Sized opens a
 * game at a given resolution, and two frames are stepped before anything is measured. Several
 * tests then scale again, reload or resize, to show that the factor is applied once and from the
 * authored value.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class ScreenScalerTests
{
    /// <summary>
    /// Sets the size before the scene loads, so the first scaling already sees this screen.
    /// </summary>
    private static HeadlessGame Sized(int width, int height) => new(playAtLaunch: false, beforeLoad: h =>
    {
        h.World.ScreenWidth = width;
        h.World.ScreenHeight = height;
    });

    private static Camera MainCamera(World world) => Camera.Main(world) ?? throw new InvalidOperationException("No main camera.");

    /// <summary>
    /// At 720 by 1560 the ratio is 0.4615, so 8 × 0.5625 / 0.4615 = 9.75. At 600 by 800 it is 0.75,
    /// wider than designed, and 8 stays.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 8f)]
    [InlineData(720, 1560, 9.75f)]
    [InlineData(1080, 1920, 8f)]
    [InlineData(600, 800, 8f)]
    public void The_camera_sees_the_designed_width_on_taller_screens_and_is_left_alone_on_others(int width, int height, float size)
    {
        using var game = Sized(width, height);
        game.Step(2);

        Assert.Equal(size, MainCamera(game.World).OrthographicSize, 3);
        Assert.True(game.Host.Log.Contains(ScreenScaler.ScaleAllLine));
    }

    /// <summary>The world rect a sprite draws, in screen pixels (origin bottom left).</summary>
    private static Bounds2D OnScreen(Camera camera, SpriteRenderer sprite)
    {
        // Projects two opposite corners only, which gives the true rectangle as long as the camera
        // is not rotated.
        var box = sprite.WorldBox.Bounds;
        return new Bounds2D(camera.WorldToScreen(box.Min), camera.WorldToScreen(box.Max));
    }

    // The wide window shows this 9:16 picture between bars.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1560)]
    [InlineData(405, 720)]
    public void The_bomb_and_undo_buttons_sit_between_the_board_and_the_offered_shapes_clear_of_them_and_the_banner(int width, int height)
    {
        using var game = Sized(width, height);
        game.Step(2);
        var camera = MainCamera(game.World);
        var board = OnScreen(camera, game.World.Find(GameScene.PlateName)!.GetComponent<SpriteRenderer>()!);
        var plates = game.World.Find(GameScene.SpawnerName)!.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => r.Object.Name.StartsWith(GameScene.SpawnPointNamePrefix, StringComparison.Ordinal))
            .Select(r => OnScreen(camera, r)).ToList();
        // The strip's height is given at the reference width and grows in proportion to the
        // window's width.
        var bannerTop = HouseAdBannerView.StripHeight * width / UiKit.ReferenceWidth;
        Assert.Equal(3, plates.Count);
        Assert.True(plates.Min(p => p.Min.Y) > bannerTop, "the offered shapes clear the banner strip");

        // The undo button mirrors it on the left.
        foreach (var (name, right) in (ReadOnlySpan<(string, bool)>)[(ScreensBuilder.BombButtonName, true), (ScreensBuilder.UndoButtonName, false)])
        {
            // Screen coordinates start at the bottom left, so "under the board" means that the
            // button's top edge is below the board's bottom edge.
            var rect = ScreensKit.Hud.FindChild(name)!.GetComponent<RectTransform>()!.ScreenRect;
            var button = new Bounds2D(rect.Min, rect.Max);
            Assert.True(button.Max.Y < board.Min.Y, $"{name} {button} under the board {board}");
            Assert.All(plates, p => Assert.True(button.Min.Y > p.Max.Y, $"{name} {button} over the offered shape {p}"));
            // The flag is true for the button expected right of the window's middle and false for
            // the one on the left.
            Assert.Equal(right, button.Center.X > width / 2f);
            Assert.True(button.Min.X >= board.Min.X && button.Max.X <= board.Max.X, $"{name} {button} beside the board {board}");
        }
    }

    [Fact]
    public void On_a_9_by_19_5_screen_a_size_of_5_becomes_6_094_and_a_match_of_1_becomes_0_8205_once_each()
    {
        using var game = Sized(720, 1560);
        game.Step(2);
        var camera = game.World.CreateObject("Camera5").AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var scaler = game.World.CreateObject("Canvas1").AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 1f);
        var ignored = game.World.CreateObject("Ignored").AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 1f);
        ignored.Object.AddComponent<ScreenScalerIgnore>();

        ScreenScaler.instance!.ScaleAll();
        // The factor is 1.21875, so 5 becomes 6.094 and 1 becomes 1 / 1.21875 = 0.8205. Applied
        // again by this second call, it would give about 7.43 and 0.673.
        ScreenScaler.instance.ScaleAll();

        Assert.Equal(6.094f, camera.OrthographicSize, 3);
        Assert.Equal(0.8205f, scaler.MatchWidthOrHeight, 3);
        Assert.Equal(1f, ignored.MatchWidthOrHeight);
    }

    [Fact]
    public void A_reloaded_scene_has_its_new_camera_adapted_and_the_scaler_that_survived_adapts_nothing_twice()
    {
        using var game = Sized(720, 1560);
        game.Step(2);
        // Both references are taken before the reload, to tell the surviving scaler from the
        // destroyed camera.
        var scaler = ScreenScaler.instance!;
        var oldCamera = MainCamera(game.World);

        game.World.Scenes.Reload();
        game.Step(2);

        Assert.Same(scaler, ScreenScaler.instance);
        Assert.False(oldCamera.Exists());
        // An unadapted new camera would still be at 8.
        Assert.Equal(9.75f, MainCamera(game.World).OrthographicSize, 3);
        Assert.False(scaler.isScaled(oldCamera.Object));
        // Destroyed objects must leave the list of scaled ones, or it would grow with each reload.
        Assert.DoesNotContain(scaler._listScaled, o => !o.Exists());
    }

    [Fact]
    public void Resizing_the_window_adapts_from_the_authored_values_so_a_round_trip_ends_where_it_began()
    {
        using var game = Sized(540, 960);
        game.Step(2);
        var camera = MainCamera(game.World);

        game.World.ScreenWidth = 720;
        game.World.ScreenHeight = 1560;
        game.Step(2);
        Assert.Equal(9.75f, camera.OrthographicSize, 3);

        game.World.ScreenHeight = 1800;
        game.Step(2);
        // 720 / 1800 is 0.4, so the size is 8 × 0.5625 / 0.4 = 11.25. Scaling on from the 9.75
        // already reached would give about 13.71.
        Assert.Equal(8f * 0.5625f / (720f / 1800f), camera.OrthographicSize, 3);

        game.World.ScreenWidth = 540;
        game.World.ScreenHeight = 960;
        game.Step(2);
        Assert.Equal(8f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_rotating_element_turns_at_its_speed_on_game_time()
    {
        using var game = Sized(540, 960);
        var spinner = game.World.CreateObject("Spinner");
        spinner.AddComponent<RectTransform>();
        var rotate = spinner.AddComponent<UIRotate>();
        game.Step(60);

        Assert.Equal(-20f, spinner.Transform.LocalRotation, 1);

        // With game time stopped, 30 more frames must leave the angle where it was.
        game.Host.TimeScale = 0f;
        game.Step(30);
        Assert.Equal(-20f, spinner.Transform.LocalRotation, 1);
        Assert.Same(spinner.GetComponent<RectTransform>(), rotate.rect);
    }
}
