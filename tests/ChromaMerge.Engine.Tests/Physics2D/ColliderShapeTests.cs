/*
 * Checks the geometry of box and circle colliders: point tests, world centre, bounds and size
 * validation under turned, scaled and mirrored transforms. Each test places an object, changes its
 * transform and then queries the collider directly, without stepping the world. The transform is
 * set after the collider was added, so the answers must follow its current state. Bounds2D is also
 * tested alone, from two corner points.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Tests.Physics2D;

public sealed class ColliderShapeTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    // A 2 x 1 box centred at (10, 5), turned by the given angle.
    [Theory]
    [InlineData(0f, 10.99f, 5f, true)]
    [InlineData(0f, 10f, 5.6f, false)]
    [InlineData(90f, 10f, 5.99f, true)]
    [InlineData(90f, 10.9f, 5f, false)]
    [InlineData(45f, 10.6f, 5.6f, true)]
    [InlineData(45f, 10.6f, 4.4f, false)]
    [InlineData(-45f, 10.6f, 4.4f, true)]
    [InlineData(180f, 9.01f, 5f, true)]
    public void Rotated_box_contains_points_of_its_turned_shape_only(float degrees, float x, float y, bool inside)
    {
        // At 45 degrees the point (10.6, 5.6) lies 0.85 from the centre along the long axis,
        // within the half length of 1. The point (10.6, 4.4) is just as far away but along the
        // short axis, where the half height is 0.5, so it is outside.
        var box = World.CreateObject("box").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 1f));
        box.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        box.Transform.LocalRotation = degrees;

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0f, 1.49f, true)]
    [InlineData(0f, 1.51f, false)]
    public void Box_follows_the_lossy_scale_of_its_parents(float x, float y, bool inside)
    {
        var parent = World.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        var child = World.CreateObject("child", parent);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        // The lossy scale is (-2, 3), and the default 1 x 1 box has half sizes of 0.5, so it
        // reaches 1 in x and 1.5 in y. The negative sign must not turn the box inside out.
        var box = child.AddComponent<BoxCollider2D>();

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Offset_is_local_so_it_turns_and_scales_with_the_object()
    {
        var box = World.CreateObject("box").AddComponent<BoxCollider2D>(b => b.Offset = new Vector2(1f, 0f));
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        box.Transform.LocalRotation = 90f;

        // The offset (1, 0) is scaled to (2, 0) and then turned to (0, 2). The box is 2 units wide
        // there and spans y from 1 to 3, so 2.9 is inside and the object's own origin is not.
        Assert.True(Vector2.Distance(new Vector2(0f, 2f), box.WorldCenter) < 1e-5f);
        Assert.True(box.OverlapPoint(new Vector2(0f, 2.9f)));
        Assert.False(box.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(90f, 1f, 2f)]
    [InlineData(45f, 2.12132f, 2.12132f)]
    public void Box_bounds_enclose_the_turned_box(float degrees, float width, float height)
    {
        var box = World.CreateObject("box").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 1f));
        box.Transform.LocalPosition = new Vector3(3f, -1f, 0f);
        box.Transform.LocalRotation = degrees;

        var bounds = box.Bounds;

        // The width is 2 * |cos| + 1 * |sin| and the height swaps the two factors. At 45 degrees
        // both give 3 * 0.70711 = 2.12132.
        Assert.Equal(width, bounds.Size.X, 4);
        Assert.Equal(height, bounds.Size.Y, 4);
        Assert.Equal(3f, bounds.Center.X, 4);
        Assert.Equal(-1f, bounds.Center.Y, 4);
    }

    // Radius 0.5 on scale (-3, 2): the larger magnitude, 3, makes a world radius of 1.5.
    [Theory]
    [InlineData(1.49f, 0f, true)]
    [InlineData(0f, 1.49f, true)]
    [InlineData(1.06f, 1.06f, true)]
    [InlineData(1.51f, 0f, false)]
    [InlineData(1.07f, 1.07f, false)]
    public void Circle_scales_by_the_largest_axis_magnitude(float x, float y, bool inside)
    {
        var circle = World.CreateObject("circle").AddComponent<CircleCollider2D>();
        circle.Transform.LocalScale = new Vector3(-3f, 2f, 1f);

        Assert.Equal(1.5f, circle.WorldRadius, 5);
        // The diagonal points tell a circle from a square: (1.06, 1.06) is 1.499 from the centre,
        // just inside 1.5, while (1.07, 1.07) is 1.513 away.
        Assert.Equal(inside, circle.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Bad_shape_sizes_are_refused_with_a_clear_error()
    {
        var obj = World.CreateObject("o");
        var box = obj.AddComponent<BoxCollider2D>();
        var circle = obj.AddComponent<CircleCollider2D>();

        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(-1f, 1f));
        // NaN is a case of its own, because a plain "less than zero" check is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => circle.Radius = -0.1f);
        // The setters must refuse a value before storing it, so after three failed writes the
        // default sizes are still in place.
        Assert.Equal(Vector2.One, box.Size);
        Assert.Equal(0.5f, circle.Radius);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 3f, true)]
    [InlineData(-1f, -1f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, -1.01f, false)]
    public void Bounds_contain_their_edges_and_nothing_beyond(float x, float y, bool inside)
    {
        // Takes the lower corner first, then the upper one. The centre is their mean, (0.5, 1),
        // and the size their difference, (3, 4).
        var bounds = new Bounds2D(new Vector2(-1f, -1f), new Vector2(2f, 3f));

        Assert.Equal(inside, bounds.Contains(new Vector2(x, y)));
        Assert.Equal(new Vector2(0.5f, 1f), bounds.Center);
        Assert.Equal(new Vector2(3f, 4f), bounds.Size);
    }
}
