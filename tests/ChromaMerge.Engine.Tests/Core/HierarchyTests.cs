/*
 * Checks how a tree of scene objects behaves in a headless world: transforms composed through
 * parents, component lookups up and down the tree, removal of a component, and messages sent by
 * object name. Each test builds its own small tree through World, which reads the single host held
 * by the instance. xUnit creates a new instance for each test case and disposes it afterwards, so
 * objects and log lines do not carry over between cases.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;

namespace ChromaMerge.Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component;

    private sealed class OtherMarker : Component;

    [Theory]
    [InlineData(0f, 1f, 1f, 2f, 0f)]
    [InlineData(90f, 1f, 1f, 0f, 2f)]
    [InlineData(0f, 2f, 3f, 4f, 0f)]
    [InlineData(180f, 2f, 2f, -4f, 0f)]
    public void A_child_moves_rotates_and_scales_with_its_parent(float rotation, float sx, float sy, float wx, float wy)
    {
        // The parent sits at the XY origin, so only its turn and scale move the child's local (2,
        // 0). With scale (2, 3) the child lands at 2 * 2 = 4; with 90 degrees it lands at (0, 2).
        // Depth simply adds up, 1 + 0.5 = 1.5.
        var parent = World.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.LocalRotation = rotation;
        parent.Transform.LocalScale = new Vector3(sx, sy, 1);
        var child = World.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(2, 0, 0.5f);
        var expected = new Vector3(wx, wy, 1.5f);
        Assert.True(Vector3.Distance(expected, child.Transform.Position) < 1e-4f, $"{child.Transform.Position} != {expected}");
        // Setting the world position has to undo the parent's turn and scale to find a local one.
        // Reading it back through the same parent proves the round trip, within float error.
        child.Transform.Position = new Vector3(5, 6, 7);
        Assert.True(Vector3.Distance(new Vector3(5, 6, 7), child.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_by_default_and_the_local_one_when_asked()
    {
        var a = World.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = World.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(3, 4, 0);
        // To stay at (3, 4) under a parent at x = 10 with scale 2, the local position must become
        // (-3.5, 2) and the local scale 0.5, which is why the lossy scale still reads one.
        b.Transform.SetParent(a.Transform);
        Assert.True(Approx.Equal(new Vector3(3, 4, 0), b.Transform.Position));
        Assert.True(Vector3.Distance(Vector3.One, b.Transform.LossyScale) < 1e-6f);
        var c = World.CreateObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1, 0, 0) is kept and read in the new parent's space: 10 + 2 * 1 = 12.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.True(Approx.Equal(new Vector3(12, 0, 0), c.Transform.Position));
    }

    [Fact]
    public void Parenting_to_a_descendant_is_refused()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b", a);
        // Accepting this would close a loop, and a walk from either object up to its root would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Component_queries_look_at_self_children_and_ancestors()
    {
        var root = World.CreateObject("root");
        var mid = World.CreateObject("mid", root);
        var leaf = World.CreateObject("leaf", mid);
        var marker = leaf.AddComponent<Marker>();
        var other = root.AddComponent<OtherMarker>();
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(other, leaf.GetComponentInParent<OtherMarker>());
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.Same(leaf, root.FindChild("leaf"));
        // Only the middle object is switched off; the leaf keeps its own flag but is hidden
        // because an ancestor is inactive.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void A_destroyed_component_is_gone_from_its_object()
    {
        var o = World.CreateObject("o");
        var m = o.AddComponent<Marker>();
        World.Destroy(m);
        Assert.Null(o.GetComponent<Marker>());
        // The C# reference is still non-null after the destroy, so Exists is the check that tells,
        // not a comparison with null.
        Assert.False(m.Exists());
        Assert.True(o.Exists());
    }

    private sealed class Receiver : Component, IMessageReceiver
    {
        public string? Last;

        /// <summary>
        /// The result travels back through SendMessage, so an unknown method must answer false and
        /// leave Last untouched.
        /// </summary>
        public bool OnMessage(string method, string argument)
        {
            if (method != "submit")
                return false;
            Last = argument;
            return true;
        }
    }

    [Fact]
    public void A_message_reaches_the_named_method_of_the_named_object()
    {
        var r = World.CreateObject("Bridge").AddComponent<Receiver>();
        Assert.True(World.SendMessage("Bridge", "submit", "yes"));
        Assert.Equal("yes", r.Last);
        Assert.False(World.SendMessage("Bridge", "unknown", "x"));
        // A missing object gives the same false as a refused method; the log line is what tells
        // the two apart.
        Assert.False(World.SendMessage("Nobody", "submit", "x"));
        Assert.True(_host.Log.Contains("no object named 'Nobody'"));
    }
}
