using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>How a colour looks to a viewer.</summary>
public enum Vision
{
    Normal,

    /// <summary>Lightness alone: a greyscale screen or print, or a viewer without colour vision.</summary>
    Greyscale,

    /// <summary>No long-wave (red) cones.</summary>
    Protanopia,

    /// <summary>No middle-wave (green) cones.</summary>
    Deuteranopia,

    /// <summary>No short-wave (blue) cones.</summary>
    Tritanopia,
}

/// <summary>
/// How far apart two sRGB colours look to a viewer. The colour is taken to linear RGB; a dichromat's view is the
/// simulation of Machado, Oliveira and Fernandes (2009, "A physiologically-based model for simulation of color
/// vision deficiency"), severity 1.0, applied there; greyscale keeps the relative luminance (Rec. 709 weights).
/// The result goes to CIELAB (D65 white) and the difference is CIEDE2000's ΔE00.
/// </summary>
public static class ColourVision
{
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static double Difference(Color a, Color b, Vision vision) => DeltaE2000(Lab(See(a, vision)), Lab(See(b, vision)));

    /// <summary>The colour as the viewer sees it, in linear RGB clamped to the screen's range.</summary>
    public static (double R, double G, double B) See(Color colour, Vision vision)
    {
        var (r, g, b) = (Linear(colour.R), Linear(colour.G), Linear(colour.B));
        double[,]? m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        if (vision == Vision.Greyscale)
        {
            var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            return (y, y, y);
        }

        if (m is null)
            return (r, g, b);
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>Linear RGB (sRGB primaries) to CIELAB with the D65 white.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) rgb)
    {
        var (r, g, b) = rgb;
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>CIEDE2000 (Sharma, Wu and Dalal's statement of it, kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        var (l1, a1, b1) = one;
        var (l2, a2, b2) = two;
        var cBar = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2.0;
        var g = 0.5 * (1.0 - Math.Sqrt(Pow7(cBar) / (Pow7(cBar) + Pow7(25.0))));
        var (a1p, a2p) = ((1.0 + g) * a1, (1.0 + g) * a2);
        var (c1p, c2p) = (Math.Sqrt(a1p * a1p + b1 * b1), Math.Sqrt(a2p * a2p + b2 * b2));
        var h1p = c1p == 0 ? 0 : Hue(b1, a1p);
        var h2p = c2p == 0 ? 0 : Hue(b2, a2p);

        var dL = l2 - l1;
        var dC = c2p - c1p;
        var dh = c1p * c2p == 0 ? 0 : h2p - h1p;
        if (dh > 180)
            dh -= 360;
        else if (dh < -180)
            dh += 360;
        var dH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2.0));

        var lBar = (l1 + l2) / 2.0;
        var cBarP = (c1p + c2p) / 2.0;
        double hBar;
        if (c1p * c2p == 0)
            hBar = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180)
            hBar = (h1p + h2p) / 2.0;
        else
            hBar = h1p + h2p < 360 ? (h1p + h2p + 360) / 2.0 : (h1p + h2p - 360) / 2.0;

        var t = 1 - 0.17 * Math.Cos(Radians(hBar - 30)) + 0.24 * Math.Cos(Radians(2 * hBar))
            + 0.32 * Math.Cos(Radians(3 * hBar + 6)) - 0.20 * Math.Cos(Radians(4 * hBar - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Pow7(cBarP) / (Pow7(cBarP) + Pow7(25.0)));
        var sl = 1 + 0.015 * (lBar - 50) * (lBar - 50) / Math.Sqrt(20 + (lBar - 50) * (lBar - 50));
        var sc = 1 + 0.045 * cBarP;
        var sh = 1 + 0.015 * cBarP * t;
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);

    private static double Pow7(double v) => Math.Pow(v, 7);

    private static double Radians(double degrees) => degrees * Math.PI / 180.0;

    private static double Hue(double b, double a)
    {
        var h = Math.Atan2(b, a) * 180.0 / Math.PI;
        return h < 0 ? h + 360 : h;
    }
}
