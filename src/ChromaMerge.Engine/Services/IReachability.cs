/*
 * Lets a caller-set answer replace the system's network check.
 */
namespace ChromaMerge.Engine.Services;

public interface IReachability
{
    /// <summary>
    /// Can change between reads.
    /// </summary>
    bool IsInternetReachable { get; }
}
