namespace ChromaMerge.Game.Platform;

/// <param name="Generation">Which load of the id this is; an answer for an older one is dropped.</param>
internal sealed record HouseAdRequest(HouseAdKind Kind, string AdUnitId, int Generation, bool Online);
