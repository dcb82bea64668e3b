using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Played on the HUD when no offered shape fits: the board dims while a banner slides in from the right,
/// slows to a stop at the centre and speeds away to the left. Everything runs on scaled game time.
/// </summary>
public sealed class NoMoreMovesPopUp : Component
{
    public const float SpeedMultiplier = 3f;

    /// <summary>Canvas units per second.</summary>
    public const float MinimumSpeed = 50f;

    public static readonly Vector2 BannerStart = new(280f, 0f);
    public static readonly Vector2 BannerCentre = Vector2.Zero;
    public static readonly Vector2 BannerEnd = new(-280f, 0f);

    /// <summary>Seconds of the overlay's fade-in.</summary>
    public float fadeInDuration;

    /// <summary>The dimming overlay; its alpha is animated.</summary>
    public CanvasGroup? backgroundOverlay;

    /// <summary>The banner; its anchored position is animated.</summary>
    public RectTransform? noMoreMovesTextRect;

    /// <summary>The whole popup: dims the board and runs the banner across it; ends when the banner has left.</summary>
    public IEnumerator<Wait> Show()
    {
        Object.SetActive(true);
        if (backgroundOverlay.Exists())
            StartRoutine(DOFadeIn(backgroundOverlay));
        yield return Wait.For(DOAnimateNoMoreMovesTextRect());
    }

    public void Hide() => Object.SetActive(false);

    public IEnumerator<Wait> DOAnimateNoMoreMovesTextRect()
    {
        if (!noMoreMovesTextRect.Exists())
            yield break;
        noMoreMovesTextRect.Object.SetActive(true);
        noMoreMovesTextRect.AnchoredPosition = BannerStart;
        yield return Wait.For(MoveFromToTarget(noMoreMovesTextRect, BannerStart, BannerCentre, VelocityChangeType.decrease));
        yield return Wait.For(MoveFromToTarget(noMoreMovesTextRect, BannerCentre, BannerEnd, VelocityChangeType.increase));
        // Its end point still overlaps the screen's edge; the board stays dimmed under whatever comes next.
        noMoreMovesTextRect.Object.SetActive(false);
    }

    /// <summary>
    /// Moves <paramref name="objectToMove"/> to <paramref name="targetPosition"/> without passing it, at three times
    /// the distance to go (decrease) or already gone (increase), never below the minimum speed.
    /// </summary>
    public IEnumerator<Wait> MoveFromToTarget(RectTransform objectToMove, Vector2 startPosition, Vector2 targetPosition,
        VelocityChangeType velocityChangeType)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        var speed = 0f;
        while (!Approx.Equal(objectToMove.AnchoredPosition, targetPosition))
        {
            var at = objectToMove.AnchoredPosition;
            if (velocityChangeType == VelocityChangeType.decrease)
                speed = Vector2.Distance(at, targetPosition) * SpeedMultiplier;
            else if (velocityChangeType == VelocityChangeType.increase)
                speed = Vector2.Distance(at, startPosition) * SpeedMultiplier;
            speed = MathF.Max(speed, MinimumSpeed);
            objectToMove.AnchoredPosition = MoveTowards(at, targetPosition, speed * Time.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A linear fade from 0 towards 1; the last alpha written is the last step below 1.</summary>
    public IEnumerator<Wait> DOFadeIn(CanvasGroup renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Alpha = 0f;
        if (!(fadeInDuration > 0f))
        {
            // No duration to fade over: dimmed at once rather than dividing by it.
            renderer.Alpha = 1f;
            yield break;
        }

        var t = 0f;
        while (t < 1f)
        {
            renderer.Alpha = t;
            t += Time.DeltaTime / fadeInDuration;
            yield return Wait.EndOfFrame;
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxStep || length == 0f ? to : from + gap / length * maxStep;
    }
}
