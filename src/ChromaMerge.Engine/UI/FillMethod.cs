namespace ChromaMerge.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows from the left or right edge (origin <see cref="FillOrigin.Left"/> or <see cref="FillOrigin.Right"/>).</summary>
    Horizontal = 0,

    /// <summary>Grows from the bottom or top edge (origin <see cref="FillOrigin.Bottom"/> or <see cref="FillOrigin.Top"/>).</summary>
    Vertical = 1,

    /// <summary>A sweep about the centre starting at the middle of the origin edge.</summary>
    Radial360 = 2,
}
