/*
 * Checks the world's circle and point overlap queries against colliders placed by hand. A test
 * creates its colliders in the headless host's world, runs a query that fills the shared hit list,
 * and compares the list or the returned count with distances worked out on paper. xUnit builds a
 * new instance for each test case, so the world and the list start empty, and Dispose ends the
 * host afterwards.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Tests.Physics2D;

public sealed class OverlapTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly List<Collider2D> _hits = [];

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Blast_circle_finds_the_cells_it_touches_and_no_others()
    {
        // A 5 x 5 grid of unit cells with pitch 1, centred on the origin.
        var cells = new Dictionary<(int, int), BoxCollider2D>();
        for (var y = -2; y <= 2; y++)
        {
            for (var x = -2; x <= 2; x++)
            {
                var cell = World.CreateObject($"cell{x},{y}").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.9f));
                cell.Transform.LocalPosition = new Vector3(x, y, 0f);
                cells[(x, y)] = cell;
            }
        }

        cells[(0, 1)].Object.SetActive(false);

        var count = World.OverlapCircleAll(Vector2.Zero, 1.0f, _hits);

        // Within 1: the centre, its neighbours (near edges 0.55 away) and diagonals (corners 0.78 away); (0, 1) is inactive.
        var expected = new[] { (0, 0), (1, 0), (-1, 0), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
        Assert.Equal(expected.Length, count);
        // The order of hits is not at issue here, so both sides become sets. A set swallows
        // duplicates, which is why the returned count is checked separately.
        Assert.Equal(expected.Select(k => (Collider2D)cells[k]).ToHashSet(), _hits.ToHashSet());
        Assert.DoesNotContain(cells[(0, 1)], _hits);
        Assert.DoesNotContain(cells[(2, 0)], _hits);
    }

    [Theory]
    [InlineData(0f, 1.5f, 0.49f, false)]
    [InlineData(0f, 1.5f, 0.51f, true)]
    [InlineData(1.2f, 1.2f, 0.28f, false)]
    [InlineData(1.2f, 1.2f, 0.29f, true)]
    public void Circle_touches_a_box_only_within_reach_of_its_nearest_point(float cx, float cy, float radius, bool touches)
    {
        // The box spans -1 to 1 on both axes. From (0, 1.5) the nearest point is (0, 1), 0.5 away;
        // from (1.2, 1.2) it is the corner (1, 1), about 0.283 away. Each pair of radii brackets
        // that distance.
        World.CreateObject("box").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2f, 2f));

        World.OverlapCircleAll(new Vector2(cx, cy), radius, _hits);

        Assert.Equal(touches ? 1 : 0, _hits.Count);
    }

    [Fact]
    public void Circles_overlap_when_their_radii_reach()
    {
        var circle = World.CreateObject("c").AddComponent<CircleCollider2D>(c => c.Radius = 1f);
        circle.Transform.LocalPosition = new Vector3(3f, 0f, 0f);

        // The collider's near edge lies at x = 3 - 1 = 2, so the query must miss at 1.99 and hit
        // at 2.01.
        Assert.Equal(0, World.OverlapCircleAll(Vector2.Zero, 1.99f, _hits));
        Assert.Equal(1, World.OverlapCircleAll(Vector2.Zero, 2.01f, _hits));
    }

    [Fact]
    public void Point_overlaps_come_front_first_like_the_ray_cast()
    {
        var back = Box("back", 2f);
        var tieOld = Box("tieOld", 0f);
        var front = Box("front", -1f);
        var tieNew = Box("tieNew", 0f);
        _hits.Add(back); // left over from an earlier query: must be cleared

        World.OverlapPointAll(Vector2.Zero, _hits);

        // Depths run -1, 0, 0, 2, and within the tie the later collider comes first.
        Assert.Equal([front, tieNew, tieOld, back], _hits);
        Assert.Same(_hits[0], World.RaycastPoint(Vector2.Zero));
    }

    [Fact]
    public void Bad_blast_radius_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => World.OverlapCircleAll(Vector2.Zero, -1f, _hits));
        // NaN needs its own case: it compares false with every number, so a plain test for a
        // negative radius would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.OverlapCircleAll(Vector2.Zero, float.NaN, _hits));
    }

    private BoxCollider2D Box(string name, float z)
    {
        var box = World.CreateObject(name).AddComponent<BoxCollider2D>();
        box.Transform.LocalPosition = new Vector3(0f, 0f, z);
        return box;
    }
}
