/*
 * Lists the SDK's state as live text on a canvas of its own, parented to the SDK's object. Open
 * builds the backdrop, the labels and a button over the whole window, then fills the list once.
 * While the view is enabled, OnTick calls Refresh, which reads the SDK again and rewrites the
 * label if the text differs. A press destroys the root and the view with it, so the next Open
 * builds a new one.
 */
using System.Numerics;
using System.Text;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

/// <summary>The SDK's debugger: every ad id it knows with its kind and state, refreshed live; a press closes it.</summary>
public sealed class HouseAdDebuggerView : Component
{
    public const string ObjectName = "HouseAdDebugger";
    public const int SortingOrder = 400;

    private HouseAdSdk? _sdk;
    private Text? _list;
    private readonly StringBuilder _text = new();

    public string Listing => _list?.Value ?? "";

    internal static HouseAdDebuggerView Open(HouseAdSdk sdk)
    {
        // Inactive views count too, so a second call returns the open debugger instead of stacking
        // another canvas.
        var existing = sdk.GetComponentInChildren<HouseAdDebuggerView>(includeInactive: true);
        if (existing.Exists())
            return existing;
        var world = sdk.World;
        return world.Build(() =>
        {
            var root = Canvas(world, ObjectName, SortingOrder);
            root.Transform.SetParent(sdk.Transform, worldPositionStays: false);
            var view = root.AddComponent<HouseAdDebuggerView>(v => v._sdk = sdk);
            var backdrop = Solid(Fill(root, "Backdrop"), new Color(0f, 0f, 0f, 0.85f));
            var close = root.AddComponent<Button>(b => b.TargetGraphic = backdrop);
            close.OnClick += () => world.Destroy(root);
            Label(root, "Title", "HOUSE ADS DEBUGGER", 26, UiPalette.Gold, new Vector2(0f, 400f), new Vector2(500f, 40f), bold: true);
            view._list = Label(root, "Units", "", 18, UiPalette.Text, new Vector2(0f, 40f), new Vector2(500f, 640f),
                TextAnchor.UpperLeft);
            Label(root, "Hint", "Press anywhere to close", 16, UiPalette.SoftText, new Vector2(0f, -400f), new Vector2(500f, 28f));
            view.Refresh();
            return view;
        });
    }

    // The listing follows the SDK live while the debugger is open.
    protected override void OnEnable() => Animating = true;

    protected override void OnDisable() => Animating = false;

    protected override void OnTick() => Refresh();

    private void Refresh()
    {
        // Open sets the SDK while the component is added but the label only later; a refresh in
        // between has nothing to write to.
        if (_sdk is null || _list is null)
            return;
        _text.Clear();
        _text.Append("SDK: ").Append(_sdk.IsInitialized ? "ready" : "starting")
            .Append("   consent: ").Append(_sdk.HasUserConsent switch { true => "yes", false => "no", null => "not asked" }).Append('\n');
        _text.Append("fill rate ").Append((_sdk.settings.FillRate * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture))
            .Append("%   pending ").Append(_sdk.PendingRequests).Append("\n\n");
        // "Interstitial" has 12 letters, so a width of 13 leaves one space before the state; the
        // longest state names have 7 and get two.
        foreach (var (kind, id, state) in _sdk.Units())
            _text.Append(kind.ToString().PadRight(13)).Append(state.ToString().PadRight(9)).Append(id).Append('\n');
        var value = _text.ToString();
        // The text is rebuilt each tick, but the label is touched only on a real change.
        if (_list.Value != value)
            _list.Value = value;
    }
}
