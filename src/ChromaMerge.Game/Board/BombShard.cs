using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Board;

/// <summary>A fragment of a blasted block: flies out, spins, falls and fades, then hides.</summary>
public sealed class BombShard : Component
{
    public const float Gravity = 14f;

    public SpriteRenderer? sprite;

    /// <summary>World units per second.</summary>
    public Vector2 velocity;

    /// <summary>Degrees per second.</summary>
    public float spin;

    public float lifetime = 0.5f;

    private float _age;

    protected override void OnTick()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            Object.SetActive(false);
            return;
        }

        velocity.Y -= Gravity * dt;
        Transform.Position += new Vector3(velocity * dt, 0f);
        Transform.LocalRotation += spin * dt;
        if (sprite.Exists())
            sprite.Color = sprite.Color.WithAlpha(1f - _age / lifetime);
    }
}
