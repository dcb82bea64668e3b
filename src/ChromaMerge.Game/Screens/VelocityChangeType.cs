namespace ChromaMerge.Game.Screens;

/// <summary>How the no-more-moves banner's speed changes along one move.</summary>
public enum VelocityChangeType
{
    /// <summary>The minimum speed throughout.</summary>
    constant = 0,

    /// <summary>Speeds up with the distance already travelled.</summary>
    increase = 1,

    /// <summary>Slows down with the distance still to go.</summary>
    decrease = 2,
}
