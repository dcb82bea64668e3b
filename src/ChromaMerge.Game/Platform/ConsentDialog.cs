using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The desktop's consent plug-in: the platform's own dialog, drawn over everything in the window. It asks at
/// the first run (it opens at once when it has no answers, so nothing of the game shows before it), keeps the
/// answers in its <see cref="ConsentStore"/>, and answers each request with two messages to the object that
/// asked: from the store without showing itself, or once the player has chosen.
/// </summary>
public sealed partial class ConsentDialog : Component, IPointerSystem
{
    private readonly KeyFocus _keyFocus = new();

    public const string ObjectName = "ConsentDialog";
    public const string AdsAnswerMethod = "submitUserConsentAds";
    public const string AnalyticsAnswerMethod = "submitUserConsentAnalytics";

    /// <summary>Above every screen of the game and its popups.</summary>
    public const int SortingOrder = PopupHost.SortingOrder + 100;

    private ConsentStore? _store;
    private ConsentAnswers? _answers;
    private ConsentAnswers _choice;
    private string? _receiver;
    private bool _answerOwed;
    private bool _closable;
    private bool _pressOutside;

    /// <summary>The answers stored or given in this run; null until the player has answered once.</summary>
    public ConsentAnswers? Answers => _answers;

    /// <summary>The switches as the dialog shows them.</summary>
    public ConsentAnswers Choice => _choice;

    public bool IsShowing => _content.Exists() && _content.ActiveSelf;

    /// <summary>The dialog of <paramref name="world"/>, made (and kept across scene loads) on first use.</summary>
    public static ConsentDialog Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindComponent<ConsentDialog>(includeInactive: true) is { } existing)
            return existing;
        var dialog = world.Build(() => BuildDialog(world));
        world.KeepAcrossScenes(dialog.Object);
        return dialog;
    }

    /// <summary>The plug-in's request: answers now from the store, or asks and answers when the player has chosen.</summary>
    public void GetUserConsent(World activity, string publisherId, string receiverObjectName)
    {
        if (!Accepts(activity, receiverObjectName))
            return;
        World.Log.Debug($"Consent dialog: asked by '{receiverObjectName}' for publisher '{publisherId}'.");
        _receiver = receiverObjectName;
        if (_answers is not null && !IsShowing)
        {
            // A phone plug-in answers through the message queue, never inside the call that asked.
            StartRoutine(AnswerNextFrame());
            return;
        }

        _answerOwed = true;
        if (!IsShowing)
            Show(_answers ?? ConsentAnswers.None);
    }

    /// <summary>Opens the dialog on the current answers so the player can change them; the new ones go to the receiver.</summary>
    public void ShowUserConsent(World activity, string publisherId, string receiverObjectName)
    {
        if (!Accepts(activity, receiverObjectName))
            return;
        _receiver = receiverObjectName;
        _answerOwed = true;
        Show(_answers ?? ConsentAnswers.None, closable: true);
    }

    /// <summary>Leaves a dialog opened from Settings without an answer: the stored answers hold and nothing is sent.</summary>
    public void Close()
    {
        if (!_closable || !IsShowing)
            return;
        _answerOwed = false;
        Hide();
        World.Log.Info("Consent dialog: closed without a new answer; the answers stay as they were.");
    }

    public void ToggleAds() => SetChoice(_choice with { Ads = !_choice.Ads });

    public void ToggleAnalytics() => SetChoice(_choice with { Analytics = !_choice.Analytics });

    public void AcceptAll() => Answer(ConsentAnswers.All);

    public void RefuseAll() => Answer(ConsentAnswers.None);

    public void SaveChoices() => Answer(_choice);

    // The keys belong to the dialog while it is up: it has no default answer, so Enter presses only a button the
    // keys have walked to, and nothing below may act on them.
    void IPointerSystem.AfterPointerPoll(Pointer pointer)
    {
        if (!IsShowing)
        {
            _keyFocus.Clear();
            return;
        }

        LeaveOnPressOutside(pointer);
        if (!IsShowing)
        {
            _keyFocus.Clear();
            World.Keyboard.ConsumeAll();
            return;
        }

        var keys = World.Keyboard;
        if (_closable && keys.Consume(Key.Escape))
        {
            Close();
            keys.ConsumeAll();
            return;
        }

        _keyFocus.Walk(keys, _content!);
        if (keys.Consume(Key.Enter) && _keyFocus.Focused is { } button)
            button.Press();
        keys.ConsumeAll();
    }

    // A press that starts and ends outside the panel leaves a dialog opened from Settings, as a click outside any
    // dialog does.
    private void LeaveOnPressOutside(Pointer pointer)
    {
        if (!_closable || _panel?.GetComponent<RectTransform>() is not { } panel)
            return;
        var outside = !panel.ScreenRect.Contains(pointer.ScreenPosition);
        if (pointer.Down)
            _pressOutside = outside;
        else if (pointer.Up && _pressOutside && outside)
            Close();
        if (!pointer.Held && !pointer.Up)
            _pressOutside = false;
    }

    protected override void OnDestroy() => World.RemovePointerSystem(this);

    protected override void OnCreate()
    {
        World.AddPointerSystem(this);
        _store = new ConsentStore(World.Services.Data, World.Log);
        _answers = _store.Load();
        if (_answers is null)
            Show(ConsentAnswers.None);
        else
            Hide();
    }

    private bool Accepts(World activity, string receiverObjectName)
    {
        if (!ReferenceEquals(activity, World))
        {
            World.Log.Warning("Consent dialog: asked from another activity; ignored.");
            return false;
        }

        if (string.IsNullOrEmpty(receiverObjectName))
        {
            World.Log.Warning("Consent dialog: asked without a receiver; ignored.");
            return false;
        }

        return true;
    }

    private void Answer(ConsentAnswers answers)
    {
        _answers = answers;
        _store?.Save(answers);
        Hide();
        World.Log.Info($"Consent dialog: answered ads {answers.Ads}, analytics {answers.Analytics}.");
        if (_answerOwed)
            Send();
    }

    private IEnumerator<Wait> AnswerNextFrame()
    {
        yield return Wait.NextFrame;
        Send();
    }

    private void Send()
    {
        _answerOwed = false;
        if (_receiver is null || _answers is not { } answers)
            return;
        World.SendMessage(_receiver, AdsAnswerMethod, answers.Ads ? "true" : "false");
        World.SendMessage(_receiver, AnalyticsAnswerMethod, answers.Analytics ? "true" : "false");
    }
}
