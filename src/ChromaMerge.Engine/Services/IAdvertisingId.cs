namespace ChromaMerge.Engine.Services;

public interface IAdvertisingId
{
    /// <summary>The install's identifier, the same on every run until it is dropped; made and kept on first use.</summary>
    string Id { get; }

    /// <summary>Whether an identifier has been made (and not dropped since), without making one.</summary>
    bool Exists { get; }

    /// <summary>Drops the identifier; the next <see cref="Id"/> is a new one.</summary>
    void Forget();
}
