using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// The graphics of every active canvas in drawing order: canvases by sorting order (lowest first), and inside
/// each canvas depth-first with parents before children and siblings in order. Later items are drawn over
/// earlier ones. The buffers are reused, so collecting every frame allocates nothing once they have grown.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<Canvas> _canvases = [];
    private UiDrawItem[] _items = new UiDrawItem[64];
    private int _count;

    // Set while a walk only looks for the top-most raycast target under a point, instead of listing every item.
    private bool _probing;
    private Vector2 _probe;
    private Graphic? _hit;

    public int Count => _count;

    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, _count);

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The root canvases drawn, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _canvases.Clear();
    }

    public void Collect(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Clear();
        Walk(world);
    }

    /// <summary>
    /// The graphic that <see cref="Collect"/> then <see cref="HitTest"/> would find at a screen point, or null,
    /// without making the items: the pointer asks this every frame. Leaves the list empty.
    /// </summary>
    public Graphic? TopRaycastTarget(World world, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(world);
        Clear();
        (_probing, _probe, _hit) = (true, screen, null);
        try
        {
            Walk(world);
            return _hit;
        }
        finally
        {
            (_probing, _hit) = (false, null);
            _canvases.Clear();
        }
    }

    private void Walk(World world)
    {
        var registry = world.Registry<Canvas>();
        for (var i = 0; i < registry.Count; i++)
        {
            var canvas = registry[i];
            if (canvas.IsActiveAndEnabled && (canvas.IsRootCanvas || canvas.OverrideSorting))
                InsertByOrder(canvas);
        }

        foreach (var canvas in _canvases)
        {
            if (canvas.IsRootCanvas)
            {
                UiLayout.CanvasRoot(canvas, out var m, out var rect);
                Visit(canvas.Object, canvas, m, rect, 1f, true, true);
            }
            else if (Inherited(canvas, out var alpha, out var interactable, out var blocks))
            {
                UiLayout.Resolve(canvas.Object, out var m, out var rect);
                Visit(canvas.Object, canvas, m, rect, alpha, interactable, blocks);
            }
        }
    }

    // What the parents of a canvas drawn on its own pass down: their groups' fading, and nothing at all when one of
    // their canvases is off.
    private static bool Inherited(Canvas canvas, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        var ignoreGroups = false;
        for (var o = canvas.Object.Parent; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Canvas parentCanvas && !parentCanvas.Enabled)
                    return false;
                if (ignoreGroups || c is not CanvasGroup group || !group.IsActiveAndEnabled)
                    continue;
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
                ignoreGroups = group.IgnoreParentGroups;
            }
        }

        return true;
    }

    /// <summary>The top-most item under a screen point that blocks raycasts, or -1.</summary>
    public int HitTest(Vector2 screen)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (item.BlocksRaycasts && item.Contains(screen))
                return i;
        }

        return -1;
    }

    // Stable: a canvas that joined later goes after earlier ones of the same order.
    private void InsertByOrder(Canvas canvas)
    {
        var at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortingOrder > canvas.SortingOrder)
            at--;
        _canvases.Insert(at, canvas);
    }

    private void Visit(SceneObject obj, Canvas canvas, in Matrix3x2 m, in UiRect rect, float alpha, bool interactable, bool blocks)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup group && group.IsActiveAndEnabled)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    interactable = group.Interactable;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                }
            }
            else if (c is Canvas nested && !nested.Enabled && !nested.IsDestroyed)
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
                continue;
            if (!_probing)
            {
                Add(new UiDrawItem(graphic, canvas, m, rect, alpha, blocks && graphic.RaycastTarget, interactable));
            }
            else if (blocks && graphic.RaycastTarget)
            {
                // Later items lie over earlier ones: the last one under the point is the top-most.
                UiLayout.Corners(m, rect, out var bottomLeft, out var topLeft, out _, out var bottomRight);
                if (UiLayout.QuadContains(bottomLeft, bottomRight - bottomLeft, topLeft - bottomLeft, _probe))
                    _hit = graphic;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (child.IsDestroyed || !child.ActiveInHierarchy || child.GetComponent<Canvas>() is { DrawsOnItsOwn: true })
                continue;
            UiLayout.Child(child, m, rect, out var childM, out var childRect);
            Visit(child, canvas, childM, childRect, alpha, interactable, blocks);
        }
    }

    private void Add(in UiDrawItem item)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }
}
