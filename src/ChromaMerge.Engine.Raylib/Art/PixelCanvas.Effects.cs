using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public sealed partial class PixelCanvas
{
    /// <summary>The box blurred by a Gaussian of <paramref name="sigma"/> pixels: a soft drop shadow or glow.</summary>
    public void FillSoftShadow(RoundedBox box, float sigma, Color color)
    {
        box.Validate(nameof(box));
        RequirePositive(sigma, nameof(sigma));
        float reach = sigma * 3f + 1f;
        float scale = 1f / (sigma * MathF.Sqrt(2f));
        ForEachPixel(box.X - reach, box.Y - reach, box.Right + reach, box.Bottom + reach, (x, y, px, py) =>
        {
            float coverage = 0.5f * Sdf.Erfc(box.Distance(px, py) * scale);
            if (coverage > 0.001f)
                BlendPixel(x, y, color, coverage);
        });
    }

    /// <summary>
    /// Paints <paramref name="color"/> inside the box along its edge, fading out over <paramref name="depth"/> pixels.
    /// Edges whose outward normal points along <paramref name="facing"/> get it fully; others get
    /// <paramref name="ambient"/> of it. Facing up gives a top bevel light; a dark colour gives an inner shadow.
    /// </summary>
    public void ShadeInnerEdge(RoundedBox box, float depth, Color color, Vector2 facing, float ambient = 0f)
    {
        box.Validate(nameof(box));
        RequirePositive(depth, nameof(depth));
        var dir = facing.LengthSquared() > 0f ? Vector2.Normalize(facing) : Vector2.Zero;
        ambient = Math.Clamp(ambient, 0f, 1f);
        ForEachPixel(box.X - 1f, box.Y - 1f, box.Right + 1f, box.Bottom + 1f, (x, y, px, py) =>
        {
            float d = box.Distance(px, py);
            float coverage = Sdf.Coverage(d);
            if (coverage <= 0f || -d >= depth)
                return;
            var normal = new Vector2(box.Distance(px + 0.5f, py) - box.Distance(px - 0.5f, py), box.Distance(px, py + 0.5f) - box.Distance(px, py - 0.5f));
            float facingWeight = normal.LengthSquared() > 1e-8f ? MathF.Max(0f, Vector2.Dot(Vector2.Normalize(normal), dir)) : 0f;
            float fade = 1f - Math.Clamp(-d / depth, 0f, 1f);
            float weight = (ambient + (1f - ambient) * facingWeight) * fade * fade;
            if (weight > 0f)
                BlendPixel(x, y, color, coverage * weight);
        });
    }

    /// <summary>A light band along the top inner edge, as if lit from above.</summary>
    public void AddTopHighlight(RoundedBox box, float depth, Color color) => ShadeInnerEdge(box, depth, color, -Vector2.UnitY);

    /// <summary>A dark band inside the edge, strongest at the top, as in a slot sunk into a surface.</summary>
    public void AddInnerShadow(RoundedBox box, float depth, Color color) => ShadeInnerEdge(box, depth, color, -Vector2.UnitY, 0.35f);

    /// <summary>
    /// A vertical streak from a round head at (<paramref name="cx"/>, <paramref name="headY"/>) tapering to
    /// <paramref name="tailY"/>; colour and alpha run from <paramref name="head"/> to <paramref name="tail"/>.
    /// </summary>
    public void FillTaperedStreak(float cx, float headY, float tailY, float headRadius, float tailRadius, Color head, Color tail)
    {
        RequirePositive(headRadius, nameof(headRadius));
        if (!float.IsFinite(tailRadius) || tailRadius < 0f || tailRadius > headRadius)
            throw new ArgumentOutOfRangeException(nameof(tailRadius), tailRadius, "Must be between 0 and the head radius.");
        float length = tailY - headY;
        RequirePositive(length, nameof(tailY));
        ForEachPixel(cx - headRadius - 1f, headY - headRadius - 1f, cx + headRadius + 1f, tailY + tailRadius + 1f, (x, y, px, py) =>
        {
            float coverage = Sdf.Coverage(Sdf.TaperedCapsule(px - cx, py - headY, headRadius, tailRadius, length));
            if (coverage <= 0f)
                return;
            float t = Math.Clamp((py - headY) / length, 0f, 1f);
            BlendPixel(x, y, Color.Lerp(head, tail, t), coverage);
        });
    }

    /// <summary>A soft radial burst: a glowing core plus <paramref name="rays"/> tapering rays, fading to nothing at the radius.</summary>
    public void FillRadialBurst(float cx, float cy, float radius, int rays, Color color)
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfNegative(rays);
        ForEachPixel(cx - radius, cy - radius, cx + radius, cy + radius, (x, y, px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy) / radius;
            if (r >= 1f)
                return;
            float falloff = 1f - r;
            float core = falloff * falloff * falloff * 0.9f;
            float ray = 0f;
            if (rays > 0)
            {
                float wave = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(dy, dx) * rays);
                ray = MathF.Pow(wave, 3f + 5f * r) * falloff * Sdf.SmoothStep(0.05f, 0.3f, r) * 0.8f;
            }

            float alpha = Math.Clamp(core + ray, 0f, 1f) * Sdf.SmoothStep(1f, 0.9f, r);
            if (alpha > 0f)
                BlendPixel(x, y, color, alpha);
        });
    }
}
