using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text. <see cref="Version"/> changes whenever something that alters the
/// shaped text changes, so the backend re-encodes and re-measures only then.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private int _fontSize = 32;
    private bool _bold;
    private float _lineSpacing = 1f;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_value, value, StringComparison.Ordinal))
                return;
            _value = value;
            Version++;
        }
    }

    /// <summary>Height of a line in canvas units; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            value = Math.Max(1, value);
            if (_fontSize == value)
                return;
            _fontSize = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold == value)
                return;
            _bold = value;
            Version++;
        }
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            value = float.IsFinite(value) && value > 0f ? value : 1f;
            if (_lineSpacing == value)
                return;
            _lineSpacing = value;
            Version++;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Drawn around the glyphs when set.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 1f;

    /// <summary>Drawn under the glyphs, offset by <see cref="ShadowOffset"/>, when set.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Goes up by one whenever the value, font size, boldness or line spacing changes.</summary>
    public int Version { get; private set; }
}
