using System.Numerics;
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The merge effects of the block template: the tail a sliding block trails and the splash a lone block
/// bursts in, with their clips. Made once per template, so every block copy shares the clips.
/// </summary>
public sealed class TetrimoPieceEffects
{
    public const string StreakName = "streak";
    public const string CoreName = "core";
    public const string GlowName = "glow";

    /// <summary>The atlas's soft white glow and its plain disc.</summary>
    public const string GlowRegion = "glow";
    public const string CircleRegion = "circle";

    /// <summary>As long as a merging block's slide, so the streak is full grown as the block lands.</summary>
    public const float TailSeconds = 0.25f;

    public const float SplashSeconds = 0.32f;

    // The tail art's round head sits 16 texels below its top edge; it goes just inside the block's trailing edge.
    private const float TailHeadTexels = 16f;
    private const float TailHeadBehind = 0.3f;

    // The streak starts hidden under its block and grows to reach back over the cell the block left, never past
    // it; widened to most of a block so it reads as the block's own smear.
    private const float TailStartLength = 0.16f;
    private const float TailEndLength = 0.96f;
    private const float TailWidth = 1.7f;

    private readonly float _size;
    private readonly AnimationClip _tailClip;
    private readonly AnimationClip _splashClip;

    /// <param name="size">Side of a block, in its local units.</param>
    public TetrimoPieceEffects(float size)
    {
        if (!float.IsFinite(size) || size <= 0f)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A block needs a positive size.");
        _size = size;
        _tailClip = new AnimationClip("tail", TailSeconds)
            .AddTrack(AnimationSetters.ScaleX, AnimationCurve.Constant(TailWidth))
            .AddTrack(AnimationSetters.ScaleY, AnimationCurve.Linear(0f, TailStartLength, TailSeconds, TailEndLength))
            .AddTrack(Renderer, SetAlpha, AnimationCurve.Linear(0f, 1f, TailSeconds, 0.8f));
        // The block shrinks away as a disc of its colour while a burst of the colour and a white glow spread out.
        _splashClip = new AnimationClip("splash", SplashSeconds)
            .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 0.8f, SplashSeconds, 2.1f))
            .AddTrack(Renderer, SetAlpha, AnimationCurve.Linear(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.9f), new Keyframe(SplashSeconds, 0f)))
            .AddTrack(CoreName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 1.1f, 0.18f, 0.1f))
            .AddTrack(Child(CoreName), SetAlpha, AnimationCurve.Linear(0f, 1f, 0.18f, 0.2f))
            .AddTrack(GlowName, AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 1f, 0.22f, 2f))
            .AddTrack(Child(GlowName), SetAlpha, AnimationCurve.Linear(0f, 0.7f, 0.22f, 0f));
    }

    /// <summary>
    /// A hidden tail under <paramref name="block"/>: the tail object turns with the slide, and its streak
    /// child (art rotated to trail towards +x at the tail's rotation 0) carries the clip.
    /// </summary>
    public TetrimoPieceTail AddTail(World world, SceneObject block, string name, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(block);
        var tail = world.CreateObject(name, block);
        var streak = world.CreateObject(StreakName, tail);
        streak.Transform.LocalPosition = new Vector3(TailHeadBehind * _size, 0f, 0f);
        streak.Transform.LocalRotation = 90f;
        var pivot = new Vector2(0.5f, 1f - TailHeadTexels / ArtSprites.TailLengthTexels);
        var renderer = streak.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(ArtSprites.TailRegion, ArtSprites.TailWidthTexels, ArtSprites.TailLengthTexels,
                ArtSprites.TileTexels / _size, pivot);
            r.SortingLayer = GameSortingLayers.Pieces;
            r.SortingOrder = sortingOrder;
        });
        var player = streak.AddComponent<ClipPlayer>(p => p.Clip = _tailClip);
        var component = tail.AddComponent<TetrimoPieceTail>(t =>
        {
            t.tailAnimation = player;
            t.childSpriteRenderers.Add(renderer);
        });
        tail.SetActive(false);
        return component;
    }

    /// <summary>
    /// A hidden splash on <paramref name="block"/>, over every block: a burst and a shrinking disc of the block's
    /// colour and a soft white glow.
    /// </summary>
    public TetrimoPieceSplash AddSplash(World world, SceneObject block, string name, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(block);
        var splash = world.CreateObject(name, block);
        var burst = splash.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(ArtSprites.SplashRegion, _size);
            r.SortingLayer = GameSortingLayers.MergingPiece;
            r.SortingOrder = sortingOrder;
        });
        var core = Layer(world, splash, CoreName, CircleRegion, sortingOrder + 1);
        Layer(world, splash, GlowName, GlowRegion, sortingOrder + 2);
        var player = splash.AddComponent<ClipPlayer>(p => p.Clip = _splashClip);
        var component = splash.AddComponent<TetrimoPieceSplash>(s =>
        {
            s.spriteRenderer = burst;
            s.coloredRenderers.Add(core);
            s.splashAnimation = player;
        });
        splash.SetActive(false);
        return component;
    }

    private SpriteRenderer Layer(World world, SceneObject splash, string name, string region, int sortingOrder)
    {
        var obj = world.CreateObject(name, splash);
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(region, _size);
            r.SortingLayer = GameSortingLayers.MergingPiece;
            r.SortingOrder = sortingOrder;
        });
    }

    private static SpriteRenderer? Renderer(SceneObject obj) => obj.GetComponent<SpriteRenderer>();

    private static Func<SceneObject, SpriteRenderer?> Child(string name) => o => o.FindChild(name)?.GetComponent<SpriteRenderer>();

    private static void SetAlpha(SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color.WithAlpha(alpha);
}
