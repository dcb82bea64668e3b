/*
 * Checks a single block: its template, its four links to neighbours, its colour and sorting order,
 * and its passage through a cell's save record. Blocks come either from NewBlock, which copies the
 * template without placing it, or from PieceKit.Place, which also puts the copy in a cell. Colour
 * and sorting order are written on the block and passed on to its links, so the tests write to the
 * block and read the links. A cell's filled state depends on whether its block still exists.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class TetrimoPieceTests
{
    /// <summary>
    /// The copy belongs to no cell, so nothing but the test sets its scale, colour or order.
    /// </summary>
    private static TetrimoPiece NewBlock(HeadlessGame game) =>
        TetrimoGenerator2.CopyBlock(game.World, game.World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath));

    private static TetrimoPieceInterlock[] Links(TetrimoPiece piece) => [.. piece.interlocks.interlocks];

    [Fact]
    public void The_block_template_is_a_tinted_block_with_a_cell_sized_collider_four_hidden_links_and_hidden_effects()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);

        Assert.Equal(ArtSprites.BlockRegion, piece.pieceSprite.Sprite!.RegionName);
        Assert.Equal(GameSortingLayers.Pieces, piece.pieceSprite.SortingLayer);
        Assert.Equal(new Vector2(game.Data.Board.CellSize), piece.boxCollider.Size);
        Assert.Equal(new Vector2(game.Data.Board.CellSize), piece.pieceSprite.DrawSize);
        var links = Links(piece);
        // Four distinct links are required, because one link listed four times would satisfy the
        // checks that follow.
        Assert.Equal(4, links.Distinct().Count());
        Assert.All(links, l => Assert.False(l.Active));
        Assert.All(links, l => Assert.Same(piece.Object, l.Object.Parent));
        // The order of the list matters here: the first two links use the vertical region and the
        // last two the other one.
        Assert.Equal([ArtSprites.LinkVerticalRegion, ArtSprites.LinkVerticalRegion, ArtSprites.LinkRegion, ArtSprites.LinkRegion],
            links.Select(l => l.spriteRenderer.Sprite!.RegionName));
        foreach (var name in new[] { TetrimoPieceTemplate.TailName, TetrimoPieceTemplate.SplashName })
        {
            var effect = piece.Object.FindChild(name);
            Assert.NotNull(effect);
            Assert.False(effect.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void Each_link_sits_on_the_edge_of_its_side_so_facing_links_of_neighbours_overlap(float x, float y)
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);
        var side = new Vector2(x, y);

        // The lookup takes a unit vector per side. For side (1, 0) and cell size s the link lies
        // at s/2; the left link of a block one cell size further right lies at s - s/2, the same
        // point.
        var link = piece.interlocks.GetInterlockByVector(side)!;

        var half = game.Data.Board.CellSize / 2f;
        Assert.True(Approx.Equal(new Vector3(side * half, 0f), link.Transform.LocalPosition));
        // A vector of length 2 points the same way but names no side, so the lookup gives null
        // instead of the nearest link.
        Assert.Null(piece.interlocks.GetInterlockByVector(side * 2f));
    }

    [Fact]
    public void Writing_the_colour_tints_the_sprite_and_all_four_links()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);

        piece.color = PieceKit.Emerald;

        Assert.Equal(PieceKit.Emerald, piece.pieceSprite.Color);
        Assert.All(Links(piece), l => Assert.Equal(PieceKit.Emerald, l.color));
    }

    [Fact]
    public void Writing_the_sorting_order_puts_the_links_one_above_the_block()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);

        piece.SortingOrder = 7;

        Assert.Equal(7, piece.SortingOrder);
        Assert.All(Links(piece), l => Assert.Equal(8, l.SortingOrder));
    }

    [Fact]
    public void The_original_colour_is_the_one_of_the_first_frame_and_can_be_put_back()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);
        // Must be written before the step: the first frame records the colour found then, and the
        // later change to Ruby must not replace it.
        piece.color = PieceKit.Amber;
        game.Step();

        piece.color = PieceKit.Ruby;
        Assert.Equal(PieceKit.Amber, piece.originalColor);
        piece.RevertToOriginalColor();

        Assert.Equal(PieceKit.Amber, piece.color);
        Assert.Equal(PieceKit.Amber, piece.pieceSprite.Color);
    }

    [Fact]
    public void A_link_shown_later_takes_its_block_colour()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);
        piece.color = PieceKit.Sapphire;

        // The links were hidden when the colour was written, so the check reads their renderers,
        // which is the colour that will be drawn.
        piece.interlocks.SetActive(true);

        Assert.All(Links(piece), l => Assert.True(l.Active));
        Assert.All(Links(piece), l => Assert.Equal(PieceKit.Sapphire, l.spriteRenderer.Color));
        Assert.All(Links(piece), l => Assert.Same(piece, l.parentPiece));
    }

    [Fact]
    public void A_block_is_measured_by_its_world_collider()
    {
        using var game = PieceKit.Started();
        var piece = NewBlock(game);

        // The expected sizes equal the scale itself, as they do for a collider of size 1. Halves
        // and quarters are exact in binary, so no tolerance is needed.
        piece.Transform.LocalScale = new Vector3(0.5f, 0.25f, 1f);

        Assert.Equal((0.5f, 0.25f), (piece.GetWidth(), piece.GetHeight()));
        Assert.Equal(new Vector2(0.5f, 0.25f), piece.GetColliderSize());
        Assert.Same(piece.GetComponent<BoxCollider2D>(), piece.boxCollider);
    }

    [Fact]
    public void A_block_saved_in_its_cell_comes_back_through_the_block_template_with_all_it_showed()
    {
        using var game = PieceKit.Started();
        var cell = PieceKit.Cell(game, 3, 5);
        var placed = PieceKit.Place(game, 3, 5, PieceKit.Emerald);
        // An uneven scale that differs from the one Place sets, so a restore that fell back on the
        // cell's usual scale would fail.
        placed.Transform.LocalScale = new Vector3(0.9f, 0.8f, 1f);
        var saved = cell.Serialize();
        var origin = placed.Serialize();

        // Destroys the placed block, so whatever the cell holds after Deserialize must have been
        // created from the record. Both records are therefore taken before this line.
        game.Grid.ClearGrid();
        Assert.False(placed.Exists());
        Assert.False(cell.IsFilled());
        cell.Deserialize(saved);

        var restored = cell.placedTetrimoPiece;
        Assert.True(restored.Exists());
        Assert.True(cell.IsFilled());
        Assert.Same(cell.Object, restored.Object.Parent);
        Assert.Equal((origin.localPosition, origin.localScale, origin.color, origin.sortingOrder),
            (restored.Transform.LocalPosition, restored.Transform.LocalScale, restored.color, restored.SortingOrder));
        // The restored order must still fit the cell it lies in, a fixed offset above the cell's
        // own sprite.
        Assert.Equal(cell.normalSpriteRenderer.SortingOrder + GridPiece.PlacedPieceSortingOffset, restored.SortingOrder);
        Assert.All(Links(restored), l => Assert.Equal(PieceKit.Emerald, l.color));
    }

    [Fact]
    public void An_empty_cell_is_saved_as_not_filled_and_restoring_it_makes_no_block()
    {
        using var game = PieceKit.Started();
        var cell = PieceKit.Cell(game, 0, 0);
        // Taken before saving and compared at the end, so a block created and left outside the
        // cell would also be noticed.
        var objects = game.World.ObjectCount;

        var saved = cell.Serialize();
        cell.Deserialize(saved);

        Assert.False(saved.isFilled);
        // The record of an empty cell still holds block data with default values, so code reading
        // a save must go by isFilled and not by a missing record.
        Assert.Equal(new TetrimoPieceData().localScale, saved.placedTetrimoPiece.localScale);
        Assert.False(cell.IsFilled());
        Assert.Equal(objects, game.World.ObjectCount);
    }

    [Fact]
    public void A_destroyed_block_leaves_its_cell_free()
    {
        using var game = PieceKit.Started();
        var piece = PieceKit.Place(game, 2, 2);
        var cell = PieceKit.Cell(game, 2, 2);
        Assert.True(cell.IsFilled());

        // No frame is stepped afterwards, so the cell has to count as free at once. This was the
        // only block on the board, which is why the whole grid is clear as well.
        piece.DestroySelf(immediate: true);

        Assert.True(piece.isMarkedToDestroy);
        Assert.False(cell.IsFilled());
        Assert.True(game.Grid.IsClear());
    }
}
