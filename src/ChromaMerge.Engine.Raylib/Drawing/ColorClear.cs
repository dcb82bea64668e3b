using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Clears the colour buffer and leaves depth alone: nothing the game draws tests depth, and the window's depth
/// buffer shares its words with stencil, so under software GL Raylib's clear of depth alone is a masked
/// read-modify-write over every pixel, about a sixth of an empty frame.
/// </summary>
internal static class ColorClear
{
    public static void Run(RColor color)
    {
        // A clear skips the buffers whose writes are masked.
        Rlgl.DisableDepthMask();
        RaylibApi.ClearBackground(color);
        Rlgl.EnableDepthMask();
    }
}
