using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Where the game's picture sits in the window, in window pixels (origin top left, as the window reports
/// them). A window wider than the design aspect gets the picture centred between bars; a taller one is
/// filled, and the game's own screen fitting takes over.
/// </summary>
public readonly record struct PictureLayout(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The picture for a window of the given size, kept at no wider than the design's 9:16.</summary>
    public static PictureLayout Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new PictureLayout(Math.Max(0, windowWidth), Math.Max(0, windowHeight), 0, 0, 0, 0);
        // Integer cross-multiplication keeps exactly 9:16 windows free of a one-pixel bar.
        if ((long)windowWidth * DesignHeight <= (long)windowHeight * DesignWidth)
            return new PictureLayout(windowWidth, windowHeight, 0, 0, windowWidth, windowHeight);
        var width = Math.Max(1, (int)((long)windowHeight * DesignWidth / DesignHeight));
        return new PictureLayout(windowWidth, windowHeight, (windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>A window point as engine screen pixels: relative to the picture, origin at its bottom left.</summary>
    public Vector2 WindowToPicture(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>Adds where the picture sits in the window to a picture's signature.</summary>
    internal void AddTo(ref PictureHash hash)
    {
        hash.Add(WindowWidth);
        hash.Add(WindowHeight);
        hash.Add(X);
        hash.Add(Y);
        hash.Add(Width);
        hash.Add(Height);
    }

    /// <summary>An engine screen point (origin bottom left of the picture) as a window point.</summary>
    public Vector2 PictureToWindow(Vector2 picture) => new(X + picture.X, Y + Height - picture.Y);
}
