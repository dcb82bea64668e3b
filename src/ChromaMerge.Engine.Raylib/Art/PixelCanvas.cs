using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// A CPU-side RGBA8 image with straight (not premultiplied) alpha, rows top first, ready to upload as a texture.
/// Every drawing call composites "source over" and clips to the canvas.
/// </summary>
public sealed partial class PixelCanvas
{
    /// <summary>Large enough for any atlas we make, small enough that a bad size fails before it eats memory.</summary>
    public const int MaxSide = 8192;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Canvas size {width}x{height} must be 1..{MaxSide} on each side.");
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A per pixel.</summary>
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = IndexOf(x, y);
        Rgba[i] = ToByte(color.R);
        Rgba[i + 1] = ToByte(color.G);
        Rgba[i + 2] = ToByte(color.B);
        Rgba[i + 3] = ToByte(color.A);
    }

    /// <summary>Sets every pixel, including the colour of transparent ones (which bilinear filtering can see).</summary>
    public void Clear(Color color)
    {
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = r;
            Rgba[i + 1] = g;
            Rgba[i + 2] = b;
            Rgba[i + 3] = a;
        }
    }

    /// <summary>Composites <paramref name="color"/> over the pixel, its alpha scaled by <paramref name="coverage"/>.</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        float sa = Math.Clamp(color.A * coverage, 0f, 1f);
        if (sa <= 0f)
            return;
        int i = (y * Width + x) * 4;
        float da = Rgba[i + 3] / 255f;
        float keep = da * (1f - sa);
        float outA = sa + keep;
        float inv = 1f / outA;
        Rgba[i] = ToByte((Math.Clamp(color.R, 0f, 1f) * sa + Rgba[i] / 255f * keep) * inv);
        Rgba[i + 1] = ToByte((Math.Clamp(color.G, 0f, 1f) * sa + Rgba[i + 1] / 255f * keep) * inv);
        Rgba[i + 2] = ToByte((Math.Clamp(color.B, 0f, 1f) * sa + Rgba[i + 2] / 255f * keep) * inv);
        Rgba[i + 3] = ToByte(outA);
    }

    public PixelCanvas Clone()
    {
        var copy = new PixelCanvas(Width, Height);
        Rgba.AsSpan().CopyTo(copy.Rgba);
        return copy;
    }

    /// <summary>Copies this whole canvas into <paramref name="target"/> with its top-left at (x, y), replacing pixels.</summary>
    public void CopyTo(PixelCanvas target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (x < 0 || y < 0 || x + Width > target.Width || y + Height > target.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"A {Width}x{Height} copy at ({x}, {y}) does not fit a {target.Width}x{target.Height} canvas.");
        int rowBytes = Width * 4;
        for (int row = 0; row < Height; row++)
            Rgba.AsSpan(row * rowBytes, rowBytes).CopyTo(target.Rgba.AsSpan(((y + row) * target.Width + x) * 4, rowBytes));
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, growing outwards for
    /// <paramref name="passes"/> rings, so filtering at sprite edges blends towards the sprite's own colour, not black.
    /// </summary>
    public void BleedIntoTransparent(int passes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(passes);
        var known = new bool[Width * Height];
        for (int p = 0; p < known.Length; p++)
            known[p] = Rgba[p * 4 + 3] != 0;
        var next = new List<(int Pixel, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    if (known[y * Width + x])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height || !known[ny * Width + nx])
                                continue;
                            int j = (ny * Width + nx) * 4;
                            r += Rgba[j];
                            g += Rgba[j + 1];
                            b += Rgba[j + 2];
                            n++;
                        }

                    if (n > 0)
                        next.Add((y * Width + x, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
                }

            if (next.Count == 0)
                return;
            foreach (var (pixel, r, g, b) in next)
            {
                Rgba[pixel * 4] = r;
                Rgba[pixel * 4 + 1] = g;
                Rgba[pixel * 4 + 2] = b;
                known[pixel] = true;
            }
        }
    }

    internal static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} canvas.");
        return (y * Width + x) * 4;
    }
}
