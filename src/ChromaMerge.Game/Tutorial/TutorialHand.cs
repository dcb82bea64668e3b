using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tutorial;

/// <summary>A pointing hand that repeats a drag gesture from one point to another until it is hidden or given a new one.</summary>
public sealed class TutorialHand : Component
{
    /// <summary>Pause at the end of each glide, in game seconds, before the hand jumps back to the start.</summary>
    public const float RestSeconds = 0.5f;

    /// <summary>Seconds one glide from start to end takes (a time, not a speed).</summary>
    public int velocity = 1;

    /// <summary>Shows the hand and starts the gesture afresh at <paramref name="startPos"/>, replacing any running one.</summary>
    public void MoveFromTo(Vector3 startPos, Vector3 endPos)
    {
        Show();
        StopAllRoutines();
        StartRoutine(DOMoveFromTo(startPos, endPos));
    }

    public void Show() => Object.SetActive(true);

    /// <summary>Hides the hand, which also ends its gesture.</summary>
    public void Hide() => Object.SetActive(false);

    public IEnumerator<Wait> DOMoveFromTo(Vector3 startPos, Vector3 endPos)
    {
        while (true)
        {
            Transform.LocalPosition = startPos;
            yield return Wait.For(VeltraTweener.LerpVector(Time, velocity, startPos, endPos, p => Transform.LocalPosition = p));
            yield return Wait.Seconds(RestSeconds);
        }
    }
}
