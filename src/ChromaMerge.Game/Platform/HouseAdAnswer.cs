namespace ChromaMerge.Game.Platform;

/// <param name="LatencySeconds">Real seconds the answer takes to arrive, counted on the frame side.</param>
internal sealed record HouseAdAnswer(HouseAdRequest Request, bool Filled, int ErrorCode, HouseAdCreative? Creative, float LatencySeconds);
