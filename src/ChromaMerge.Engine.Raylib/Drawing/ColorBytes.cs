using EngineColor = ChromaMerge.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>Engine colours (floats, straight alpha) as Raylib's byte colours.</summary>
internal static class ColorBytes
{
    public static RColor From(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor From(EngineColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>The colour with every channel times <paramref name="factor"/> (alpha kept).</summary>
    public static EngineColor Shade(EngineColor c, float factor) =>
        new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
