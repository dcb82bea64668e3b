using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Celebrates beating the high score during play: grows in, stays three seconds, shrinks away, with its own
/// sound. Once per scene load at most, and never for a first record or on the device's first match.
/// </summary>
public sealed class HighscorePopup : Component
{
    public const float GrowSeconds = 0.2f;
    public const float HoldSeconds = 3f;

    /// <summary>Set when the popup has shown; blocks further popups until <see cref="Reset"/>.</summary>
    public bool shown;

    public RectTransform? rect;

    /// <summary>The size it grows to: its authored scale.</summary>
    public Vector3 originalScale = Vector3.One;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null)
            originalScale = rect.Transform.LocalScale;
    }

    /// <summary>The handler of the score's new-high-score event, raised before the stored high score moves.</summary>
    public void PopUp()
    {
        if (shown)
            return;
        var handler = ScoreHandler.instance;
        // The stored value is still the previous record: beating a record of 0 is no record.
        if (!handler.Exists() || handler.highScore < 1)
            return;
        var manager = VeltraGameManager.instance;
        if (!manager.Exists() || manager.persistentMatchesCount < 2)
            return;
        Object.SetActive(true);
        // Restoring a saved game whose score beat the record happens before the HUD shows: nothing to celebrate.
        if (!Object.ActiveInHierarchy)
        {
            Object.SetActive(false);
            return;
        }

        if (SoundsManager.instance.Exists())
            SoundsManager.instance.PlayNewHighscore();
        StartRoutine(DOPopUp());
        shown = true;
    }

    public IEnumerator<Wait> DOPopUp()
    {
        if (rect is null)
            yield break;
        rect.Transform.LocalScale = Vector3.Zero;
        yield return Wait.For(DOEnlarge());
        yield return Wait.Seconds(HoldSeconds);
        yield return Wait.For(DOCollapse());
        Object.SetActive(false);
    }

    public IEnumerator<Wait> DOEnlarge() => ScaleTo(originalScale);

    public IEnumerator<Wait> DOCollapse() => ScaleTo(Vector3.Zero);

    public void Reset() => shown = false;

    // The first frame shows the start scale itself; the last sets the target exactly.
    private IEnumerator<Wait> ScaleTo(Vector3 target)
    {
        if (rect is null)
            yield break;
        var start = rect.Transform.LocalScale;
        var t = 0f;
        while (t < 1f)
        {
            rect.Transform.LocalScale = Vector3.Lerp(start, target, t);
            t += Time.DeltaTime / GrowSeconds;
            if (t >= 1f)
            {
                rect.Transform.LocalScale = target;
                yield break;
            }

            yield return Wait.EndOfFrame;
        }
    }
}
