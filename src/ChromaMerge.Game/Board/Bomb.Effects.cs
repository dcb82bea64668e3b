using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

public sealed partial class Bomb
{
    public const string ShardNamePrefix = "shard_";

    /// <summary>Fragments each blasted block bursts into.</summary>
    public const int ShardsPerBlock = 4;

    /// <summary>How far a blasted block trembles at most while the fuse burns, in world units.</summary>
    public const float ShakeAmplitude = 0.07f;

    private const float ShakeFrequency = 38f;
    private const float ShardScale = 0.32f;
    private const float ShardSpeed = 5.5f;

    /// <summary>The sprite of a fragment, set by the bomb template; none makes no fragments.</summary>
    public Sprite? shardSprite;

    /// <summary>Sorting for the fragments, over the board.</summary>
    public string shardSortingLayer = SortingLayers.DefaultLayer;

    public int shardSortingOrder;

    /// <summary>The blasted blocks tremble harder and harder while the fuse burns, each on its own beat, and settle back.</summary>
    private IEnumerator<Wait> DOShakePieces(TetrimoPiece[] pieces, float seconds)
    {
        var rest = new Vector3[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            rest[i] = pieces[i].Exists() ? pieces[i].Transform.LocalPosition : Vector3.Zero;
        var t = 0f;
        // Reduced motion keeps the fuse's time but not its trembling.
        var shake = AccessSettings.IsOn(World, AccessOption.ReduceMotion) ? 0f : ShakeAmplitude;
        while (t < seconds)
        {
            var amplitude = shake * (t / seconds) * (t / seconds);
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!pieces[i].Exists())
                    continue;
                var phase = t * ShakeFrequency + i * 1.7f;
                pieces[i].Transform.LocalPosition = rest[i] + new Vector3(MathF.Sin(phase), MathF.Cos(phase * 1.3f), 0f) * amplitude;
            }

            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Exists())
                pieces[i].Transform.LocalPosition = rest[i];
        }
    }

    /// <summary>Each blasted block bursts into fragments of its colour that fly away from the bomb.</summary>
    private void ScatterShards(TetrimoPiece[] pieces)
    {
        if (shardSprite is null)
            return;
        var random = World.Services.Random;
        var centre = Transform.Position;
        var index = 0;
        foreach (var piece in pieces)
        {
            if (!piece.Exists())
                continue;
            var from = piece.Transform.Position;
            var away = new Vector2(from.X - centre.X, from.Y - centre.Y);
            away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY;
            var size = piece.GetColliderSize().X * ShardScale;
            for (var k = 0; k < ShardsPerBlock; k++)
            {
                var angle = random.Range(-1.1f, 1.1f);
                var (sin, cos) = MathF.SinCos(angle);
                var direction = new Vector2(away.X * cos - away.Y * sin, away.X * sin + away.Y * cos);
                var shard = World.CreateObject(ShardNamePrefix + index++, Object);
                shard.Transform.Position = new Vector3(from.X, from.Y, centre.Z) + new Vector3(direction * size * 0.6f, 0f);
                shard.Transform.LocalScale = new Vector3(size * random.Range(0.6f, 1.1f), size * random.Range(0.6f, 1.1f), 1f);
                shard.Transform.LocalRotation = random.Range(0f, 360f);
                var renderer = shard.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = shardSprite;
                    r.Color = piece.originalColor;
                    r.SortingLayer = shardSortingLayer;
                    r.SortingOrder = shardSortingOrder;
                });
                shard.AddComponent<BombShard>(s =>
                {
                    s.sprite = renderer;
                    s.velocity = direction * ShardSpeed * random.Range(0.6f, 1.3f) + new Vector2(0f, 2f);
                    s.spin = random.Range(-720f, 720f);
                    s.lifetime = random.Range(0.35f, 0.55f);
                });
            }
        }
    }
}
