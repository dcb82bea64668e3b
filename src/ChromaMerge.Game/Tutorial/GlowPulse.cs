using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Tutorial;

/// <summary>Makes a glow breathe: its alpha swings between two levels on game time, so it rests in a pause.</summary>
public sealed class GlowPulse : Component
{
    public SpriteRenderer? target;

    public float minAlpha = 0.45f;

    public float maxAlpha = 1f;

    /// <summary>Seconds of one full breath.</summary>
    public float period = 1.1f;

    // It breathes for as long as it shows, so the window keeps drawing while it does.
    protected override void OnEnable() => Animating = true;

    protected override void OnDisable() => Animating = false;

    protected override void OnTick()
    {
        if (target is null || period <= 0f)
            return;
        var phase = (float)(Time.Time % period / period);
        var k = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        target.Color = target.Color with { A = minAlpha + (maxAlpha - minAlpha) * k };
    }
}
