using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>The one way a unit reaches the ads manager; emptied when the unit is disposed.</summary>
public sealed class CallerContainer
{
    public CallerContainer(AdNetworksManager? caller = null)
    {
        this.caller = caller;
    }

    public AdNetworksManager? caller;
}
