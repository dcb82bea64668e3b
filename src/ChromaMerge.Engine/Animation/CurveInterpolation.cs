namespace ChromaMerge.Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear = 0,

    /// <summary>Cubic Hermite with automatic tangents: eases in and out, never overshoots a rising or falling run.</summary>
    Smooth = 1,
}
