using System.Collections.Concurrent;
using ChromaMerge.Stats.Storage;
using Microsoft.Extensions.Options;

namespace ChromaMerge.Stats.Summaries;

/// <summary>
/// Keeps each game's snapshot for a few seconds; many questions at once share one reading of the database.
/// Keys are allow-listed game ids, so the cache cannot grow without bound.
/// </summary>
public sealed class SnapshotCache(IStatsStore store, TimeProvider time, IOptions<StatsOptions> options)
{
    private readonly ConcurrentDictionary<string, Lazy<Task<GameSnapshot>>> _entries = new(StringComparer.Ordinal);
    private readonly TimeSpan _maxAge = TimeSpan.FromSeconds(Math.Max(0, options.Value.CacheSeconds));

    public async Task<GameSnapshot> GetAsync(string gameId, CancellationToken cancellationToken)
    {
        // The second round takes whatever it finds: a reading made just now is fresh enough, whatever its age.
        for (var round = 0; ; round++)
        {
            var entry = _entries.GetOrAdd(gameId, id => new Lazy<Task<GameSnapshot>>(() => ReadAsync(id)));
            GameSnapshot snapshot;
            try
            {
                snapshot = await entry.Value.WaitAsync(cancellationToken);
            }
            catch (Exception) when (!cancellationToken.IsCancellationRequested)
            {
                // A failed reading is not kept: the next question tries the database again.
                _entries.TryRemove(new KeyValuePair<string, Lazy<Task<GameSnapshot>>>(gameId, entry));
                throw;
            }

            if (round > 0 || time.GetUtcNow() - snapshot.AsOf <= _maxAge)
                return snapshot;
            _entries.TryRemove(new KeyValuePair<string, Lazy<Task<GameSnapshot>>>(gameId, entry));
        }
    }

    /// <summary>Drops a game's snapshot, so the next question sees a change just made (a player's delete).</summary>
    public void Forget(string gameId) => _entries.TryRemove(gameId, out _);

    private async Task<GameSnapshot> ReadAsync(string gameId)
    {
        var now = time.GetUtcNow();
        var since = now.AddHours(-24).ToUnixTimeMilliseconds();
        var all = await store.ScoreCountsAsync(gameId, null, CancellationToken.None);
        var day = await store.ScoreCountsAsync(gameId, since, CancellationToken.None);
        return new GameSnapshot(new ScoreDistribution(all), new ScoreDistribution(day), now);
    }
}
