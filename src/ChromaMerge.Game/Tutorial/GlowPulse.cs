using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;

namespace ChromaMerge.Game.Tutorial;

/// <summary>Makes a glow breathe: its alpha swings between two levels on game time, so it rests in a pause.</summary>
public sealed class GlowPulse : Component
{
    public SpriteRenderer? target;

    public float minAlpha = 0.45f;

    public float maxAlpha = 1f;

    /// <summary>Seconds of one full breath.</summary>
    public float period = 1.1f;

    private bool _steady;

    // It breathes for as long as it shows, so the window keeps drawing while it does; with reduced motion it
    // glows steadily instead.
    protected override void OnEnable()
    {
        _steady = AccessSettings.IsOn(World, AccessOption.ReduceMotion);
        if (_steady && target is not null)
            target.Color = target.Color with { A = maxAlpha };
        Animating = !_steady;
    }

    protected override void OnDisable() => Animating = false;

    protected override void OnTick()
    {
        if (_steady || target is null || period <= 0f)
            return;
        var phase = (float)(Time.Time % period / period);
        var k = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        target.Color = target.Color with { A = minAlpha + (maxAlpha - minAlpha) * k };
    }
}
