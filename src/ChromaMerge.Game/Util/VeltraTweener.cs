using System.Numerics;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Game.Util;

/// <summary>Moves a 3D value linearly from a start to an end over a time, handing each new value to a callback once per frame.</summary>
public static class VeltraTweener
{
    /// <summary>
    /// A routine for the caller to start: each step advances by the frame time of <paramref name="clock"/> (scaled,
    /// so it stops while the game is paused), one value per frame. The first value is one frame along; the last is exactly
    /// <paramref name="endVector"/>. A <paramref name="time"/> of 0 or less ends at once with <paramref name="endVector"/>.
    /// </summary>
    public static IEnumerator<Wait> LerpVector(GameTime clock, float time, Vector3 startVector, Vector3 endVector, Action<Vector3> onVectorChanged)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(onVectorChanged);
        return Lerp(clock, time, startVector, endVector, onVectorChanged);
    }

    private static IEnumerator<Wait> Lerp(GameTime clock, float time, Vector3 startVector, Vector3 endVector, Action<Vector3> onVectorChanged)
    {
        var t = 0f;
        while (t < 1f)
        {
            t = time > 0f ? t + clock.DeltaTime / time : 1f;
            if (t >= 1f)
            {
                onVectorChanged(endVector);
                yield break;
            }

            onVectorChanged(Vector3.Lerp(startVector, endVector, t));
            // Started inside a frame, the first end of frame is still this one's: the next value waits for the next.
            var frame = clock.FrameCount;
            do
                yield return Wait.EndOfFrame;
            while (clock.FrameCount == frame);
        }
    }
}
