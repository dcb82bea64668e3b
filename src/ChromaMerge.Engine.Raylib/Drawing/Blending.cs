using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Straight-alpha blending for colour, "over" for alpha. Raylib's default blends alpha like colour, which
/// leaves an opaque picture partly transparent wherever soft edges were drawn: wrong in a read-back render
/// target or a screenshot.
/// </summary>
internal static class Blending
{
    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RaylibApi.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>For laying a picture whose colour is already multiplied by its alpha (a cached layer).</summary>
    public static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RaylibApi.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => RaylibApi.EndBlendMode();
}
