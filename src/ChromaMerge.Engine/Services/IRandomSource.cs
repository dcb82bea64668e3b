namespace ChromaMerge.Engine.Services;

/// <summary>The one shared uniform random source of the game, injected so tests can seed it.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1).</summary>
    float Value();

    /// <summary>An int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> if the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    float Range(float min, float max);
}
