namespace ChromaMerge.Engine.Rendering;

/// <summary>An RGBA colour with byte channels (straight alpha); the pixel format of CPU-side textures.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 Clear => new(0, 0, 0, 0);

    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
