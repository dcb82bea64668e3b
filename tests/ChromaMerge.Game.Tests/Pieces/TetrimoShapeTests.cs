/*
 * Checks how TetrimoGenerator2 turns a definition into a shape: where the blocks stand, what the
 * collider covers, which colours are picked, and what remains in the world when generation throws.
 * Most tests start a game with PieceKit.Started, build a shape from text rows or by calling the
 * generator directly, and read positions back from the transforms. Passing Unit as the scale makes
 * a block one unit wide, so expected positions can be counted off the rows. Two of the failure
 * tests compare World.ObjectCount before and after the throw.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class TetrimoShapeTests
{
    private static readonly Vector3 Unit = Vector3.One;

    /// <summary>
    /// A '#' is a block and a '.' a gap; positions are listed top row first, left to right, the
    /// order tetrimoPieces must have. The centre is that of the bounding box, not the mean of the
    /// blocks: for ".#.", "###" the raw y values 0 and -1 have their middle at -0.5, so the rows
    /// land at 0.5 and -0.5. The last case shows that gaps around a block count for nothing: it is
    /// centred and covered as if it stood alone.
    /// </summary>
    public static TheoryData<string[], float[], float[], float, float> Geometry => new()
    {
        // rows, block x positions, block y positions, collider width, collider height (blocks of 1 x 1)
        { ["#"], [0f], [0f], 1f, 1f },
        { ["####"], [-1.5f, -0.5f, 0.5f, 1.5f], [0f, 0f, 0f, 0f], 4f, 1f },
        { ["#", "#", "#"], [0f, 0f, 0f], [1f, 0f, -1f], 1f, 3f },
        { ["#.", "#.", "##"], [-0.5f, -0.5f, -0.5f, 0.5f], [1f, 0f, -1f, -1f], 2f, 3f },
        { [".#.", "###"], [0f, -1f, 0f, 1f], [0.5f, -0.5f, -0.5f, -0.5f], 3f, 2f },
        { ["..#", "..."], [0f], [0f], 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void Blocks_touch_side_by_side_are_centred_on_the_shape_and_one_collider_covers_their_bounding_box(
        string[] rows, float[] xs, float[] ys, float width, float height)
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, rows, Unit);

        Assert.Equal(xs.Length, shape.tetrimoPieces.Length);
        for (var i = 0; i < xs.Length; i++)
        {
            var p = shape.tetrimoPieces[i].Transform.Position;
            Assert.True(Approx.Equal(new Vector3(xs[i], ys[i], 0f), p), $"block {i} at {p}");
        }

        // Single fails on a second collider as well as on none, so the shape object must carry one
        // box for the whole outline.
        var collider = Assert.Single(shape.Object.Components.OfType<BoxCollider2D>());
        Assert.True(Approx.Equal(new Vector2(width, height), collider.Size), $"collider {collider.Size}");
        Assert.True(Approx.Equal(Vector2.Zero, collider.Offset));
        Assert.True(Approx.Equal(new Vector2(width, height), collider.Bounds.Size));
    }

    [Fact]
    public void A_shape_at_the_board_scale_keeps_block_pitch_equal_to_cell_pitch_so_a_line_spans_its_cells()
    {
        using var game = PieceKit.Started();
        var scale = game.Grid.gridConfiguration.gridPieceScale;
        var shape = PieceKit.Shape(game, ["####"]);

        // The distance between neighbours is compared, not absolute positions, because the shape
        // stands at the origin and the cells on the board. An error in the pitch would add up
        // along a line: the fourth block would be off by three times as much.
        var pitch = shape.tetrimoPieces[1].Transform.Position.X - shape.tetrimoPieces[0].Transform.Position.X;
        var cellPitch = PieceKit.Cell(game, 0, 1).Transform.Position.X - PieceKit.Cell(game, 0, 0).Transform.Position.X;
        Assert.Equal(cellPitch, pitch, 5);
        Assert.Equal(4f * scale.X, shape.GetComponent<BoxCollider2D>()!.Bounds.Size.X, 5);
        Assert.Equal(scale.Y, shape.GetComponent<BoxCollider2D>()!.Bounds.Size.Y, 5);
    }

    [Fact]
    public void A_new_shape_stands_at_the_origin_with_its_size_and_the_blocks_extent_remembered()
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["#.", "#.", "##"], Unit);

        Assert.Equal(TetrimoGenerator2.NewTetrimoName, shape.Name);
        Assert.Null(shape.Object.Parent);
        Assert.Equal(Vector3.Zero, shape.Transform.Position);
        Assert.Equal((Unit, Vector3.Zero), (shape.originalScale, shape.originalPos));
        // Taken before centring: the raw layout runs right and down from the origin.
        Assert.True(Approx.Equal(new Vector3(0f, -2f, 0f), shape._minAndMaxPoints[0]));
        // Index 0 holds the lowest x and y and index 1 the highest, measured between block centres
        // rather than edges. Two columns give x from 0 to 1 and three rows give y from 0 to -2, so
        // the centroid is their midpoint, (0.5, -1).
        Assert.True(Approx.Equal(new Vector3(1f, 0f, 0f), shape._minAndMaxPoints[1]));
        Assert.True(Approx.Equal(new Vector3(0.5f, -1f, 0f), shape._centroid));
        Assert.Equal(shape.tetrimoPieces, shape.GetChildTetrimoPieces());
    }

    [Fact]
    public void A_definition_with_its_own_colours_ignores_the_colour_table_even_when_it_is_empty()
    {
        using var game = PieceKit.Started();
        var definition = PieceKit.Definition("##", "#.");
        definition.tetrimoConfiguration.useCustomPieceValues = true;
        var enabled = definition.tetrimoConfiguration.tetrimoPieces.Where(p => p.enabled).ToArray();
        enabled[0].color = PieceKit.Ruby;
        enabled[1].color = PieceKit.Amber;
        enabled[2].color = PieceKit.Emerald;

        // The table holds only nulls, so using a member of an entry would throw; getting a shape
        // back shows that the custom colours were used without it.
        var shape = new TetrimoGenerator2(game.World).GenerateTetrimoByConfiguration(definition, [null!, null!, null!], Unit);

        Assert.Equal([PieceKit.Ruby, PieceKit.Amber, PieceKit.Emerald], shape.tetrimoPieces.Select(p => p.color));
    }

    [Fact]
    public void Random_colours_are_chosen_block_by_block_so_one_shape_can_carry_several()
    {
        using var game = PieceKit.Started();
        TetrimoColor[] table = [PieceKit.Colour(PieceKit.Ruby), PieceKit.Colour(PieceKit.Amber), PieceKit.Colour(PieceKit.Sapphire)];

        // If the three colours are equally likely, a four-block shape comes out in one colour with
        // chance 3 × (1/3)^4 = 1/27, so thirty such shapes in a row are practically impossible.
        // ToList builds the shapes once; without it both assertions would generate new ones.
        var colourCounts = Enumerable.Range(0, 30)
            .Select(_ => PieceKit.Shape(game, ["####"], Unit, table).tetrimoPieces.Select(p => p.color).Distinct().Count())
            .ToList();

        Assert.Contains(colourCounts, n => n > 1);
        Assert.All(colourCounts, n => Assert.InRange(n, 1, 3));
    }

    [Fact]
    public void A_definition_without_an_enabled_entry_fails_clearly_and_leaves_nothing_behind()
    {
        using var game = PieceKit.Started();
        var definition = PieceKit.Definition("#");
        // The definition has a single block, so switching it off leaves no enabled entry.
        definition.tetrimoConfiguration.tetrimoPieces[0].enabled = false;
        var objects = game.World.ObjectCount;

        var error = Assert.Throws<InvalidOperationException>(() =>
            new TetrimoGenerator2(game.World).GenerateTetrimoByConfiguration(definition, [PieceKit.Colour(PieceKit.Ruby)], Unit));

        Assert.Contains("enables no entry", error.Message);
        Assert.Equal(objects, game.World.ObjectCount);
    }

    [Fact]
    public void Without_a_colour_of_positive_weight_the_generator_fails_and_removes_the_half_built_shape()
    {
        using var game = PieceKit.Started();
        var objects = game.World.ObjectCount;

        // The only colour has weight 0, so there is nothing to pick from. No frame runs between
        // the throw and the count below, so the clean-up must already be done when the exception
        // arrives.
        Assert.Throws<InvalidOperationException>(() => PieceKit.Shape(game, ["##"], Unit, PieceKit.Colour(PieceKit.Ruby, weight: 0)));

        Assert.Equal(objects, game.World.ObjectCount);
    }

    [Fact]
    public void The_generator_needs_the_block_template_and_says_where_it_looked()
    {
        // A bare world without the game has no block template registered, and the constructor
        // itself must throw, before a shape is asked for.
        using var host = new ChromaMerge.Engine.Headless.HeadlessWorld();

        var error = Assert.Throws<KeyNotFoundException>(() => new TetrimoGenerator2(host.World));

        Assert.Contains("\"tetrimo_piece\"", error.Message);
    }
}
