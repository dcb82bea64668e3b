namespace ChromaMerge.Game.Platform;

/// <summary>What a watched rewarded video grants; the game rewards by its own rule and reads neither.</summary>
public sealed record AdReward(string Label, int Amount);
