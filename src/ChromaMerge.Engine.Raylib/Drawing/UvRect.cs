namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>Normalized texture coordinates of a source rectangle: (U0, V0) its top left, (U1, V1) its bottom right.</summary>
internal readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public UvRect FlippedX => this with { U0 = U1, U1 = U0 };

    public UvRect FlippedY => this with { V0 = V1, V1 = V0 };

    /// <summary>The part at normalized (x, y, w, h) of this rectangle, y measured up from its bottom edge.</summary>
    public UvRect Sub(float x, float y, float width, float height)
    {
        var du = U1 - U0;
        var dv = V1 - V0;
        return new UvRect(U0 + du * x, V1 - dv * (y + height), U0 + du * (x + width), V1 - dv * y);
    }
}
