using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Board;

/// <summary>The bomb's animations: the pulsing of the burning fuse, then the explosion, whose clip calls the bomb back.</summary>
public sealed class BombAnimation : Component
{
    public const string PulsateState = "bomb_pulsate";
    public const string ExplosionState = "bomb_explosion_light";

    /// <summary>Game seconds the bomb pulses before it explodes.</summary>
    public const float FuseSeconds = 1.5f;

    private StatePlayer? _animator;

    /// <summary>The state player on the bomb's own object.</summary>
    public StatePlayer? animator => _animator.Exists() ? _animator : _animator = GetComponent<StatePlayer>();

    /// <summary>Pulses for <see cref="FuseSeconds"/>, then starts the explosion; the explosion's clip does the rest.</summary>
    public IEnumerator<Wait> PlayExplosionAnimation()
    {
        var player = animator;
        if (player is null)
        {
            World.Log.Warning($"Bomb '{Name}' has no animation state player.");
            yield break;
        }

        player.Play(PulsateState);
        yield return Wait.Seconds(FuseSeconds);
        player.Play(ExplosionState);
    }
}
