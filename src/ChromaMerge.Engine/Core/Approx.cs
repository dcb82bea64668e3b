using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Core;

/// <summary>
/// Tolerant equality for positions, directions and colours: equal when the squared distance of the
/// components is below 1e-10. Used everywhere two such values are compared, so float noise never splits
/// what the game considers one place or one colour.
/// </summary>
public static class Approx
{
    public const float SquaredTolerance = 1e-10f;

    public static bool Equal(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SquaredTolerance;

    public static bool Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SquaredTolerance;

    public static bool Equal(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < SquaredTolerance;
    }
}
