using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// Settings for an object and everything below it: an alpha multiplier (overlays fade through it), whether
/// its buttons react, and whether its graphics catch the pointer at all. Groups along a parent chain combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below; kept in 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>When false, buttons below show as disabled and do not click; their graphics still block the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below let the pointer through to whatever is underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one are not combined with it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
