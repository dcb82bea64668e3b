/*
 * Pings the database first and looks at the write queue only once that succeeds, so an unreachable
 * database outranks a full queue in the result.
 */
using ChromaMerge.Stats.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace ChromaMerge.Stats;

/// <summary>Healthy while the database answers; degraded while the write queue is nearly full.</summary>
public sealed class StoreHealthCheck(IStatsStore store, WriteQueue queue) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await store.PingAsync(cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy($"{store.Engine} database does not answer");
        }

        // Whole-number form of count / capacity >= 0.9: a capacity of 100 degrades from 90 waiting
        // writes, a capacity of 1 when its single place is taken.
        return queue.Count * 10 >= queue.Capacity * 9
            ? HealthCheckResult.Degraded($"write queue {queue.Count}/{queue.Capacity}")
            : HealthCheckResult.Healthy($"{store.Engine}, write queue {queue.Count}/{queue.Capacity}");
    }
}
