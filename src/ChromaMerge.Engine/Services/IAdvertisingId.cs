namespace ChromaMerge.Engine.Services;

public interface IAdvertisingId
{
    /// <summary>The install's identifier, the same on every run.</summary>
    string Id { get; }
}
