namespace ChromaMerge.Engine.Core;

/// <summary>Where a component is in its life. Stages only move forward.</summary>
public enum LifeStage
{
    /// <summary>Added to an object; its creation call has not run (the object is inactive or still being built).</summary>
    Added = 0,

    /// <summary>The creation call has run; the first-frame call has not.</summary>
    Created = 1,

    /// <summary>The first-frame call has run; the component receives frame ticks while active and enabled.</summary>
    Started = 2,

    /// <summary>Destroyed: absent to every query, receives no more calls.</summary>
    Destroyed = 3,
}
