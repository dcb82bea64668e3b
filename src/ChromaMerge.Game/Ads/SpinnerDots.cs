/*
 * Sweeps a highlight across the dots in a loop, setting each image's alpha from real time on every
 * tick.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Ads;

/// <summary>Three dots that brighten in turn, in real time, while the spinner waits.</summary>
public sealed class SpinnerDots : Component
{
    public const float CycleSeconds = 0.9f;

    public Image[] dots = [];

    protected override void OnEnable() => Animating = true;

    protected override void OnDisable() => Animating = false;

    protected override void OnTick()
    {
        var phase = (float)(World.Time.RealTime % CycleSeconds / CycleSeconds) * dots.Length;
        for (var i = 0; i < dots.Length; i++)
        {
            var distance = Math.Abs(phase - i - 0.5f);
            // Wraps around so the last dot hands over smoothly to the first: with three dots at
            // phase 2.9, dot 0 goes from 2.4 to 0.6, giving alpha 0.64.
            distance = Math.Min(distance, dots.Length - distance);
            var colour = dots[i].Color;
            dots[i].Color = colour with { A = Math.Clamp(1f - distance * 0.6f, 0.3f, 1f) };
        }
    }
}
