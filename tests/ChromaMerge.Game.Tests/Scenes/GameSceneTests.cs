/*
 * Checks the shipped scene in a headless game: where the board lands on screen, the main camera's
 * values, the order of the sorting layers, and that a ray through the board's middle hits nothing.
 * The two layout tests step one frame, then let BoardOnScreen project the outer cell corners
 * through the main camera and compare the pixels with shares of the view.
 */
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Scenes;

public sealed class GameSceneTests
{
    /// <summary>
    /// Measures the board from the first and last cell only, so gridPieces must run from the
    /// top-left cell to the bottom-right one. Screen y grows upwards, so Top is the larger number.
    /// </summary>
    private static (float Left, float Right, float Bottom, float Top) BoardOnScreen(HeadlessGame game)
    {
        var camera = Camera.Main(game.World) ?? throw new InvalidOperationException("No main camera.");
        var cells = game.Grid.gridPieces;
        var first = cells[0].boxColl.Bounds;
        var last = cells[^1].boxColl.Bounds;
        var topLeft = camera.WorldToScreen(new System.Numerics.Vector2(first.Min.X, first.Max.Y));
        var bottomRight = camera.WorldToScreen(new System.Numerics.Vector2(last.Max.X, last.Min.Y));
        return (topLeft.X, bottomRight.X, bottomRight.Y, topLeft.Y);
    }

    [Fact]
    public void The_shipped_board_spans_about_nine_tenths_of_the_portrait_view()
    {
        using var game = new HeadlessGame();
        game.Step();
        var board = BoardOnScreen(game);

        var share = (board.Right - board.Left) / game.World.ScreenWidth;
        // On a view 1000 px wide the board must be 850 to 950 px across, with its centre between
        // 490 and 510 px.
        Assert.InRange(share, 0.85f, 0.95f);
        Assert.InRange((board.Left + board.Right) / 2f, game.World.ScreenWidth * 0.49f, game.World.ScreenWidth * 0.51f);
    }

    [Fact]
    public void The_shipped_layout_leaves_a_third_of_the_view_below_the_board_for_the_spawn_points()
    {
        using var game = new HeadlessGame();
        game.Step();
        var board = BoardOnScreen(game);

        Assert.True(board.Bottom >= game.World.ScreenHeight / 3f, $"board bottom at {board.Bottom} px");
        Assert.True(board.Top <= game.World.ScreenHeight * 0.92f, $"board top at {board.Top} px leaves no room above");
    }

    [Fact]
    public void The_scene_has_one_main_camera_as_the_data_says_and_the_layers_in_their_order()
    {
        using var game = new HeadlessGame();
        var camera = Camera.Main(game.World);

        Assert.NotNull(camera);
        Assert.Equal(game.Data.Camera.OrthographicSize, camera.OrthographicSize);
        Assert.Equal(game.Data.Camera.BackgroundColor, camera.BackgroundColor);
        Assert.Equal(game.Data.Camera.Position, camera.Transform.Position);
        Assert.Equal(GameSortingLayers.Order, SortingLayers.Of(game.World).Names);
    }

    [Fact]
    public void Nothing_on_the_board_catches_the_pointer()
    {
        using var game = new HeadlessGame();
        game.Step(2);
        var middle = game.Grid.gridPiecesContainer.originalPos;

        Assert.Null(game.World.RaycastPoint(new System.Numerics.Vector2(middle.X, middle.Y)));
    }
}
