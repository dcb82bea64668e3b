using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// A card across the top of the window that tells the player what the game cannot fix by itself (a data folder
/// it cannot write, a preference store it had to set aside). It takes the notices the services posted, one at a
/// time, fades in over everything, and goes after a click on it or after <see cref="HoldSeconds"/> of real
/// time. It never stops play: the rest of the window keeps working while it shows.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const float FadeSeconds = 0.2f;
    public const float HoldSeconds = 8f;

    /// <summary>Characters on one line of the message before it is wrapped.</summary>
    public const int LineLength = 46;

    public static NoticeBanner? instance
    {
        get => WorldInstance<NoticeBanner>.Current;
        set => WorldInstance<NoticeBanner>.Current = value;
    }

    /// <summary>The card; shown only while a notice is up.</summary>
    public SceneObject? card;

    public CanvasGroup? group;

    public Text? titleText;

    public Text? messageText;

    private bool _dismissed;

    /// <summary>The notice on the card, while one shows.</summary>
    public PlayerNotice? Current { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<NoticeBanner>.Release(this);
    }

    protected override void OnTick()
    {
        if (Current is null && card is not null && World.Services.Notices.TryTake(out var notice))
            Show(notice);
    }

    /// <summary>Takes the card away now, as a click on it does.</summary>
    public void Dismiss() => _dismissed = true;

    private void Show(PlayerNotice notice)
    {
        Current = notice;
        _dismissed = false;
        if (titleText is not null)
            titleText.Value = notice.Title;
        if (messageText is not null)
            messageText.Value = string.Join('\n', TextWrap.Lines(notice.Message, LineLength));
        card!.SetActive(true);
        StartRoutine(DOShow());
    }

    private IEnumerator<Wait> DOShow()
    {
        yield return Wait.For(Fade(0f, 1f));
        // While the card only waits, the window may rest: a click wakes it, and so does the hold's deadline.
        var hold = StartRoutine(DOExpire());
        yield return Wait.UntilState(() => _dismissed);
        StopRoutine(hold);
        yield return Wait.For(Fade(1f, 0f));
        card!.SetActive(false);
        Current = null;
    }

    private IEnumerator<Wait> DOExpire()
    {
        yield return Wait.RealSeconds(HoldSeconds);
        _dismissed = true;
    }

    private IEnumerator<Wait> Fade(float from, float to)
    {
        for (var t = 0f; t < 1f; t += Time.RealDeltaTime / FadeSeconds)
        {
            SetAlpha(from + (to - from) * t);
            yield return Wait.EndOfFrame;
        }

        SetAlpha(to);
    }

    private void SetAlpha(float alpha)
    {
        if (group is not null)
            group.Alpha = alpha;
    }
}
