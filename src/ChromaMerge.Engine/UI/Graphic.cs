using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>Something a canvas draws over the rectangle of its object; the backend draws it, the UI hit-tests it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;
    private Button? _tintSource;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops on this graphic (and so never reaches the board below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle it fills; without one the graphic fills its parent's rectangle.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (!_rectTransform.Exists())
                _rectTransform = GetComponent<RectTransform>();
            return _rectTransform;
        }
    }

    /// <summary>The root canvas that draws it, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Object);

    /// <summary>The multiplier of the button that targets this graphic (white when none does).</summary>
    public Color StateTint
    {
        get
        {
            if (!_tintSource.Exists() || !ReferenceEquals(_tintSource.TargetGraphic, this))
            {
                var own = GetComponent<Button>();
                _tintSource = own is not null && ReferenceEquals(own.TargetGraphic, this) ? own : null;
            }

            return _tintSource?.CurrentTint ?? Color.White;
        }
    }

    internal void SetTintSource(Button? button) => _tintSource = button;
}
