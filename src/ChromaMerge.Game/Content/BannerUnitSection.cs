/*
 * Holds one banner unit's settings, with its position already typed.
 */
using AdNetworks;

namespace ChromaMerge.Game.Content;

public sealed record BannerUnitSection(string Name, string Identifier, BannerAdUnit.Position Position, bool IsShowOnLoad);
