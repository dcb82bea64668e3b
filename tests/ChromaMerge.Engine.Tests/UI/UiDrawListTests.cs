/*
 * Checks what UiDrawList gathers from a world's canvases: item order, alpha, colour, screen
 * corners and hit testing. Tests build a small scene with NewCanvas, NewImage and Placed, call
 * Collect, then read the list's items, canvases or HitTest. The list holds what the last Collect
 * found, so scene changes have to come before that call. The raycast theory also compares the
 * collected list with the answers asked directly of the world and of the event system.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class UiDrawListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so neither the world nor the
    /// list carries anything over from one test to the next.
    /// </summary>
    private readonly HeadlessWorld _host = new();
    private readonly UiDrawList _list = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    [Fact]
    public void Canvases_draw_by_sorting_order_and_each_tree_parents_first_depth_first()
    {
        // The canvas with the higher order is created first, so the expected result can only come
        // from SortingOrder and not from creation order.
        var top = NewCanvas("top", 10);
        var bottom = NewCanvas("bottom", -1);
        var a = NewImage("a", bottom.Object);
        NewImage("a1", a);
        NewImage("a2", a);
        NewImage("b", bottom.Object);
        NewImage("t", top.Object);

        _list.Collect(World);

        // Under "bottom" (-1) the walk finishes a whole branch before the next sibling, giving a,
        // a1, a2 and then b. The tree of "top" (10) follows as a block.
        Assert.Equal(["a", "a1", "a2", "b", "t"], Names());
        Assert.Equal([bottom, top], _list.Canvases);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_disabled_nested_canvases_are_left_out()
    {
        var canvas = NewCanvas("canvas", 0);
        var hidden = NewImage("hidden", canvas.Object);
        NewImage("under-hidden", hidden);
        // Only the parent is switched off. "under-hidden" stays active itself, so it must drop out
        // through its parent's state.
        hidden.SetActive(false);
        NewImage("off", canvas.Object).GetComponent<Image>()!.Enabled = false;
        var nested = NewImage("nested", canvas.Object);
        // Disabling a nested canvas removes the image on the same object as well as everything
        // below it, although both graphics are enabled.
        nested.AddComponent<Canvas>(c => c.Enabled = false);
        NewImage("under-nested", nested);
        var nestedOn = NewImage("nested-on", canvas.Object);
        // The order of 99 has no effect because OverrideSorting is not set. The subtree keeps its
        // place in the hierarchy and is drawn before its later sibling "shown".
        nestedOn.AddComponent<Canvas>(c => c.SortingOrder = 99);
        NewImage("under-nested-on", nestedOn);
        NewImage("shown", canvas.Object);
        NewCanvas("disabled", 5).Enabled = false;

        _list.Collect(World);

        Assert.Equal(["nested-on", "under-nested-on", "shown"], Names());
    }

    [Fact]
    public void Alpha_multiplies_down_the_group_chain_and_a_group_can_ignore_its_parents()
    {
        var canvas = NewCanvas("canvas", 0);
        canvas.Object.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var panel = NewImage("panel", canvas.Object, new Color(1f, 0f, 0f, 0.8f));
        panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var own = NewImage("own", panel);
        own.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0.9f;
            g.IgnoreParentGroups = true;
        });

        _list.Collect(World);

        // The groups on the canvas and the panel multiply: 0.5 * 0.5 = 0.25. The image's own alpha
        // is kept out of Alpha and enters only Color.A, 0.8 * 0.25 = 0.2, while the red channel
        // stays untouched.
        Assert.Equal(0.25f, _list[0].Alpha, 5);
        Assert.Equal(0.2f, _list[0].Color.A, 5);
        Assert.Equal(1f, _list[0].Color.R);
        // With the parents ignored the group's 0.9 stands alone. Multiplied down the chain it
        // would have been 0.9 * 0.25 = 0.225.
        Assert.Equal(0.9f, _list[1].Alpha, 5);
    }

    [Fact]
    public void A_button_tint_shows_in_the_drawn_colour_of_its_target()
    {
        var canvas = NewCanvas("canvas", 0);
        var obj = NewImage("button", canvas.Object);
        // No target is assigned, yet the image on the button's own object takes the tint. That
        // image is white, so the drawn colour can equal the disabled colour exactly.
        var button = obj.AddComponent<Button>(b => b.Interactable = false);

        _list.Collect(World);

        Assert.Equal(button.Colors.Disabled, _list[0].Color);
    }

    [Fact]
    public void Items_carry_the_same_screen_corners_the_rect_transform_reports()
    {
        var canvas = NewCanvas("canvas", 0);
        canvas.Object.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
        var obj = NewImage("turned", canvas.Object);
        var rt = obj.GetComponent<RectTransform>()!;
        // Uneven anchors, an off-centre pivot, a rotation and unequal scales are combined so that
        // a mistake in any one of them, or in their order, moves the corners.
        rt.AnchorMin = new Vector2(0.2f, 0.7f);
        rt.AnchorMax = new Vector2(0.6f, 0.9f);
        rt.Pivot = new Vector2(0.3f, 0.1f);
        rt.Transform.LocalRotation = 25f;
        rt.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);

        _list.Collect(World);

        var item = _list[0];
        // The corner array runs from bottom left to top left, top right and bottom right. Exact
        // equality is asked for here, so the list and the rect transform have to arrive at
        // identical floats.
        Assert.Equal(corners[0], item.BottomLeft);
        Assert.Equal(corners[1], item.TopLeft);
        Assert.Equal(corners[2], item.TopRight);
        Assert.Equal(corners[3], item.BottomRight);
        Assert.Equal(25f, item.Rotation, 3);
        // ScreenPointAt takes a position within the rect from 0 to 1 per axis, so (1, 1) is the
        // top right corner. A small tolerance is allowed because the point is calculated rather
        // than copied from the corners.
        Assert.True(Vector2.Distance(corners[2], item.ScreenPointAt(Vector2.One)) < 1e-3f);
    }

    [Fact]
    public void Collecting_again_replaces_the_items_and_grows_past_the_first_buffer()
    {
        var canvas = NewCanvas("canvas", 0);
        for (var i = 0; i < 150; i++)
            NewImage("i" + i, canvas.Object);

        _list.Collect(World);
        // The second pass has to start from an empty list. If it appended, Count would be 300
        // instead of 150.
        _list.Collect(World);

        Assert.Equal(150, _list.Count);
        Assert.Equal("i149", _list[149].Graphic.Object.Name);
        // The index is checked against Count. One past the last item must throw even when the
        // storage behind the list has room for more.
        Assert.Throws<ArgumentOutOfRangeException>(() => _list[150]);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_at_its_own_order_where_its_parent_puts_it_and_is_hit_first()
    {
        var low = NewCanvas("low", 0);
        low.Object.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
        NewImage("low-back", low.Object);
        var popup = NewImage("popup", low.Object);
        var rt = popup.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0.1f, 0.2f);
        rt.AnchorMax = new Vector2(0.5f, 0.6f);
        popup.AddComponent<Canvas>(c =>
        {
            // Order 5 lifts the popup above "middle" at 3, although its parent canvas draws at 0.
            c.SortingOrder = 5;
            c.OverrideSorting = true;
        });
        NewImage("popup-child", popup);
        NewImage("low-front", low.Object);
        var middle = NewCanvas("middle", 3);
        NewImage("middle-strip", middle.Object);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);

        _list.Collect(World);

        // The popup's branch is taken out of its parent's sequence, so "low-front" follows
        // "low-back" directly and the popup with its child comes last.
        Assert.Equal(["low-back", "low-front", "middle-strip", "popup", "popup-child"], Names());
        // The overriding nested canvas is listed as an entry of its own, sorted among the root
        // canvases by 0, 3 and 5.
        Assert.Equal([low, middle, popup.GetComponent<Canvas>()!], _list.Canvases);
        // Only the draw order is separate. The position still comes from the parent's layout, so
        // the corners match those read from the rect transform before collecting.
        Assert.Equal(corners[0], _list[3].BottomLeft);
        Assert.Equal(corners[2], _list[3].TopRight);
        // The midpoint of two opposite corners is the centre of the rect. The popup and its child
        // both lie there, and the hit must go to the one drawn later.
        var inside = (corners[0] + corners[2]) / 2f;
        Assert.Equal("popup-child", _list[_list.HitTest(inside)].Graphic.Object.Name);
    }

    [Theory]
    [InlineData("parent inactive")]
    [InlineData("parent canvas disabled")]
    [InlineData("own canvas disabled")]
    [InlineData("parent group faded")]
    public void A_nested_canvas_that_overrides_sorting_still_follows_its_parents(string change)
    {
        var root = NewCanvas("root", 0);
        var panel = NewImage("panel", root.Object);
        // The popup sits two levels below the root, so each change has to reach it through the
        // hierarchy even though it sorts on its own.
        var popup = NewImage("popup", panel);
        var own = popup.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = 9;
            c.OverrideSorting = true;
        });
        switch (change)
        {
            case "parent inactive":
                panel.SetActive(false);
                break;
            case "parent canvas disabled":
                root.Enabled = false;
                break;
            case "own canvas disabled":
                own.Enabled = false;
                break;
            // The faded group is handled as the default, so a new InlineData text without its own
            // case would fade the group and then fail in the "popup" check below.
            default:
                panel.AddComponent<CanvasGroup>(g =>
                {
                    g.Alpha = 0.5f;
                    g.BlocksRaycasts = false;
                });
                break;
        }

        _list.Collect(World);

        if (change == "parent group faded")
        {
            // Fading does not remove items. The popup stays in the list with its parent's alpha of
            // 0.5, and the parent's BlocksRaycasts setting reaches it too, so HitTest at the
            // screen centre returns -1 for no hit.
            Assert.Equal(["panel", "popup"], Names());
            Assert.Equal(0.5f, _list[1].Alpha, 5);
            Assert.Equal(-1, _list.HitTest(new Vector2(World.ScreenWidth / 2f, World.ScreenHeight / 2f)));
        }
        else
        {
            // Only the popup is looked for, because the panel itself may still be drawn, as when
            // just the popup's own canvas is disabled.
            Assert.DoesNotContain("popup", Names());
        }
    }

    [Theory]
    [InlineData("overlapping")]
    [InlineData("groups")]
    [InlineData("nested canvases")]
    [InlineData("turned and scaled")]
    public void The_top_raycast_target_at_a_point_is_the_one_the_full_list_finds_there(string layout)
    {
        var low = NewCanvas("low", 0);
        var back = Placed(NewImage("back", low.Object), 0.1f, 0.1f, 0.8f, 0.8f);
        var front = Placed(NewImage("front", low.Object), 0.3f, 0.3f, 0.9f, 0.6f);
        // These anchors are relative to "back", which spans 0.1 to 0.8 of the screen, so they lie
        // at 0.1 and 0.1 + 0.5 * 0.7 = 0.45.
        Placed(NewImage("corner", back), 0f, 0f, 0.5f, 0.5f);
        var high = NewCanvas("high", 4);
        Placed(NewImage("high-strip", high.Object), 0f, 0.45f, 1f, 0.55f);
        switch (layout)
        {
            case "overlapping":
                // The image is drawn over the others in its canvas but is no raycast target, so a
                // point on it must fall through to whatever lies below.
                Placed(NewImage("see-through", low.Object), 0f, 0f, 0.6f, 0.6f).GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "groups":
                // The group takes "front" and "under-front" out of hit testing, while "own-group"
                // below ignores its parents and can be hit again inside the same area.
                front.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
                Placed(NewImage("under-front", front), 0.5f, 0f, 1f, 1f);
                Placed(NewImage("own-group", front), 0f, 0f, 0.4f, 1f)
                    .AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);
                break;
            case "nested canvases":
                var popup = Placed(NewImage("popup", back), 0.4f, 0.1f, 0.7f, 0.9f);
                popup.AddComponent<Canvas>(c =>
                {
                    // Order 9 places the popup above the strip of the canvas at 4, so it wins
                    // where the two cross, although its parent "back" lies below the strip.
                    c.SortingOrder = 9;
                    c.OverrideSorting = true;
                });
                Placed(NewImage("popup-child", popup), 0f, 0f, 1f, 0.5f);
                var off = Placed(NewImage("off", front), 0f, 0f, 1f, 1f);
                off.AddComponent<Canvas>(c => c.Enabled = false);
                break;
            // Rotation and unequal scale make the hit areas slanted, so a test against upright
            // bounding boxes would give different answers near the edges.
            default:
                low.Object.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080f, 1920f));
                front.Transform.LocalRotation = 30f;
                front.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
                back.Transform.LocalRotation = -12f;
                break;
        }

        var system = UiEventSystem.EnsureFor(World);
        var (hits, misses) = (0, 0);
        // The steps are tenths of the screen from -1 to 11, making 13 * 13 = 169 points. Of these,
        // 48 lie off the screen and others exactly on its edges.
        for (var x = -1; x <= 11; x++)
        {
            for (var y = -1; y <= 11; y++)
            {
                var point = new Vector2(x * World.ScreenWidth / 10f, y * World.ScreenHeight / 10f);
                _list.Collect(World);
                var index = _list.HitTest(point);
                var expected = index < 0 ? null : _list[index].Graphic;

                // HitTest on the collected list is the reference. When it finds nothing, expected
                // is null and both other routes have to return null as well.
                Assert.Same(expected, _list.TopRaycastTarget(World, point));
                Assert.Same(expected, system.Raycast(point));
                (hits, misses) = expected is null ? (hits, misses + 1) : (hits + 1, misses);
            }
        }

        // Both answers come up, so the comparison means something.
        Assert.True(hits > 10 && misses > 10, $"{hits} hits, {misses} misses.");
    }

    [Fact]
    public void A_destroyed_canvas_is_not_drawn_even_before_the_registry_is_compacted()
    {
        var canvas = NewCanvas("canvas", 0);
        NewImage("a", canvas.Object);
        World.Destroy(canvas.Object);

        // Nothing steps the world between Destroy and Collect, so the list itself has to pass over
        // a canvas that was destroyed a moment ago.
        _list.Collect(World);

        Assert.Equal(0, _list.Count);
    }

    private Canvas NewCanvas(string name, int order) =>
        World.CreateObject(name).AddComponent<Canvas>(c => c.SortingOrder = order);

    /// <summary>
    /// Siblings are drawn in the order they are created, so the order of these calls is part of
    /// each test's expectation. Without a colour the image is white, which leaves alpha and tint
    /// factors unchanged.
    /// </summary>
    private SceneObject NewImage(string name, SceneObject parent, Color? color = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>(i => i.Color = color ?? Color.White);
        return obj;
    }

    /// <summary>
    /// Sets only the anchors, as fractions of the parent's rect, and returns the same object so
    /// that a component can be added in the same expression.
    /// </summary>
    private static SceneObject Placed(SceneObject obj, float minX, float minY, float maxX, float maxY)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        return obj;
    }

    /// <summary>
    /// Keeps the order and any duplicates of the drawn items, so one comparison checks content and
    /// sequence together.
    /// </summary>
    private List<string> Names()
    {
        var names = new List<string>();
        foreach (var item in _list.Items)
            names.Add(item.Graphic.Object.Name);
        return names;
    }
}
