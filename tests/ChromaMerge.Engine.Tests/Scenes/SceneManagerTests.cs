/*
 * Checks scene loading in a world: when the old scene goes, what survives it, and how an async
 * load waits for permission. The constructor registers two build callbacks, which create their
 * objects anew on each load. LoadNow gives a test its first scene without a Step, while Reload and
 * LoadAsync take effect as frames run.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;

namespace ChromaMerge.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private int _builds;

    public SceneManagerTests()
    {
        _host.World.Scenes.Register("game", w =>
        {
            _builds++;
            w.CreateObject("board");
        });
        _host.World.Scenes.Register("other", w => w.CreateObject("other"));
    }

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    private sealed class Keeper : Component
    {
        /// <summary>
        /// Stays at 1 for a component that survives; 2 would mean that the reload created it again.
        /// </summary>
        public int Created;

        protected internal override void OnCreate() => Created++;
    }

    [Fact]
    public void A_reload_rebuilds_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        World.Scenes.LoadNow("game");
        var keeper = World.CreateObject("manager");
        var k = keeper.AddComponent<Keeper>();
        // Must come before the reload, so the object is already marked when the old scene is
        // cleared.
        World.KeepAcrossScenes(keeper);
        var oldBoard = World.Find("board");

        World.Scenes.Reload();
        Assert.True(oldBoard.Exists()); // not before the frame ends
        _host.Step();

        Assert.False(oldBoard.Exists());
        Assert.NotNull(World.Find("board"));
        Assert.True(keeper.Exists());
        Assert.Equal(1, k.Created);
        // One build from LoadNow and one from Reload.
        Assert.Equal(2, _builds);
    }

    [Fact]
    public void An_async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        World.Scenes.LoadNow("game");
        var op = World.Scenes.LoadAsync("other", allowActivation: false);
        _host.Step(5);
        // Loading stops here however many frames pass, and the old scene stays in place meanwhile.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(World.Find("board"));

        op.AllowActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(World.Find("board"));
        Assert.NotNull(World.Find("other"));
        Assert.Equal("other", World.Scenes.ActiveScene);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_clearly()
    {
        // Load throws at the call itself, before any frame runs.
        var e = Assert.Throws<KeyNotFoundException>(() => World.Scenes.Load("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }
}
