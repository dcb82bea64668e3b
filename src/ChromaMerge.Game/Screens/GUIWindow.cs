using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Access;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// An animated window: it pops open by growing its panel from nothing while its dimming overlay fades in,
/// and closes the other way round. Both animations run on scaled game time, so they freeze in a pause.
/// </summary>
public class GUIWindow : Component
{
    public const float DefaultShowAnimationDuration = 0.12f;

    /// <summary>Seconds of both the open and the close animation.</summary>
    public float showAnimationDuration = DefaultShowAnimationDuration;

    /// <summary>The panel; its local scale is animated.</summary>
    public RectTransform? window;

    /// <summary>The dimming overlay behind the panel; its alpha is animated.</summary>
    public Graphic? backgroundOverlay;

    /// <summary>The panel's authored scale, the size the window opens to.</summary>
    public Vector3 originalScale = Vector3.One;

    /// <summary>The overlay's authored alpha, the alpha every opening fades to.</summary>
    public float originalOverlayAlpha = 1f;

    protected override void OnCreate()
    {
        if (window.Exists())
            originalScale = window.Transform.LocalScale;
        if (backgroundOverlay.Exists())
            originalOverlayAlpha = backgroundOverlay.Color.A;
    }

    /// <summary>Opens the window; the animations run on by themselves after its first frame.</summary>
    public IEnumerator<Wait> Show()
    {
        Object.SetActive(true);
        if (window.Exists())
            StartRoutine(DOScaleRect(window, Vector3.Zero, originalScale, AccessSettings.Duration(World, showAnimationDuration)));
        // Back to the authored alpha, not the current one: a close leaves the overlay at 0.
        if (backgroundOverlay.Exists())
            StartRoutine(DOFadeRenderer(backgroundOverlay, 0f, originalOverlayAlpha, AccessSettings.Duration(World, showAnimationDuration)));
        yield return Wait.NextFrame;
    }

    /// <summary>Closes the window and deactivates it once the overlay has faded out.</summary>
    public IEnumerator<Wait> Hide()
    {
        if (window.Exists())
            StartRoutine(DOScaleRect(window, window.Transform.LocalScale, Vector3.Zero, AccessSettings.Duration(World, showAnimationDuration)));
        if (backgroundOverlay.Exists())
            yield return Wait.For(DOFadeRenderer(backgroundOverlay, backgroundOverlay.Color.A, 0f, AccessSettings.Duration(World, showAnimationDuration)));
        // The shrink has the fade's duration, but this routine may step before it in the last frame.
        if (window.Exists())
            window.Transform.LocalScale = Vector3.Zero;
        Object.SetActive(false);
        yield return Wait.NextFrame;
    }

    /// <summary>Linear scale from <paramref name="start"/> to <paramref name="end"/>, exactly <paramref name="end"/> at the end.</summary>
    public IEnumerator<Wait> DOScaleRect(RectTransform rectToScale, Vector3 start, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rectToScale);
        var t = 0f;
        rectToScale.Transform.LocalScale = start;
        while (true)
        {
            t = Advance(t, duration);
            if (t >= 1f)
            {
                rectToScale.Transform.LocalScale = end;
                yield break;
            }

            rectToScale.Transform.LocalScale = Vector3.Lerp(start, end, t);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Linear alpha from <paramref name="startAlpha"/> to <paramref name="endAlpha"/>, exact at the end.</summary>
    public IEnumerator<Wait> DOFadeRenderer(Graphic rendererToFade, float startAlpha, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(rendererToFade);
        var t = 0f;
        while (true)
        {
            t = Advance(t, duration);
            if (t >= 1f)
            {
                SetAlpha(rendererToFade, endAlpha);
                yield break;
            }

            SetAlpha(rendererToFade, startAlpha + (endAlpha - startAlpha) * t);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>For the window's close button.</summary>
    public void OnExitButtonClick() => StartRoutine(Hide());

    // A zero or negative duration finishes at once instead of dividing by it.
    private float Advance(float t, float duration) =>
        duration > 0f ? t + Time.DeltaTime / duration : 1f;

    private static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color with { A = alpha };
}
