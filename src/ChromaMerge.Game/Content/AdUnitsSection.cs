namespace ChromaMerge.Game.Content;

/// <summary>A default unit and named custom units of one type.</summary>
public sealed record AdUnitsSection<T>(T Default, IReadOnlyList<T> Custom);
