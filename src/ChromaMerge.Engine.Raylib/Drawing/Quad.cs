using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Writes textured quads straight into Raylib's batch, corners in window pixels. Consecutive quads of one
/// texture stay in one draw call, which is what keeps a frame cheap under software GL.
/// </summary>
internal static class Quad
{
    /// <summary>
    /// A quad over a parallelogram: <paramref name="origin"/> is the corner that shows texel (u0, v1), the
    /// bottom left of the source; <paramref name="axisX"/> runs to the bottom right, <paramref name="axisY"/>
    /// to the top left. Texture coordinates are normalized, v growing down the texture.
    /// </summary>
    public static void Draw(uint textureId, Vector2 origin, Vector2 axisX, Vector2 axisY, in UvRect uv, RColor color)
    {
        var topLeft = origin + axisY;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.U0, uv.V0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uv.U0, uv.V1);
        Rlgl.Vertex2f(origin.X, origin.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V1);
        Rlgl.Vertex2f(origin.X + axisX.X, origin.Y + axisX.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V0);
        Rlgl.Vertex2f(topLeft.X + axisX.X, topLeft.Y + axisX.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A triangle, sent as a quad with its last corner doubled so it shares the quads' draw call.</summary>
    public static void Triangle(uint textureId, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, RColor color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uvA.X, uvA.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
