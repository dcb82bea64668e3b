using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// What a frame is about to draw, collected at its drawing step: the sprites in draw order, the UI draw list
/// and, while <see cref="KeepsSignatures"/>, a 64-bit signature of everything that decides their pixels
/// (the screen size, the main camera's view and background, transforms, sprites, colours, masks, texts,
/// fills, texture contents, and what the renderer adds of its own).
/// <para>
/// A window woken only by a routine's deadline (<see cref="IFrameRenderer.SkipNextIfUnchanged"/>) would often
/// draw the very picture it shows: the match timer wakes the board once a second to count a second no one
/// sees. Such a frame is left undrawn and unpresented when its signature is the one of the picture on screen.
/// Any other frame is drawn as always: input, a window change (an uncovered window needs its pixels again) or
/// a requested frame.
/// </para>
/// </summary>
public sealed class FramePicture
{
    private ulong _shown;
    private bool _shownKnown;
    private bool _onlyIfChanged;
    private bool _keepsSignatures;

    /// <summary>The frame's sprite renderers, back to front.</summary>
    public RenderQueue Sprites { get; } = new();

    /// <summary>The frame's UI graphics, back to front.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>
    /// Signs every collected frame, so that one after a deadline can be compared with the picture on screen.
    /// Off (a host that never rests), nothing is signed and every frame is drawn.
    /// </summary>
    public bool KeepsSignatures
    {
        get => _keepsSignatures;
        set
        {
            _keepsSignatures = value;
            _shownKnown = false;
        }
    }

    /// <summary>The signature of the last collected frame (0 while signatures are not kept).</summary>
    public ulong Signature { get; private set; }

    /// <summary>Frames left undrawn so far because they would have shown the picture already on screen.</summary>
    public long Undrawn { get; private set; }

    /// <summary>The next frame is drawn only if it would look different from the one on screen.</summary>
    public void SkipNextIfUnchanged() => _onlyIfChanged = true;

    /// <summary>The picture on screen is no longer known (the window lost it, or something drew over it).</summary>
    public void Forget() => _shownKnown = false;

    /// <summary>
    /// Collects the frame's sprites and UI and, while signatures are kept, signs them with
    /// <paramref name="view"/> (what the renderer adds: where the picture sits in the window, say).
    /// True when the frame must be drawn and presented; false leaves <see cref="Sprites"/> and
    /// <see cref="Ui"/> empty. <paramref name="mustDraw"/> draws even an unchanged frame (a screenshot).
    /// </summary>
    public bool Collect(World world, ulong view, bool mustDraw = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var onlyIfChanged = _onlyIfChanged;
        _onlyIfChanged = false;
        Sprites.Build(world);
        Ui.Collect(world);
        if (!KeepsSignatures)
        {
            Signature = 0;
            return true;
        }

        var signature = Sign(world, view);
        Signature = signature;
        if (onlyIfChanged && !mustDraw && _shownKnown && signature == _shown)
        {
            Sprites.Clear();
            Ui.Clear();
            Undrawn++;
            return false;
        }

        _shown = signature;
        _shownKnown = true;
        return true;
    }

    private ulong Sign(World world, ulong view)
    {
        var h = new PictureHash();
        h.Add(view);
        h.Add(world.ScreenWidth);
        h.Add(world.ScreenHeight);
        var camera = Camera.Main(world);
        h.AddIdentity(camera);
        if (camera is not null)
        {
            h.Add(camera.ViewCenter);
            h.Add(camera.ViewSize);
            h.Add(camera.BackgroundColor);
        }

        var sprites = Sprites.Items;
        h.Add(sprites.Length);
        foreach (var r in sprites)
            AddRenderer(ref h, r);
        var masks = Sprites.Masks;
        h.Add(masks.Length);
        foreach (var m in masks)
            AddMask(ref h, m);
        var items = Ui.Items;
        h.Add(items.Length);
        foreach (ref readonly var item in items)
            AddUiItem(ref h, item);
        return h.Value;
    }

    private static void AddRenderer(ref PictureHash h, SpriteRenderer r)
    {
        h.AddIdentity(r);
        h.AddIdentity(r.Sprite);
        h.Add(r.Sprite?.Texture);
        var box = r.WorldBox;
        h.Add(box.Center);
        h.Add(box.HalfExtents);
        h.Add(box.RotationDegrees);
        h.Add(r.Color);
        h.Add(r.DrawsFlippedX);
        h.Add(r.DrawsFlippedY);
        h.Add((int)r.DrawMode);
        h.Add(r.DrawSize);
        h.Add((int)r.MaskInteraction);
        if (r.MaskInteraction != SpriteMaskInteraction.None)
        {
            h.Add(r.SortingLayerIndex);
            h.Add(r.SortingOrder);
        }
    }

    private static void AddMask(ref PictureHash h, SpriteMask m)
    {
        h.AddIdentity(m);
        h.AddIdentity(m.Sprite);
        var box = m.WorldBox;
        h.Add(box.Center);
        h.Add(box.HalfExtents);
        h.Add(box.RotationDegrees);
        h.Add(m.IsCustomRange);
        if (!m.IsCustomRange)
            return;
        h.Add(m.FrontSortingLayer);
        h.Add(m.FrontSortingOrder);
        h.Add(m.BackSortingLayer);
        h.Add(m.BackSortingOrder);
    }

    internal static void AddUiItem(ref PictureHash h, in UiDrawItem item)
    {
        var graphic = item.Graphic;
        h.AddIdentity(graphic);
        h.Add(item.LocalToScreen);
        h.Add(new Vector2(item.Rect.X, item.Rect.Y));
        h.Add(new Vector2(item.Rect.Width, item.Rect.Height));
        h.Add(item.Color);
        switch (graphic)
        {
            case Image image:
                h.AddIdentity(image.Sprite);
                h.Add(image.Sprite?.Texture);
                h.Add((int)image.Type);
                h.Add((int)image.FillMethod);
                h.Add((int)image.FillOrigin);
                h.Add(image.FillClockwise);
                h.Add(image.FillAmount);
                h.Add(image.PreserveAspect);
                h.Add(image.PixelsPerUnit);
                break;
            case Text text:
                h.Add(text.Value);
                h.Add(text.FontSize);
                h.Add(text.Bold);
                h.Add(text.LineSpacing);
                h.Add((int)text.Alignment);
                h.Add(text.OutlineColor);
                h.Add(text.OutlineWidth);
                h.Add(text.ShadowColor);
                h.Add(text.ShadowOffset);
                break;
            case RawImage raw:
                h.Add(raw.Texture);
                h.Add(new Vector2(raw.UvRect.X, raw.UvRect.Y));
                h.Add(new Vector2(raw.UvRect.Width, raw.UvRect.Height));
                break;
        }
    }
}
