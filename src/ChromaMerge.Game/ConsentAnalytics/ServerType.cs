namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>The statistics servers a report can go to.</summary>
public enum ServerType
{
    newServer = 0,
}
