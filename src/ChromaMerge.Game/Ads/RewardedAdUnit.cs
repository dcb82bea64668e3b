namespace AdNetworks;

/// <summary>A rewarded video: tells the request whether the reward was earned, once per display.</summary>
public abstract class RewardedAdUnit : AdUnitDelayed
{
    /// <summary>Raised with the reward result each time the result is handed out.</summary>
    public event Action<bool>? OnRewardVideoWatched;

    protected Action<bool>? _onRewardVideoWatchedCurrent;
    protected bool _isRewarded;

    public int counterReward { get; internal set; }

    public int counterRewardTotal
    {
        get => ReadTotal("rew");
        internal set => WriteTotal("rew", value, "rew++  ", counterReward);
    }

    public virtual void Show(Action<bool>? onRewardVideoWatched, bool isForced)
    {
        _onRewardVideoWatchedCurrent = onRewardVideoWatched;
        Show(isForced);
    }

    /// <summary>A rewarded video is always a forced request: the interval rules never refuse it.</summary>
    public override void Show(bool isForced)
    {
        _isRewarded = false;
        base.Show(true);
    }

    public override void Show() => base.Show(true);

    public void InvokeAndClear(bool isReward)
    {
        _isRewarded = isReward;
        InvokeAndClear();
    }

    public void InvokeAndClear()
    {
        Log("!! InvokeAndClear  " + (_isRewarded ? "True" : "False"));
        var callback = _onRewardVideoWatchedCurrent;
        var result = _isRewarded;
        _onRewardVideoWatchedCurrent = null;
        _isRewarded = false;
        if (callback is not null)
        {
            Log("INVOKE ");
            callback(result);
        }

        OnRewardVideoWatched?.Invoke(result);
    }

    public override void CountersReset(bool isTotal)
    {
        base.CountersReset(isTotal);
        if (isTotal)
            counterRewardTotal = 0;
        else
            counterReward = 0;
    }

    public override void _OnClosed()
    {
        InvokeAndClear();
        base._OnClosed();
    }
}
