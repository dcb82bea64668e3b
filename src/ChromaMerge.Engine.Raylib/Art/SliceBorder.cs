namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// Nine-slice borders in texels: the corners keep their size, the edges stretch along one axis and the
/// centre stretches both ways. All zero means the region is drawn whole.
/// </summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorder None => default;

    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;

    public static SliceBorder Uniform(int size) => new(size, size, size, size);

    public SliceBorder Scale(int factor) => new(Left * factor, Top * factor, Right * factor, Bottom * factor);
}
