/*
 * Pins down how SingletonMono finds, creates, keeps and gives up its one instance, using a small
 * Service class that records its set-up and tear-down. Service.instance is static and takes no
 * world, so the constructor enters a SingletonScope for this test's world before anything is
 * created. The tests then vary when the instance is asked for: during creation, with no service
 * present, just after a destroy, or while the service is inactive. Stepping the host matters,
 * because what access returns after a destroy depends on the frame.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Util;

public sealed class SingletonMonoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class object for each test case, so no world is shared between
    /// tests.
    /// </summary>
    private readonly HeadlessWorld _host = new();

    public SingletonMonoTests() => SingletonScope.Enter(_host.World);

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_never_gets_the_one_time_set_up()
    {
        var first = World.CreateObject("first").AddComponent<Service>();
        var secondObject = World.CreateObject("second");
        var second = secondObject.AddComponent<Service>();

        Assert.Same(first, Service.instance);
        Assert.Equal(1, first.Awakened);
        Assert.Equal(0, second.Awakened);
        // No step is needed before this check: the duplicate is already gone when AddComponent
        // returns.
        Assert.False(secondObject.Exists());
        Assert.True(first.Object.SurvivesSceneLoad);
    }

    [Fact]
    public void Access_from_an_earlier_creation_call_finds_the_service_which_then_sets_itself_up_once_without_being_kept()
    {
        Service? seen = null;
        Service? service = null;
        // Build holds back creation calls until its callback ends. That is how the asker, though
        // created first, can find a service added after it.
        World.Build(() =>
        {
            World.CreateObject("asker").AddComponent<Asker>(a => a.Ask = () => seen = Service.instance);
            service = World.CreateObject("service").AddComponent<Service>();
        });

        Assert.NotNull(service);
        Assert.Same(service, seen);
        Assert.Same(service, Service.instance);
        Assert.Equal(1, service.Awakened);
        // Unlike a service that registers through its own creation call, one found early by a
        // lookup stays tied to its scene.
        Assert.False(service.Object.SurvivesSceneLoad);
    }

    [Fact]
    public void Access_with_no_service_anywhere_makes_one_named_after_the_type_and_keeps_it_across_scene_loads()
    {
        World.Scenes.Register("other", w => w.CreateObject("scenery"));

        var made = Service.instance;

        Assert.NotNull(made);
        Assert.Equal(nameof(Service), made.Object.Name);
        Assert.Equal(1, made.Awakened);
        Assert.Same(made, Service.instance);
        // Loading another scene clears out ordinary objects, so surviving it shows that the
        // created service was really kept.
        World.Scenes.LoadNow("other");
        Assert.True(made.Exists());
        Assert.Same(made, Service.instance);
    }

    [Fact]
    public void Access_in_the_frame_of_a_destroy_gives_none_and_makes_nothing_until_the_next_frame()
    {
        var original = World.CreateObject("service").AddComponent<Service>();
        _host.Step();
        World.Destroy(original.Object);
        // Counted after the destroy, so a replacement created by the access below would show as a
        // difference.
        var objectsAfterDestroy = World.ObjectCount;

        Assert.Null(Service.instance);
        Assert.Equal(objectsAfterDestroy, World.ObjectCount);

        _host.Step();
        var next = Service.instance;
        Assert.NotNull(next);
        Assert.NotSame(original, next);
    }

    [Fact]
    public void Access_during_a_pause_after_a_destroy_makes_a_new_one_in_the_next_frame()
    {
        var original = World.CreateObject("service").AddComponent<Service>();
        _host.TimeScale = 0f;
        _host.Step();
        World.Destroy(original.Object);
        // Game time stands still at scale 0, but the frame still advances, and the block on
        // creating a new instance must end with the frame rather than with the clock.
        _host.Step();

        Assert.NotNull(Service.instance);
    }

    [Fact]
    public void A_destroyed_duplicate_does_not_unregister_the_live_instance()
    {
        var first = World.CreateObject("first").AddComponent<Service>();
        World.CreateObject("second").AddComponent<Service>();
        // Gives the duplicate's destruction a full frame to finish before the first instance is
        // looked up again.
        _host.Step();

        Assert.Same(first, Service.instance);
    }

    [Fact]
    public void An_inactive_service_built_from_a_template_is_copied_with_its_values_and_kept()
    {
        var template = new Template("configured", w =>
        {
            var obj = w.CreateObject("configured");
            // A freshly made Service would have Setting 0, so 42 shows that the values came from
            // the template.
            obj.AddComponent<Service>(s => s.Setting = 42);
            return obj;
        });
        World.Build(() =>
        {
            var parked = World.Instantiate(template);
            // Deactivated inside Build, before creation calls run, so the service has not set
            // itself up when the access below looks for it.
            parked.SetActive(false);
        });

        var made = Service.instance;

        Assert.NotNull(made);
        Assert.Equal(42, made.Setting);
        Assert.True(made.Object.ActiveInHierarchy);
        Assert.True(made.Object.SurvivesSceneLoad);
        Assert.Equal(1, made.Awakened);
    }

    [Fact]
    public void The_tear_down_of_a_derived_class_runs_and_the_instance_is_cleared_even_when_it_throws()
    {
        // Keeps the exception thrown during tear-down inside the world, so it doesn't end the test
        // before the checks.
        _host.World.RethrowExceptions = false;
        var service = World.CreateObject("service").AddComponent<Service>(s => s.ThrowOnDestroy = true);
        _host.Step();

        World.Destroy(service.Object);
        _host.Step();

        Assert.True(service.TornDown);
        Assert.NotSame(service, Service.instance);
    }

    private sealed class Service : SingletonMono<Service>
    {
        public int Setting;
        public bool ThrowOnDestroy;

        /// <summary>
        /// A counter rather than a flag, so that a second set-up would show as 2.
        /// </summary>
        public int Awakened { get; private set; }

        public bool TornDown { get; private set; }

        protected override void AwakeSingleton() => Awakened++;

        protected override void OnSingletonDestroy()
        {
            // Set before the throw, so the test can tell that tear-down ran even when it fails.
            TornDown = true;
            if (ThrowOnDestroy)
                throw new InvalidOperationException("tear-down failed");
        }
    }

    private sealed class Asker : Component
    {
        /// <summary>
        /// Assigned in the AddComponent callback, which runs before OnCreate; left null, the
        /// creation call does nothing.
        /// </summary>
        public Action? Ask;

        protected override void OnCreate() => Ask?.Invoke();
    }
}
