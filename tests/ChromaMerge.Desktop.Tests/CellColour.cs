using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Whether a screenshot pixel shows the board's cell colour: the configured tint times the cell art's
/// shading (a grey of roughly 0.6 to 1), within a few levels per channel.
/// </summary>
internal sealed class CellColour
{
    private const int Tolerance = 12;
    private const float Darkest = 0.55f;
    private const float Brightest = 1.05f;

    private readonly float _r;
    private readonly float _g;
    private readonly float _b;

    public CellColour(Color tint)
    {
        _r = tint.R * 255f;
        _g = tint.G * 255f;
        _b = tint.B * 255f;
    }

    public bool Matches((byte R, byte G, byte B, byte A) pixel)
    {
        var shade = (pixel.R + pixel.G + pixel.B) / (_r + _g + _b);
        if (!(shade >= Darkest && shade <= Brightest))
            return false;
        return Math.Abs(pixel.R - _r * shade) <= Tolerance
            && Math.Abs(pixel.G - _g * shade) <= Tolerance
            && Math.Abs(pixel.B - _b * shade) <= Tolerance;
    }
}
