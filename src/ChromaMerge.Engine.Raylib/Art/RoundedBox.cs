namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// A rounded rectangle in canvas pixels (Y down, pixel centres at +0.5). The radius is clamped to half the
/// shorter side, so a radius of half the height makes a pill.
/// </summary>
public readonly record struct RoundedBox(float X, float Y, float Width, float Height, float Radius)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float EffectiveRadius => Math.Clamp(Radius, 0f, MathF.Min(Width, Height) * 0.5f);

    /// <summary>Shrinks (positive) or grows (negative) every side, keeping the corners concentric.</summary>
    public RoundedBox Inset(float amount) =>
        new(X + amount, Y + amount, Width - 2f * amount, Height - 2f * amount, MathF.Max(0f, Radius - amount));

    public RoundedBox Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };

    /// <summary>Signed distance from (px, py) to the edge: negative inside, positive outside.</summary>
    internal float Distance(float px, float py)
    {
        float r = EffectiveRadius;
        float hx = Width * 0.5f, hy = Height * 0.5f;
        float qx = MathF.Abs(px - (X + hx)) - (hx - r);
        float qy = MathF.Abs(py - (Y + hy)) - (hy - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    internal void Validate(string paramName)
    {
        if (!float.IsFinite(X) || !float.IsFinite(Y) || !float.IsFinite(Width) || !float.IsFinite(Height) || !float.IsFinite(Radius))
            throw new ArgumentException($"Box {this} has a non-finite value.", paramName);
        if (Width <= 0f || Height <= 0f)
            throw new ArgumentException($"Box {this} must have a positive width and height.", paramName);
        if (Radius < 0f)
            throw new ArgumentException($"Box {this} has a negative radius.", paramName);
    }
}
