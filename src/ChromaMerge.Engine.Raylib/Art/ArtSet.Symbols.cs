using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>
    /// The colour symbols, one per block colour, each <see cref="SymbolTexels"/> square: shapes told apart by their
    /// outline alone at a block's size. Each is pressed into the block's face: dark, with a light lip under it,
    /// so one set serves every colour untinted.
    /// </summary>
    public const string SymbolCircle = "symbol_circle";

    public const string SymbolSquare = "symbol_square";

    public const string SymbolTriangle = "symbol_triangle";

    public const string SymbolDiamond = "symbol_diamond";

    public const string SymbolStar = "symbol_star";

    public const string SymbolCross = "symbol_cross";

    /// <summary>Side of a symbol's sprite at scale 1; the shape stays a texel or more inside it.</summary>
    public const int SymbolTexels = 28;

    public static IReadOnlyList<string> SymbolNames { get; } =
        [SymbolCircle, SymbolSquare, SymbolTriangle, SymbolDiamond, SymbolStar, SymbolCross];

    // Three across, two down: the sheet packs beside the hand on the atlas's last shelf.
    private const int SymbolColumns = 3;

    private const float SymbolInk = 0.64f;
    private const float SymbolLip = 0.42f;
    private const float SymbolLipDrop = 1.1f;

    private static void AddSymbols(AtlasBuilder builder, int s) =>
        builder.AddTiles(SymbolNames, [.. SymbolNames.Select(name => DrawSymbol(name, s))], SymbolColumns);

    private static PixelCanvas DrawSymbol(string name, int s)
    {
        var side = SymbolTexels * s;
        var canvas = new PixelCanvas(side, side);
        canvas.Clear(Grey(0f, 0f));
        Func<float, float, float> shape = name switch
        {
            SymbolCircle => (x, y) => Sdf.Circle(x, y, 14f, 14f, 9.6f),
            SymbolSquare => (x, y) => new RoundedBox(4.6f, 4.4f, 18.8f, 18.8f, 1.6f).Distance(x, y),
            SymbolTriangle => Rounded(Polygon(Star(3, 14f, 15.5f, 12.4f, 12.4f)), 1.2f),
            SymbolDiamond => Rounded(Polygon(Star(4, 14f, 13.6f, 10.9f, 10.9f)), 1f),
            SymbolStar => Rounded(Polygon(Star(5, 14f, 14.6f, 12.6f, 5.4f)), 0.7f),
            SymbolCross => Rounded(Polygon(Plus(14f, 14f, 10.8f, 3.6f)), 0.8f),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a symbol."),
        };

        // Dark ink where the shape is; below it, where the shape is not, the lip catches the light.
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float px = (x + 0.5f) / s, py = (y + 0.5f) / s;
                float ink = Sdf.Coverage(shape(px, py) * s);
                float lip = Sdf.Coverage(shape(px, py - SymbolLipDrop) * s) * (1f - ink);
                float a = ink * SymbolInk + lip * SymbolLip;
                if (a > 0f)
                    canvas.SetPixel(x, y, Grey(lip * SymbolLip / a, a));
            }
        }

        return canvas;
    }

    private static Func<float, float, float> Polygon(Vector2[] points) => (x, y) => Sdf.Polygon(x, y, points);

    private static Func<float, float, float> Rounded(Func<float, float, float> shape, float radius) => (x, y) => shape(x, y) - radius;

    /// <summary>A star of <paramref name="points"/> tips (or, with equal radii, a regular polygon), the first tip straight up.</summary>
    private static Vector2[] Star(int points, float cx, float cy, float outer, float inner)
    {
        bool regular = outer == inner;
        int corners = regular ? points : points * 2;
        var result = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float angle = MathF.PI * 2f * i / corners;
            float r = regular || i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(cx + r * MathF.Sin(angle), cy - r * MathF.Cos(angle));
        }

        return result;
    }

    /// <summary>An upright plus sign: arms <paramref name="reach"/> from the centre, <paramref name="half"/> either side of their middle.</summary>
    private static Vector2[] Plus(float cx, float cy, float reach, float half) =>
    [
        new(cx - half, cy - reach), new(cx + half, cy - reach), new(cx + half, cy - half), new(cx + reach, cy - half),
        new(cx + reach, cy + half), new(cx + half, cy + half), new(cx + half, cy + reach), new(cx - half, cy + reach),
        new(cx - half, cy + half), new(cx - reach, cy + half), new(cx - reach, cy - half), new(cx - half, cy - half),
    ];
}
