using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The desktop's native popups: modal dialogs drawn in the window above every screen. One dialog shows at a
/// time, the others wait in order. While one is up it takes the pointer (its dimming overlay covers the
/// screen, so no press reaches the board or the HUD) and the keys: Tab and the arrows walk its buttons, Enter
/// presses the one reached or else the default button, Escape dismisses. One per launch; it survives scene
/// loads, as the system's dialogs outlive the game's screens.
/// </summary>
public sealed partial class PopupHost : Component, INativePopups, IPointerSystem
{
    public static PopupHost? instance
    {
        get => WorldInstance<PopupHost>.Current;
        set => WorldInstance<PopupHost>.Current = value;
    }

    private readonly Queue<PopupDialog> _waiting = new();
    private SceneObject? _canvas;
    private readonly KeyFocus _keyFocus = new();
    private SceneObject? _shown;
    private CanvasGroup? _fade;
    private RectTransform? _panel;
    private float _opening = 1f;

    public PopupDialog? Current { get; private set; }

    /// <summary>The objects of the dialog on screen (its overlay, panel and buttons), or none.</summary>
    public SceneObject? ShownDialog => _shown;

    /// <summary>Dialogs waiting for the current one to close.</summary>
    public int WaitingCount => _waiting.Count;

    protected override void OnCreate()
    {
        if (instance.Exists())
        {
            World.Destroy(Object);
            return;
        }

        instance = this;
        World.KeepAcrossScenes(Object);
        _canvas = BuildCanvas();
        World.AddPointerSystem(this);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(World.Slots.Get<PopupHost>(), this))
            return;
        WorldInstance<PopupHost>.Release(this);
        World.RemovePointerSystem(this);
    }

    public void Show(PopupDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (Current is not null)
            _waiting.Enqueue(dialog);
        else
            Open(dialog);
    }

    /// <summary>Presses the dialog's button <paramref name="index"/>: the dialog closes, then the button's callback runs.</summary>
    public void Press(int index)
    {
        if (Current is { } dialog)
            Choose(dialog, index);
    }

    /// <summary>Closes the dialog without a button, as Escape and a click outside do, then runs its dismiss callback.</summary>
    public void Dismiss()
    {
        if (Current is { } dialog)
            Finish(dialog, dialog.DismissCallback);
    }

    // The keys belong to the dialog while it is up, before any screen below sees them.
    void IPointerSystem.AfterPointerPoll(Pointer pointer)
    {
        var dialog = Current;
        if (dialog is null)
            return;
        var keys = World.Keyboard;
        if (_shown.Exists())
            _keyFocus.Walk(keys, _shown);
        if (keys.Consume(Key.Escape))
            Dismiss();
        else if (keys.WentDown(Key.Enter) && _keyFocus.Focused is { } focused && keys.Consume(Key.Enter))
            focused.Press();
        else if (keys.Consume(Key.Enter) && dialog.DefaultAction is { } action)
            Finish(dialog, action.Callback);
        keys.ConsumeAll();
    }

    // The opening runs on real time: a dialog must open in a paused game too.
    protected override void OnTick()
    {
        if (_opening >= 1f)
            return;
        _opening = Math.Min(1f, _opening + Time.RealDeltaTime / AccessSettings.Duration(World, OpenSeconds));
        ApplyOpening();
    }

    private void Open(PopupDialog dialog)
    {
        Current = dialog;
        if (!_canvas.Exists())
            _canvas = BuildCanvas();
        _canvas.SetActive(true);
        _shown = BuildDialog(_canvas, dialog);
        _fade = _shown.GetComponent<CanvasGroup>();
        _panel = _shown.FindChild(PanelName)?.GetComponent<RectTransform>();
        _opening = 0f;
        ApplyOpening();
    }

    private void Choose(PopupDialog dialog, int index)
    {
        if (index >= 0 && index < dialog.Actions.Count)
            Finish(dialog, dialog.Actions[index].Callback);
    }

    private void Finish(PopupDialog dialog, Action? callback)
    {
        if (!ReferenceEquals(Current, dialog))
            return;
        Current = null;
        if (_shown.Exists())
        {
            // Gone from the screen now; its objects go at the end of the frame, as its button may still be mid-click.
            _shown.SetActive(false);
            World.DestroyAtFrameEnd(_shown);
        }

        _shown = null;
        _fade = null;
        _panel = null;
        if (_canvas.Exists())
            _canvas.SetActive(false);
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            World.Log.Error($"A popup's callback failed: {e}");
        }

        // A dialog opened by the callback answers the button, so it comes before the ones already waiting.
        if (Current is null && _waiting.Count > 0)
            Open(_waiting.Dequeue());
    }
}
