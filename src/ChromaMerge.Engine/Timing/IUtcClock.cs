/*
 * Gives callers the current UTC date and time through a replaceable source.
 */
namespace ChromaMerge.Engine.Timing;

public interface IUtcClock
{
    DateTime UtcNow { get; }
}
