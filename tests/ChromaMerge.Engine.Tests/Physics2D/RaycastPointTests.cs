/*
 * Pins down which collider a point query returns: the active, enabled one under the point with the
 * lowest world z, and the newest among equals. Tests stack boxes on the origin, change one thing
 * such as activity, depth or lifetime, and query again to see the answer move to the next box or
 * to null. Boxes keep their default size, which covers the origin, so depth and state alone decide
 * the winner except where the point itself is varied.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Tests.Physics2D;

public sealed class RaycastPointTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Deactivating_a_parent_hides_its_childrens_colliders()
    {
        var parent = World.CreateObject("board");
        var child = World.CreateObject("cell", parent);
        var box = child.AddComponent<BoxCollider2D>();

        Assert.Same(box, World.RaycastPoint(Vector2.Zero));
        // Only the parent is switched off; the child's own flag is untouched, so the query has to
        // honour the state of the ancestors.
        parent.SetActive(false);
        Assert.Null(World.RaycastPoint(Vector2.Zero));
        parent.SetActive(true);
        Assert.Same(box, World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Disabled_collider_is_skipped_even_when_in_front()
    {
        var front = Box("front", z: -1f);
        var back = Box("back", z: 1f);

        front.Enabled = false;
        Assert.Same(back, World.RaycastPoint(Vector2.Zero));
        back.Enabled = false;
        Assert.Null(World.RaycastPoint(Vector2.Zero));
        front.Enabled = true;
        Assert.Same(front, World.RaycastPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(new[] { 0f, 1f }, 0)]
    [InlineData(new[] { 1f, 0f }, 1)]
    [InlineData(new[] { 3f, -2f, 5f }, 1)]
    [InlineData(new[] { -0.5f, -0.25f, -0.75f, 0f }, 2)]
    public void Lowest_world_z_wins_whatever_the_creation_order(float[] zs, int expected)
    {
        // ToArray creates the boxes now and once; a lazy sequence would create them only when it
        // was read, and again on each reading.
        var boxes = zs.Select((z, i) => Box("b" + i, z)).ToArray();

        Assert.Same(boxes[expected], World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Depth_is_the_world_z_not_the_local_z()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        var deep = World.CreateObject("deepLocal", parent).AddComponent<BoxCollider2D>();
        // World z is -5 + 1 = -4, in front of the other box at 0, although the local z of 1 would
        // put it behind.
        deep.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Box("shallowLocal", z: 0f);

        Assert.Same(deep, World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Equal_z_goes_to_the_collider_created_last()
    {
        var first = Box("first", 0f);
        var second = Box("second", 0f);
        var third = Box("third", 0f);

        Assert.Same(third, World.RaycastPoint(Vector2.Zero));
        // This removes the whole object, while the later call destroys just the collider
        // component; both must hand the hit to the next newest box.
        World.Destroy(third.Object);
        Assert.Same(second, World.RaycastPoint(Vector2.Zero));
        World.Destroy(second);
        Assert.Same(first, World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Destroyed_collider_is_absent_at_once_before_the_frame_cleans_up()
    {
        var back = Box("back", 1f);
        var front = Box("front", 0f);
        // Runs a frame first, so that the destroyed collider is one the world has already been
        // stepping with.
        _host.Step();

        World.Destroy(front.Object);

        Assert.Same(back, World.RaycastPoint(Vector2.Zero));
        var hits = new List<Collider2D>();
        // The list query must agree with the single hit before any frame has run since the
        // destruction.
        World.OverlapPointAll(Vector2.Zero, hits);
        Assert.Equal([back], hits);
        // After the next frame has run, the answer must still be the same.
        _host.Step();
        Assert.Same(back, World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Collider_built_inactive_is_hit_only_once_activated()
    {
        var obj = World.CreateObject("later");
        obj.SetActive(false);
        // The collider joins an object that is already inactive, so it must become visible to
        // queries on activation and not just on creation.
        var box = obj.AddComponent<BoxCollider2D>();

        Assert.Null(World.RaycastPoint(Vector2.Zero));
        obj.SetActive(true);
        Assert.Same(box, World.RaycastPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.51f, 0f, false)]
    [InlineData(0f, -0.51f, false)]
    public void Only_points_inside_the_shape_hit(float x, float y, bool hits)
    {
        // The default box reaches 0.5 from its centre and its edge counts as inside: (0.5, 0.5) is
        // the very corner and hits, while 0.51 on one axis misses.
        var box = Box("unit", 0f);

        Assert.Equal(hits ? box : null, World.RaycastPoint(new Vector2(x, y)));
    }

    private BoxCollider2D Box(string name, float z)
    {
        var box = World.CreateObject(name).AddComponent<BoxCollider2D>();
        box.Transform.LocalPosition = new Vector3(0f, 0f, z);
        return box;
    }
}
