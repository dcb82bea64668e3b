/*
 * Checks which sorting positions a sprite mask reaches, which masks the render queue hands to a
 * renderer, and which points a mask's shape covers. The constructor defines the layers first; with
 * the default put in front, the indices are Default 0, board 1, pieces 2 and ui 3. The Mask and
 * Renderer helpers then fill the world, and the queue test builds a RenderQueue from it and asks
 * for each renderer's masks.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class SpriteMaskTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly Sprite _square = new("square", 100, 100);

    public SpriteMaskTests()
    {
        SortingLayers.Of(World).Define("board", "pieces", "ui");
    }

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    // Range: back = (layer 1, order 0), front = (layer 2, order 5).
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 99, false)]
    [InlineData(2, -50, true)]
    [InlineData(2, 5, true)]
    [InlineData(2, 6, false)]
    [InlineData(3, -99, false)]
    public void Range_is_above_the_back_bound_and_up_to_the_front_bound(int layer, int order, bool inside)
    {
        // The layer is compared before the order: (2, -50) is inside because layer 2 is above
        // layer 1 whatever its order. (1, 0) equals the back bound and is out, while (2, 5) equals
        // the front bound and is in.
        Assert.Equal(inside, SpriteMask.InRange(layer, order, backLayerIndex: 1, backOrder: 0, frontLayerIndex: 2, frontOrder: 5));
    }

    [Fact]
    public void Custom_range_resolves_layer_names_and_plain_masks_affect_everything()
    {
        var mask = World.CreateObject("mask").AddComponent<SpriteMask>(m =>
        {
            m.Sprite = _square;
            m.BackSortingLayer = "board";
            m.BackSortingOrder = 10;
            m.FrontSortingLayer = "pieces";
            m.FrontSortingOrder = 0;
        });
        var layers = SortingLayers.Of(World);

        // IsCustomRange is still off, so the bounds set above have no effect yet.
        Assert.True(mask.Affects(layers.IndexOf("ui"), 1000));

        mask.IsCustomRange = true;
        Assert.False(mask.Affects(layers.IndexOf("board"), 10));
        Assert.True(mask.Affects(layers.IndexOf("board"), 11));
        Assert.True(mask.Affects(layers.IndexOf("pieces"), 0));
        Assert.False(mask.Affects(layers.IndexOf("pieces"), 1));
        Assert.False(mask.Affects(layers.IndexOf("ui"), -5));
    }

    [Fact]
    public void Renderer_gets_only_the_effective_masks_that_reach_its_layer()
    {
        var everywhere = Mask("everywhere", custom: false);
        var piecesOnly = Mask("piecesOnly", custom: true);
        Mask("disabled", custom: false).Enabled = false;
        World.CreateObject("noShape").AddComponent<SpriteMask>();
        var clipped = Renderer("clipped", "pieces", SpriteMaskInteraction.VisibleInsideMask);
        var onUi = Renderer("onUi", "ui", SpriteMaskInteraction.VisibleOutsideMask);
        var plain = Renderer("plain", "pieces", SpriteMaskInteraction.None);
        var queue = new RenderQueue();
        var masks = new List<SpriteMask>();

        // Build takes the masks from the world as it is now, so the objects must exist before it
        // runs.
        queue.Build(World);

        Assert.Equal([everywhere, piecesOnly], queue.Masks.ToArray());
        queue.GetMasksAffecting(clipped, masks);
        Assert.Equal([everywhere, piecesOnly], masks);
        // The same list is passed again and must hold only this answer: ui (3) lies above the
        // front layer of piecesOnly (2).
        queue.GetMasksAffecting(onUi, masks);
        Assert.Equal([everywhere], masks);
        // Both masks reach this layer, but an interaction of None gives 0 and empties the list
        // filled by the call before.
        Assert.Equal(0, queue.GetMasksAffecting(plain, masks));
        Assert.Empty(masks);
    }

    [Theory]
    [InlineData(0f, 0.99f, 0.49f, true)]
    [InlineData(0f, -1.01f, 0.49f, false)]
    [InlineData(0f, 0.99f, 0.51f, false)]
    [InlineData(90f, 0.49f, 0.99f, true)]
    [InlineData(90f, 0.99f, 0.49f, false)]
    public void Mask_shape_is_its_sprite_under_the_transform(float degrees, float x, float y, bool covered)
    {
        // A 1 x 1 unit sprite stretched to 2 x 1 around (0, 0), then turned.
        var mask = Mask("shape", custom: false);
        mask.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        mask.Transform.LocalRotation = degrees;

        // The half sizes are 1 and 0.5, so x = 0.99 is covered and -1.01 is not. A turn of 90
        // degrees swaps them, which makes (0.49, 0.99) covered and (0.99, 0.49) not.
        Assert.Equal(covered, mask.Covers(new Vector2(x, y)));
        Assert.True(mask.WorldBox.IsAxisAligned);
    }

    /// <summary>
    /// The bounds are filled in even when custom is false, so such a mask also shows that they are
    /// ignored.
    /// </summary>
    private SpriteMask Mask(string name, bool custom) =>
        World.CreateObject(name).AddComponent<SpriteMask>(m =>
        {
            m.Sprite = _square;
            m.IsCustomRange = custom;
            m.BackSortingLayer = "board";
            m.FrontSortingLayer = "pieces";
            m.FrontSortingOrder = 100;
        });

    private SpriteRenderer Renderer(string name, string layer, SpriteMaskInteraction interaction) =>
        World.CreateObject(name).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = _square;
            r.SortingLayer = layer;
            r.MaskInteraction = interaction;
        });
}
