/*
 * Tests the list of sprites to draw that RenderQueue builds from a world: its order, what is left
 * out, and how it follows later changes. The constructor defines the sorting layers, the Renderer
 * helper creates sprites on them, and a test calls Build and then compares Items with the expected
 * renderers. Items reflects the latest Build, so a test builds again after each change. The last
 * two tests leave the queue aside and check the sprite renderer's own size, box and mirroring.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class RenderQueueTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly RenderQueue _queue = new();
    private readonly Sprite _sprite = new("cell", 10, 10);

    public RenderQueueTests()
    {
        // The order of the names is the draw order. Default is not among them, yet it sorts ahead
        // of them: Default:100 is drawn before board:-100.
        SortingLayers.Of(World).Define("board", "pieces", "ui");
    }

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    // Each renderer is "layer:order", created in the listed order; expected is the draw order by creation index.
    [Theory]
    [InlineData(new[] { "ui:0", "board:0", "pieces:0" }, new[] { 1, 2, 0 })]
    [InlineData(new[] { "board:5", "pieces:-3" }, new[] { 0, 1 })]
    [InlineData(new[] { "pieces:2", "pieces:1", "pieces:3" }, new[] { 1, 0, 2 })]
    [InlineData(new[] { "pieces:1", "pieces:1", "board:9", "pieces:1" }, new[] { 2, 0, 1, 3 })]
    [InlineData(new[] { "ui:0", "Default:100", "board:-100" }, new[] { 1, 2, 0 })]
    public void Draw_order_is_layer_then_order_then_creation(string[] specs, int[] expected)
    {
        // ToArray matters: the renderers must exist before Build runs, and the assertion has to
        // compare those same objects.
        var renderers = specs.Select((s, i) =>
        {
            var parts = s.Split(':');
            return Renderer("r" + i, parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();

        _queue.Build(World);

        // With pieces:1, pieces:1, board:9, pieces:1 the board comes first despite its higher
        // order, and the three equal ones keep creation order, giving 2, 0, 1, 3.
        Assert.Equal(expected.Select(i => renderers[i]), _queue.Items.ToArray());
    }

    [Fact]
    public void Hidden_renderers_are_left_out()
    {
        // The only renderer expected to survive; each of the others is hidden for one reason of
        // its own.
        var shown = Renderer("shown", "board", 0);
        Renderer("disabled", "board", 0).Enabled = false;
        Renderer("transparent", "board", 0).Color = Color.White.WithAlpha(0f);
        Renderer("noSprite", "board", 0).Sprite = null;
        var parent = World.CreateObject("hiddenParent");
        World.CreateObject("child", parent).AddComponent<SpriteRenderer>(r => r.Sprite = _sprite);
        parent.SetActive(false);
        var texture = TextureRegistry.Of(World).Create(4, 4, "gone");
        Renderer("released", "board", 0).Sprite = new Sprite(texture);
        // Released after the sprite was assigned, so Build has to look at the texture's present
        // state.
        texture.Release();
        // No step follows, so the destroyed renderer must be missing even before a frame has run.
        World.Destroy(Renderer("destroyed", "board", 0).Object);

        _queue.Build(World);

        Assert.Equal([shown], _queue.Items.ToArray());
    }

    [Fact]
    public void Changing_a_layer_or_the_layer_table_resorts_the_next_build()
    {
        var a = Renderer("a", "pieces", 0);
        var b = Renderer("b", "board", 0);
        _queue.Build(World);
        Assert.Equal([b, a], _queue.Items.ToArray());

        b.SortingLayer = "ui";
        _queue.Build(World);
        Assert.Equal([a, b], _queue.Items.ToArray());

        // Neither renderer changes here; only the table does. Moving ui ahead of pieces must be
        // enough to put b first again.
        SortingLayers.Of(World).Define("ui", "pieces");
        _queue.Build(World);
        Assert.Equal([b, a], _queue.Items.ToArray());
    }

    [Fact]
    public void Queue_grows_past_its_first_capacity_and_shrinks_back()
    {
        // Orders fall from 150 to 1 as the index rises, so the draw order is the exact reverse of
        // creation and cannot come out right without sorting.
        var all = Enumerable.Range(0, 150).Select(i => Renderer("r" + i, "pieces", 150 - i)).ToArray();
        _queue.Build(World);
        Assert.Equal(all.Reverse(), _queue.Items.ToArray());

        for (var i = 0; i < 140; i++)
            World.Destroy(all[i].Object);
        _host.Step();
        _queue.Build(World);
        Assert.Equal(all.Skip(140).Reverse(), _queue.Items.ToArray());
        // The ten survivors are 140 to 149, with orders 10 down to 1, so the last one created is
        // drawn first.
        Assert.Same(all[149], _queue[0]);
        // Index 10 was valid in the earlier build of 150 items; now it lies just past the end and
        // must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => _queue[10]);
    }

    [Fact]
    public void Sliced_size_applies_only_in_sliced_mode()
    {
        var r = Renderer("panel", "ui", 0);
        // Setting a size in the default mode is allowed but has no effect on DrawSize until the
        // mode becomes sliced.
        r.Size = new Vector2(3f, 2f);
        Assert.Equal(_sprite.Size, r.DrawSize);

        r.DrawMode = SpriteDrawMode.Sliced;
        Assert.Equal(new Vector2(3f, 2f), r.DrawSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Size = new Vector2(-1f, 1f));
    }

    [Fact]
    public void World_box_honours_pivot_scale_and_flip()
    {
        // 200 x 100 pixels at 100 pixels per unit make 2 x 1 units. Scaled by (-1, 2) from (1, 1),
        // the sprite covers x from -1 to 1 and y from 1 to 3.
        var sprite = new Sprite("corner", 200, 100, pixelsPerUnit: 100f, pivot: Vector2.Zero);
        var r = World.CreateObject("r").AddComponent<SpriteRenderer>(x => x.Sprite = sprite);
        r.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        r.Transform.LocalScale = new Vector3(-1f, 2f, 1f);

        var box = r.WorldBox;

        // Pivot at the bottom left, mirrored in x: the sprite extends left of and above the position.
        Assert.Equal(new Vector2(0f, 2f), box.Center);
        Assert.Equal(new Vector2(1f, 1f), box.HalfExtents);
        Assert.True(r.DrawsFlippedX);
        // The flip and the negative x scale cancel out, so the sprite is drawn unmirrored.
        r.FlipX = true;
        Assert.False(r.DrawsFlippedX);
    }

    private SpriteRenderer Renderer(string name, string layer, int order) =>
        World.CreateObject(name).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = _sprite;
            r.SortingLayer = layer;
            r.SortingOrder = order;
        });
}
