using System.Numerics;
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The bomb template, registered as the resource "droppableBomb": the bomb drawn with its burning fuse, the
/// translucent blast circle (hidden until the bomb is held), and the flash, shockwave and burst of the
/// explosion, with the animation states "bomb_pulsate" and "bomb_explosion_light". The explosion's clip
/// removes the blocks at its flash and the bomb at its end.
/// </summary>
public static class BombTemplate
{
    public const string Name = Bomb.ResourcePath;
    public const string BodyName = "body";
    public const string HeatName = "heat";
    public const string SparkName = "spark";
    public const string SparkGlowName = "spark_glow";
    public const string AreaName = "area";
    public const string AreaFillName = "fill";
    public const string AreaRimName = "rim";
    public const string FlashName = "flash";
    public const string BurstName = "burst";
    public const string ShockwaveName = "shockwave";

    /// <summary>The blast circle's diameter in world units: a little over two cells, so a press reaches the blocks around one.</summary>
    public const float AreaDiameter = 2.2f;

    /// <summary>A press this close to the bomb's centre picks it, in world units.</summary>
    public const float PickRadius = 0.75f;

    /// <summary>World units per texel of the bomb's art at scale 1: the body is a little under a cell across.</summary>
    public const float TexelsPerUnit = 54f;

    public const float ExplosionSeconds = 0.75f;

    /// <summary>When in the explosion the blocks go: as the flash is brightest.</summary>
    public const float BlastMoment = 0.06f;

    // Back to front on the top world layer: circle, fragments, bomb, fuse spark, explosion.
    private const int AreaOrder = 40;
    public const int ShardOrder = 45;
    private const int BodyOrder = 50;
    private const int SparkOrder = 52;
    private const int FlashOrder = 60;

    private static readonly Color AreaFill = new(1f, 0.36f, 0.22f, 0.26f);
    private static readonly Color AreaRim = new(1f, 0.62f, 0.36f, 0.9f);
    private static readonly Color Heat = new(1f, 0.22f, 0.08f, 0f);
    private static readonly Color Spark = new(1f, 0.88f, 0.42f);
    private static readonly Color SparkGlow = new(1f, 0.55f, 0.18f, 0.85f);
    private static readonly Color Flash = new(1f, 0.9f, 0.62f, 0f);
    private static readonly Color Burst = new(1f, 0.58f, 0.2f, 0f);
    private static readonly Color Shockwave = new(1f, 0.95f, 0.8f, 0f);

    /// <summary>Makes the template the one <c>MatchController.SpawnBomb</c> copies.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // One set of clips for every copy.
        var clips = new BombClips();
        world.Resources.Register(Name, new Template(Name, w => Build(w, clips)));
    }

    private static SceneObject Build(World world, BombClips clips)
    {
        var root = world.CreateObject(Name);
        root.AddComponent<CircleCollider2D>(c => c.Radius = PickRadius);

        var body = world.CreateObject(BodyName, root);
        var pivot = new Vector2(ArtSprites.BombBodyCentreTexels.X / ArtSprites.BombTexels,
            1f - ArtSprites.BombBodyCentreTexels.Y / ArtSprites.BombTexels);
        var bombSprite = body.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(ArtSprites.BombRegion, ArtSprites.BombTexels, ArtSprites.BombTexels, TexelsPerUnit, pivot);
            r.SortingLayer = GameSortingLayers.MergingPiece;
            r.SortingOrder = BodyOrder;
        });
        Layer(world, body, HeatName, ArtSprites.GlowRegion, 1.5f, Heat, BodyOrder + 1);

        // The spark at the end of the fuse flickers for as long as the bomb is out.
        var tip = (ArtSprites.BombFuseTipTexels - ArtSprites.BombBodyCentreTexels) / TexelsPerUnit;
        var spark = Layer(world, body, SparkName, ArtSprites.SplashRegion, 0.42f, Spark, SparkOrder + 1);
        spark.Object.Transform.LocalPosition = new Vector3(tip.X, -tip.Y, 0f);
        Layer(world, spark.Object, SparkGlowName, ArtSprites.GlowRegion, 1.7f, SparkGlow, SparkOrder);
        spark.Object.AddComponent<ClipPlayer>(p =>
        {
            p.Clip = clips.Spark;
            p.PlayOnEnable = true;
        });

        BuildArea(world, root, clips);

        Layer(world, root, FlashName, ArtSprites.GlowRegion, 1.6f, Flash, FlashOrder).Object.SetActive(false);
        Layer(world, root, BurstName, ArtSprites.SplashRegion, 1f, Burst, FlashOrder + 1).Object.SetActive(false);
        Layer(world, root, ShockwaveName, ArtSprites.RingRegion, 1f, Shockwave, FlashOrder + 2).Object.SetActive(false);

        root.AddComponent<StatePlayer>(p =>
        {
            p.AddState(BombAnimation.PulsateState, clips.Pulsate);
            p.AddState(BombAnimation.ExplosionState, clips.Explosion);
        });
        root.AddComponent<BombAnimation>();
        root.AddComponent<Bomb>(b =>
        {
            b.bombSprite = bombSprite;
            b.explosionSound = GameSoundSet.Of(world).Explosion;
            b.shardSprite = ArtSprites.Tile(ArtSprites.BlockRegion, 1f);
            b.shardSortingLayer = GameSortingLayers.MergingPiece;
            b.shardSortingOrder = ShardOrder;
        });
        return root;
    }

    /// <summary>The blast circle: a translucent disc with a bright rim that breathes while the bomb is held.</summary>
    private static void BuildArea(World world, SceneObject root, BombClips clips)
    {
        var area = world.CreateObject(AreaName, root);
        area.AddComponent<CircleCollider2D>(c => c.Radius = AreaDiameter / 2f);
        // The disc art fills 31 of its 32 texels of radius, the ring's outer edge 29.5.
        Layer(world, area, AreaFillName, ArtSprites.CircleRegion, AreaDiameter * 32f / 31f, AreaFill, AreaOrder);
        var rim = Layer(world, area, AreaRimName, ArtSprites.RingRegion, AreaDiameter * 32f / 29.5f, AreaRim, AreaOrder + 1);
        rim.Object.AddComponent<ClipPlayer>(p =>
        {
            p.Clip = clips.Breathe;
            p.PlayOnEnable = true;
        });
        area.AddComponent<BombArea>();
        area.SetActive(false);
    }

    private static SpriteRenderer Layer(World world, SceneObject parent, string name, string region, float size, Color color, int order)
    {
        var obj = world.CreateObject(name, parent);
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(region, size);
            r.Color = color;
            r.SortingLayer = GameSortingLayers.MergingPiece;
            r.SortingOrder = order;
        });
    }

    /// <summary>The bomb's clips, made once for every copy.</summary>
    private sealed class BombClips
    {
        // The fuse burns faster and faster: beats closer together, each a little bigger and redder.
        private static readonly float[] Beats = [0f, 0.32f, 0.58f, 0.8f, 0.98f, 1.13f, 1.25f, 1.35f, 1.42f, 1.47f, 1.5f];

        public AnimationClip Spark { get; } = new AnimationClip("bomb_spark", 0.24f, loop: true)
            .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Linear(new Keyframe(0f, 0.8f), new Keyframe(0.08f, 1.25f), new Keyframe(0.16f, 0.9f), new Keyframe(0.24f, 0.8f)))
            .AddTrack(AnimationSetters.LocalRotation, AnimationCurve.Linear(0f, 0f, 0.24f, 90f));

        public AnimationClip Breathe { get; } = new AnimationClip("bomb_area_breathe", 0.9f, loop: true)
            .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Smooth(new Keyframe(0f, 1f), new Keyframe(0.45f, 1.035f), new Keyframe(0.9f, 1f)));

        public AnimationClip Pulsate { get; } = BuildPulsate();

        public AnimationClip Explosion { get; } = new AnimationClip(BombAnimation.ExplosionState, ExplosionSeconds)
            .AddEvent(0f, root =>
            {
                // Reduced motion leaves out the bright flash; the blast itself still shows.
                var calm = AccessSettings.IsOn(root.World, AccessOption.ReduceMotion);
                foreach (var name in (string[])[FlashName, BurstName, ShockwaveName])
                    root.FindChild(name)?.SetActive(!(calm && name == FlashName));
                root.FindChild(BodyName)?.FindChild(SparkName)?.SetActive(false);
            })
            .AddTrack(FlashName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(new Keyframe(0f, 0.6f), new Keyframe(0.12f, 3.4f), new Keyframe(0.5f, 4.4f)))
            .AddTrack(Child(FlashName), SetAlpha, AnimationCurve.Linear(new Keyframe(0f, 1f), new Keyframe(0.12f, 1f), new Keyframe(0.5f, 0f)))
            .AddTrack(BurstName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 0.6f, 0.32f, 3.2f))
            .AddTrack(Child(BurstName), SetAlpha, AnimationCurve.Linear(new Keyframe(0f, 1f), new Keyframe(0.08f, 1f), new Keyframe(0.32f, 0f)))
            .AddTrack(BurstName, AnimationSetters.LocalRotation, AnimationCurve.Linear(0f, 0f, 0.32f, 25f))
            .AddTrack(ShockwaveName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 0.5f, 0.42f, AreaDiameter * 2.2f))
            .AddTrack(Child(ShockwaveName), SetAlpha, AnimationCurve.Linear(new Keyframe(0f, 0.95f), new Keyframe(0.42f, 0f)))
            .AddEvent<Bomb>(BlastMoment, b => b.OnBombExploded())
            .AddEvent<Bomb>(ExplosionSeconds, b => b.DestroySelf());

        private static AnimationClip BuildPulsate()
        {
            var scale = new Keyframe[Beats.Length];
            var heat = new Keyframe[Beats.Length];
            var tilt = new Keyframe[Beats.Length];
            for (var i = 0; i < Beats.Length; i++)
            {
                var t = Beats[i];
                var swell = i % 2 == 1;
                var progress = t / BombAnimation.FuseSeconds;
                scale[i] = new Keyframe(t, swell ? 1.12f + 0.14f * progress : 1f);
                heat[i] = new Keyframe(t, swell ? 0.45f + 0.45f * progress : 0.1f * progress);
                tilt[i] = new Keyframe(t, swell ? (i % 4 == 1 ? 7f : -7f) * progress : 0f);
            }

            return new AnimationClip(BombAnimation.PulsateState, BombAnimation.FuseSeconds)
                .AddTrack(BodyName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(scale))
                .AddTrack(BodyName, AnimationSetters.LocalRotation, AnimationCurve.Smooth(tilt))
                .AddTrack(o => o.FindChild(HeatName)?.GetComponent<SpriteRenderer>(), SetAlpha, AnimationCurve.Smooth(heat));
        }

        private static Func<SceneObject, SpriteRenderer?> Child(string name) => o => o.FindChild(name)?.GetComponent<SpriteRenderer>();

        private static void SetAlpha(SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color.WithAlpha(alpha);
    }
}
