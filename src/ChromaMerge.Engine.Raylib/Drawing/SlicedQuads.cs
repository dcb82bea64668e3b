/*
 * Splits one quad into a three by three grid, taking matching pairs of cuts from the destination
 * and the source, so each cell stretches its own part of the texture.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>Draws a nine-slice as nine quads over a parallelogram (see <see cref="Quad.Draw"/> for the corner roles).</summary>
internal static class SlicedQuads
{
    public static void Draw(uint id, Vector2 origin, Vector2 axisX, Vector2 axisY, in UvRect uv, in NineSlice slice, RColor color)
    {
        for (var row = 0; row < 3; row++)
        {
            var d0 = NineSlice.Cut(slice.DestY, row);
            var d1 = NineSlice.Cut(slice.DestY, row + 1);
            // A band whose cuts meet or cross covers no area, so its three quads are skipped.
            if (d1 <= d0)
                continue;
            var s0 = NineSlice.Cut(slice.SourceY, row);
            var s1 = NineSlice.Cut(slice.SourceY, row + 1);
            for (var col = 0; col < 3; col++)
            {
                var e0 = NineSlice.Cut(slice.DestX, col);
                var e1 = NineSlice.Cut(slice.DestX, col + 1);
                if (e1 <= e0)
                    continue;
                var t0 = NineSlice.Cut(slice.SourceX, col);
                var t1 = NineSlice.Cut(slice.SourceX, col + 1);
                // Cuts are fractions of the full axes and of uv: destination cuts 0.25 and 0.75
                // start the cell a quarter along the axis and make it half as long.
                Quad.Draw(
                    id,
                    origin + axisX * e0 + axisY * d0,
                    axisX * (e1 - e0),
                    axisY * (d1 - d0),
                    uv.Sub(t0, s0, t1 - t0, s1 - s0),
                    color);
            }
        }
    }
}
