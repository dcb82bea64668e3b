namespace ChromaMerge.Engine.Rendering;

/// <summary>A line of painted text: <see cref="Width"/> × <see cref="Height"/> coverage values, top row first.</summary>
public sealed class TextMask(int width, int height, byte[] coverage)
{
    public static TextMask Empty { get; } = new(0, 0, []);

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Coverage { get; } = coverage ?? throw new ArgumentNullException(nameof(coverage));

    public byte At(int x, int y) => Coverage[y * Width + x];
}
