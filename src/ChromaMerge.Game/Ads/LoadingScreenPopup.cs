using System.Globalization;
using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Ads;

/// <summary>
/// The ad-break spinner: covers the screen before a full-screen ad, counts a few ticks down when the request
/// is an ad break, waits a bounded time for the ad to be loaded, then lets it show or reports failure. While it
/// is up it takes every press and key.
/// </summary>
public sealed class LoadingScreenPopup : Component, IPointerSystem
{
    public const string ShowActionLine = "###Spinner: Show Action!";
    public const string FailActionLine = "###Spinner: FAIL Action!";

    private static LoadingScreenPopup? _instance
    {
        get => WorldInstance<LoadingScreenPopup>.Current;
        set => WorldInstance<LoadingScreenPopup>.Current = value;
    }

    public SceneObject? _panel;
    public float _timeToShowBefore;
    public float _timeAdsBreakCounting = 2.5f;
    public int _adsBreakCountingTicks = 3;
    public float _timeToShow = 4f;
    public Text? _textCountdown;
    public SceneObject? _counterPanel;

    /// <summary>What the popup shows while it only waits; it gives way to the countdown panel.</summary>
    public SceneObject? _waitingPanel;
    private AdUnit? _adUnit;
    private Action? _actionOnShow;
    private Action? _onFail;
    private bool _isShowing;
    public float timer;

    /// <summary>The next request is an ad break (set by the ads manager from the unit).</summary>
    public bool isAdsBreak { get; set; }

    public bool isShowing => _isShowing;

    public float timeToShowBefore => _timeToShowBefore;

    /// <summary>The countdown panel is up (and the waiting panel down); on only during an ad break's countdown.</summary>
    public bool State
    {
        get => _counterPanel.Exists() && _counterPanel.ActiveSelf;
        set
        {
            if (_counterPanel.Exists())
                _counterPanel.SetActive(value);
            if (_waitingPanel.Exists())
                _waitingPanel.SetActive(!value);
        }
    }

    /// <summary>The registered popup, else the first active one in the world.</summary>
    public static LoadingScreenPopup? instance
    {
        get
        {
            if (_instance.Exists())
                return _instance;
            _instance = Util.SingletonScope.World?.FindComponent<LoadingScreenPopup>();
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        if (_instance.Exists())
            return;
        _instance = this;
        World.KeepAcrossScenes(Object);
        if (_panel.Exists())
            _panel.SetActive(false);
    }

    protected override void OnEnable() => World.AddPointerSystem(this);

    protected override void OnDisable() => World.RemovePointerSystem(this);

    protected override void OnDestroy()
    {
        WorldInstance<LoadingScreenPopup>.Release(this);
    }

    void IPointerSystem.AfterPointerPoll(Pointer pointer)
    {
        if (_isShowing)
            World.Keyboard.ConsumeAll();
    }

    public void Show(AdUnit unit, Action onShow, Action onFail)
    {
        if (_timeToShow <= 0f && (_timeAdsBreakCounting <= 0f || !isAdsBreak))
        {
            onShow();
            _Hide();
            return;
        }

        _adUnit = unit;
        _actionOnShow = onShow;
        _onFail = onFail;
        if (!_isShowing)
            StartRoutine(Showing(isAdsBreak ? _timeAdsBreakCounting : _timeToShowBefore, isAdsBreak));
        else
            timer = 0f;
    }

    public void Hide()
    {
        if (_isShowing)
            _Hide();
    }

    public void OnAdClosed() => Hide();

    public void _Hide()
    {
        _isShowing = false;
        _actionOnShow = null;
        _onFail = null;
        _adUnit = null;
        timer = _timeToShow + 1f;
        State = false;
        if (_panel.Exists())
            _panel.SetActive(false);
    }

    /// <summary>
    /// The pre-show phase (the countdown of an ad break), then the wait for the ad. Counts unscaled time: a
    /// request made while the game is paused must still end.
    /// </summary>
    public IEnumerator<Wait> Showing(float preShowingTime, bool isAdsBreak)
    {
        State = isAdsBreak;
        if (_panel.Exists())
            _panel.SetActive(true);
        _isShowing = true;
        yield return Wait.NextFrame;
        timer = 0f;
        while (_isShowing && timer < preShowingTime)
        {
            if (isAdsBreak && _textCountdown is not null)
                _textCountdown.Value = CountdownNumber(timer, preShowingTime, _adsBreakCountingTicks).ToString(CultureInfo.InvariantCulture);
            yield return Wait.NextFrame;
            timer += Step;
        }

        State = false;
        timer = 0f;
        while (_isShowing && timer < _timeToShow)
        {
            if (_adUnit is { } unit && unit.storedStatus == LoadStatus.loaded && !unit.isNotReadyDebug)
            {
                World.Log.Debug(ShowActionLine);
                var onShow = _actionOnShow;
                _Hide();
                onShow?.Invoke();
                break;
            }

            yield return Wait.NextFrame;
            timer += Step;
        }

        if (timer >= _timeToShow && _isShowing)
        {
            World.Log.Debug(FailActionLine);
            var onFail = _onFail;
            _Hide();
            onFail?.Invoke();
        }

        if (_isShowing)
            _Hide();
    }

    /// <summary>The number shown at <paramref name="timer"/>: ticks + 1 at the start, down to 1 in the last part.</summary>
    public static int CountdownNumber(float timer, float preShowingTime, int ticks) =>
        (int)MathF.Floor((1f - timer / preShowingTime) * ticks) + 1;

    private float Step => Math.Min(World.Time.RealDeltaTime, World.Time.MaximumDeltaTime);
}
