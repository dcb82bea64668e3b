/*
 * Checks how pointer input reaches buttons: which graphic is hit, which button gets down, up and
 * click, and when the pointer counts as being over the UI. Tests queue input on the headless host
 * with Press, MoveTo and Release, and nothing is asserted about it until Step has run a frame.
 * Probe places a button with an image at a screen point and records its events in order, so most
 * tests compare counts taken from that record. The world is created anew for each test, since
 * xUnit builds a new instance of the class each time.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class UiEventSystemTests : IDisposable
{
    /// <summary>
    /// The point where most probes are placed, also used by Probe.Under as the parent's centre when
    /// the parent has no RectTransform.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);
    /// <summary>
    /// A point outside the probes placed in these tests; only a panel that fills its parent covers
    /// it.
    /// </summary>
    private static readonly Vector2 Empty = new(20f, 20f);

    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Ways to keep the top graphic from being hit. The enum is public because a public theory
    /// method takes it as a parameter.
    /// </summary>
    public enum HiddenBy
    {
        InactiveObject,
        NotARaycastTarget,
        DisabledGraphic,
        GroupNotBlockingRaycasts,
        DisabledCanvas,
        InactiveCanvas,
    }

    /// <summary>
    /// Ways to make a button unusable while its image can still be hit, which is why these cases
    /// block the board and those in HiddenBy do not.
    /// </summary>
    public enum Blocked
    {
        ButtonNotInteractable,
        GroupNotInteractable,
        ButtonComponentDisabledOverAnImage,
    }

    /// <summary>
    /// With equal orders, as in the 3 and 3 row, the canvas created later wins. The negative row
    /// shows that only the comparison counts: -2 beats -7.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "first")]
    [InlineData(0, 5, "second")]
    [InlineData(3, 3, "second")]
    [InlineData(-2, -7, "first")]
    public void The_canvas_with_the_higher_sorting_order_wins_the_hit_whatever_the_creation_order(int firstOrder, int secondOrder, string winner)
    {
        var first = Probe.OnNewCanvas(this, "first", firstOrder, Centre, new Vector2(100f));
        var second = Probe.OnNewCanvas(this, "second", secondOrder, Centre, new Vector2(100f));

        Tap(Centre);

        Assert.Equal(winner == "first" ? 1 : 0, first.Clicks);
        Assert.Equal(winner == "second" ? 1 : 0, second.Clicks);
    }

    /// <summary>
    /// The child reaches 25 pixels from the centre and the parent 150, so the second tap, 100 to
    /// the right, can only hit the parent. Each button must get one click, which also shows that
    /// the child's click is not passed up.
    /// </summary>
    [Fact]
    public void A_child_drawn_over_its_parent_takes_the_press_from_it()
    {
        var canvas = NewCanvas(0);
        var parent = Probe.Under(this, canvas.Object, "parent", Centre, new Vector2(300f));
        var child = Probe.Under(this, parent.Button.Object, "child", Centre, new Vector2(50f));

        Tap(Centre);
        Tap(Centre + new Vector2(100f, 0f));

        Assert.Equal(1, child.Clicks);
        Assert.Equal(1, parent.Clicks);
    }

    [Fact]
    public void The_later_sibling_is_drawn_on_top_and_hit_first()
    {
        var canvas = NewCanvas(0);
        var earlier = Probe.Under(this, canvas.Object, "earlier", Centre, new Vector2(100f));
        var later = Probe.Under(this, canvas.Object, "later", Centre, new Vector2(100f));

        Tap(Centre);
        Assert.Equal((0, 1), (earlier.Clicks, later.Clicks));

        // Only the sibling order changes here, so the second tap proves that hits follow the
        // current order and not the order of creation.
        earlier.Button.Transform.SetAsLastSibling();
        Tap(Centre);

        Assert.Equal((1, 1), (earlier.Clicks, later.Clicks));
    }

    /// <summary>
    /// In each case both buttons lie at the same point and the top one would win the tap if it were
    /// left alone. The switch applies one change, to the button, its image or the canvas above it.
    /// </summary>
    [Theory]
    [InlineData(HiddenBy.InactiveObject)]
    [InlineData(HiddenBy.NotARaycastTarget)]
    [InlineData(HiddenBy.DisabledGraphic)]
    [InlineData(HiddenBy.GroupNotBlockingRaycasts)]
    [InlineData(HiddenBy.DisabledCanvas)]
    [InlineData(HiddenBy.InactiveCanvas)]
    public void A_top_graphic_that_cannot_be_hit_lets_the_press_reach_the_button_below(HiddenBy hiddenBy)
    {
        var below = Probe.OnNewCanvas(this, "below", 0, Centre, new Vector2(100f));
        var top = Probe.OnNewCanvas(this, "top", 10, Centre, new Vector2(100f));
        // OnNewCanvas puts the button directly under its canvas, so the parent is the canvas
        // object.
        var canvas = top.Button.Object.Parent!;
        switch (hiddenBy)
        {
            case HiddenBy.InactiveObject: top.Button.Object.SetActive(false); break;
            case HiddenBy.NotARaycastTarget: top.Image.RaycastTarget = false; break;
            case HiddenBy.DisabledGraphic: top.Image.Enabled = false; break;
            case HiddenBy.GroupNotBlockingRaycasts: canvas.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); break;
            case HiddenBy.DisabledCanvas: canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case HiddenBy.InactiveCanvas: canvas.SetActive(false); break;
        }

        Tap(Centre);

        Assert.Equal(0, top.Clicks);
        Assert.Equal(1, below.Clicks);
    }

    /// <summary>
    /// The panel covers the pressed point, yet the pointer must not count as over the UI, neither
    /// for the current position nor for the start of the press.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_press_through_to_the_board()
    {
        var canvas = NewCanvas(0);
        canvas.Object.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var panel = Probe.Under(this, canvas.Object, "panel", Centre, new Vector2(400f));

        _host.Press(Centre);
        _host.Step();

        Assert.False(World.Pointer.IsOverUi);
        Assert.False(World.Pointer.PressStartedOverUi);
        Assert.Equal(0, panel.Downs);
    }

    /// <summary>
    /// Three presses end on a different target than they began on and must give no click. The last
    /// one leaves the button and returns before the release, and does click, so only the two end
    /// points matter.
    /// </summary>
    [Fact]
    public void A_click_fires_only_when_press_and_release_are_on_the_same_button()
    {
        var canvas = NewCanvas(0);
        var left = Probe.Under(this, canvas.Object, "left", new Vector2(150f, 480f), new Vector2(100f));
        var right = Probe.Under(this, canvas.Object, "right", new Vector2(390f, 480f), new Vector2(100f));

        PressStepReleaseStep(new Vector2(150f, 480f), new Vector2(390f, 480f));
        PressStepReleaseStep(new Vector2(150f, 480f), Empty);
        PressStepReleaseStep(Empty, new Vector2(390f, 480f));
        Assert.Equal(0, left.Clicks + right.Clicks);

        _host.Press(new Vector2(150f, 480f));
        _host.Step();
        _host.MoveTo(Empty);
        _host.Step();
        _host.Release(new Vector2(150f, 480f));
        _host.Step();

        Assert.Equal(1, left.Clicks);
        Assert.Equal(0, right.Clicks);
        // Left saw three presses, and each gave a pointer up even when the release came elsewhere.
        // Right was only ever released over, so it gets neither event.
        Assert.Equal((3, 3), (left.Downs, left.Ups));
        Assert.Equal((0, 0), (right.Downs, right.Ups));
    }

    [Fact]
    public void Press_and_release_reach_the_button_in_their_own_frames()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));

        _host.Press(Centre);
        _host.Step();
        Assert.Equal((1, 0, 0), (probe.Downs, probe.Ups, probe.Clicks));
        // Holding the press for further frames must not repeat the down event.
        _host.Step(3);
        Assert.Equal((1, 0, 0), (probe.Downs, probe.Ups, probe.Clicks));
        _host.Release(Centre);
        _host.Step();
        Assert.Equal((1, 1, 1), (probe.Downs, probe.Ups, probe.Clicks));
        Assert.Equal(["down", "up", "click"], probe.Order);
    }

    /// <summary>
    /// Press and release are both queued before the first frame, so neither may be lost or swallow
    /// the other.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_clicks_once()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));

        _host.Press(Centre);
        _host.Release(Centre);
        _host.Step(2);

        Assert.Equal((1, 1, 1), (probe.Downs, probe.Ups, probe.Clicks));
    }

    /// <summary>
    /// IsOverUi follows the pointer from frame to frame, while PressStartedOverUi is set by the
    /// press and keeps its value through moves and the release until a new press decides it again.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_is_marked_as_started_over_the_ui_until_the_next_press()
    {
        var canvas = NewCanvas(0);
        Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));

        _host.Press(Centre);
        _host.Step();
        Assert.True(World.Pointer.IsOverUi);
        Assert.True(World.Pointer.PressStartedOverUi);

        _host.MoveTo(Empty);
        _host.Step();
        Assert.False(World.Pointer.IsOverUi);
        Assert.True(World.Pointer.PressStartedOverUi);

        _host.Release(Empty);
        _host.Step();
        Assert.True(World.Pointer.PressStartedOverUi, "still set in the frame the press ends");

        _host.Press(Empty);
        _host.Step();
        Assert.False(World.Pointer.PressStartedOverUi);
    }

    /// <summary>
    /// The panel fills the canvas, so even the Empty point lies on it. Its image alone is enough to
    /// claim the press, without a button to receive events.
    /// </summary>
    [Fact]
    public void A_plain_panel_without_a_button_still_keeps_the_press_from_the_board()
    {
        var canvas = NewCanvas(0);
        var panel = World.CreateObject("panel", canvas.Object);
        panel.AddComponent<RectTransform>(r => r.FillParent());
        panel.AddComponent<Image>();

        _host.Press(Empty);
        _host.Step();

        Assert.True(World.Pointer.PressStartedOverUi);
        Assert.Same(panel.GetComponent<Image>(), UiEventSystem.EnsureFor(World).HitGraphic);
    }

    [Theory]
    [InlineData(Blocked.ButtonNotInteractable)]
    [InlineData(Blocked.GroupNotInteractable)]
    [InlineData(Blocked.ButtonComponentDisabledOverAnImage)]
    public void A_button_that_cannot_be_used_gives_no_events_but_still_blocks_the_board(Blocked blocked)
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));
        switch (blocked)
        {
            case Blocked.ButtonNotInteractable: probe.Button.Interactable = false; break;
            case Blocked.GroupNotInteractable: canvas.Object.AddComponent<CanvasGroup>(g => g.Interactable = false); break;
            case Blocked.ButtonComponentDisabledOverAnImage: probe.Button.Enabled = false; break;
        }

        _host.Press(Centre);
        _host.Step();
        Assert.True(World.Pointer.IsOverUi);
        Assert.True(World.Pointer.PressStartedOverUi);
        _host.Release(Centre);
        _host.Step();

        Assert.Equal((0, 0, 0), (probe.Downs, probe.Ups, probe.Clicks));
    }

    /// <summary>
    /// The canvas group turns interaction off for everything below it, but the group on the button
    /// cuts that chain and its own setting applies.
    /// </summary>
    [Fact]
    public void A_group_that_ignores_its_parents_makes_its_buttons_usable_again()
    {
        var canvas = NewCanvas(0);
        canvas.Object.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));
        probe.Button.Object.AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);

        Tap(Centre);

        Assert.Equal(1, probe.Clicks);
    }

    /// <summary>
    /// The pointer up must still arrive so that a handler which began something on pointer down can
    /// end it; only the click depends on the button being usable at release.
    /// </summary>
    [Fact]
    public void A_button_made_uninteractable_during_the_press_does_not_click_but_still_gets_its_pointer_up()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));

        _host.Press(Centre);
        _host.Step();
        probe.Button.Interactable = false;
        _host.Release(Centre);
        _host.Step();

        Assert.Equal((1, 1, 0), (probe.Downs, probe.Ups, probe.Clicks));
    }

    /// <summary>
    /// The bar is 200 × 20. Scaled by 1.5 along its length and turned by 90 degrees it is 20 wide
    /// and 300 tall, so it reaches 150 up and 10 sideways. The tap 140 up hits, though it would
    /// miss without the scale, and the tap 80 to the right misses, though it would hit without the
    /// rotation.
    /// </summary>
    [Fact]
    public void A_press_on_a_rotated_and_scaled_button_follows_its_drawn_shape()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "bar", Centre, new Vector2(200f, 20f));
        probe.Button.Transform.LocalRotation = 90f;
        probe.Button.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);

        Tap(Centre + new Vector2(0f, 140f));
        Tap(Centre + new Vector2(80f, 0f));

        Assert.Equal(1, probe.Clicks);
    }

    /// <summary>
    /// The label fills the button and is drawn over it, so it is the graphic that gets hit. The
    /// press must then climb from the label to the button on its parent.
    /// </summary>
    [Fact]
    public void The_press_goes_to_the_button_above_a_hit_label()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(200f, 80f));
        var label = World.CreateObject("label", probe.Button.Object);
        label.AddComponent<RectTransform>(r => r.FillParent());
        label.AddComponent<Text>(t => t.Value = "Play");

        Tap(Centre);

        Assert.Equal(1, probe.Clicks);
    }

    [Fact]
    public void Hover_press_and_disabled_states_tint_the_target_graphic()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));
        var colors = probe.Button.Colors;

        _host.MoveTo(Empty);
        _host.Step();
        Assert.Equal(ButtonState.Normal, probe.Button.CurrentState);
        _host.MoveTo(Centre);
        _host.Step();
        Assert.Equal(ButtonState.Highlighted, probe.Button.CurrentState);
        _host.Press(Centre);
        _host.Step();
        Assert.Equal(ButtonState.Pressed, probe.Button.CurrentState);
        Assert.Equal(colors.Pressed, probe.Image.StateTint);
        // A held press shows as Pressed only while the pointer is over the button; once it leaves,
        // the state falls back to Normal although the press has not ended.
        _host.MoveTo(Empty);
        _host.Step();
        Assert.Equal(ButtonState.Normal, probe.Button.CurrentState);
        _host.Release(Empty);
        _host.Step();
        // No step follows this change, so the state and the tint must update at once.
        probe.Button.Interactable = false;
        Assert.Equal(ButtonState.Disabled, probe.Button.CurrentState);
        Assert.Equal(colors.Disabled, probe.Image.StateTint);
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_ui_keeps_working()
    {
        // The throwing handler needs a host that does not rethrow exceptions, so this test uses
        // its own world instead of the shared one.
        using var host = new HeadlessWorld(rethrowExceptions: false);
        var canvas = host.World.CreateObject("canvas").AddComponent<Canvas>();
        var obj = host.World.CreateObject("button", canvas.Object);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => throw new InvalidOperationException("boom");
        // Counts pointer downs, not clicks: the second one can only arrive if the exception from
        // the first click did not stop the event system.
        button.OnPointerDown += () => clicks++;

        for (var i = 0; i < 2; i++)
        {
            host.Press(Centre);
            host.Release(Centre);
            host.Step();
        }

        Assert.Equal(2, clicks);
        Assert.True(host.Log.Contains(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Probe subscribed its recorder first, so the down is noted before the added handler destroys
    /// the button. The pending press must then give neither up nor click, and the second tap finds
    /// nothing to hit.
    /// </summary>
    [Fact]
    public void A_button_destroyed_by_its_own_pointer_down_gets_no_click()
    {
        var canvas = NewCanvas(0);
        var probe = Probe.Under(this, canvas.Object, "button", Centre, new Vector2(100f));
        probe.Button.OnPointerDown += () => World.Destroy(probe.Button.Object);

        Tap(Centre);
        Tap(Centre);

        Assert.Equal((1, 0, 0), (probe.Downs, probe.Ups, probe.Clicks));
        Assert.False(World.Pointer.IsOverUi);
    }

    /// <summary>
    /// EnsureFor must return the same instance on repeated calls, however many canvases the world
    /// has, and a different one for another world.
    /// </summary>
    [Fact]
    public void Each_world_has_exactly_one_event_system()
    {
        NewCanvas(0);
        NewCanvas(1);
        using var other = new HeadlessWorld();

        Assert.Same(UiEventSystem.EnsureFor(World), UiEventSystem.EnsureFor(World));
        Assert.NotSame(UiEventSystem.EnsureFor(World), UiEventSystem.EnsureFor(other.World));
    }

    private Canvas NewCanvas(int order) => World.CreateObject("canvas").AddComponent<Canvas>(c => c.SortingOrder = order);

    /// <summary>
    /// Uses one frame for the press and another for the release; tests that need both in a single
    /// frame queue them by hand.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _host.Press(screen);
        _host.Step();
        _host.Release(screen);
        _host.Step();
    }

    private void PressStepReleaseStep(Vector2 press, Vector2 release)
    {
        _host.Press(press);
        _host.Step();
        _host.Release(release);
        _host.Step();
    }

    /// <summary>
    /// A button and its image, with a record of the button's events. The counts are worked out from
    /// Order on each read, so they cannot disagree with the recorded sequence.
    /// </summary>
    private sealed class Probe
    {
        private Probe(Button button, Image image)
        {
            Button = button;
            Image = image;
            button.OnClick += () => Record("click");
            button.OnPointerDown += () => Record("down");
            button.OnPointerUp += () => Record("up");
        }

        public Button Button { get; }

        public Image Image { get; }

        public List<string> Order { get; } = [];

        public int Clicks => Order.Count(e => e == "click");

        public int Downs => Order.Count(e => e == "down");

        public int Ups => Order.Count(e => e == "up");

        public static Probe OnNewCanvas(UiEventSystemTests test, string name, int order, Vector2 screenCentre, Vector2 size) =>
            Under(test, test.NewCanvas(order).Object, name, screenCentre, size);

        // Placed by its screen centre; the canvases here run at one pixel per unit.
        public static Probe Under(UiEventSystemTests test, SceneObject parent, string name, Vector2 screenCentre, Vector2 size)
        {
            var obj = test.World.CreateObject(name, parent);
            var rt = obj.AddComponent<RectTransform>(r => r.SizeDelta = size);
            // An anchored position is relative to the parent, so the parent's screen position is
            // subtracted: a target of (150, 480) under a parent at (270, 480) gives (-120, 0).
            var parentCentre = parent.GetComponent<RectTransform>()?.GetScreenPosition() ?? Centre;
            rt.AnchoredPosition = screenCentre - parentCentre;
            // Arguments are evaluated from left to right, so the button is added before the image
            // it tints and has to find that image later.
            return new Probe(obj.AddComponent<Button>(), obj.AddComponent<Image>());
        }

        private void Record(string what) => Order.Add(what);
    }
}
