using System.Threading.Channels;
using Microsoft.Extensions.Options;

namespace ChromaMerge.Stats.Storage;

/// <summary>
/// Writes on their way to the database. Bounded: a request that finds it full is refused at once instead of
/// waiting, so a slow database shows as 503s, never as piling-up connections.
/// </summary>
public sealed class WriteQueue(IOptions<StatsOptions> options)
{
    private readonly Channel<PendingWrite> _channel = Channel.CreateBounded<PendingWrite>(
        new BoundedChannelOptions(Math.Max(1, options.Value.QueueCapacity))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });

    public int Capacity { get; } = Math.Max(1, options.Value.QueueCapacity);

    public int Count => _channel.Reader.Count;

    internal ChannelReader<PendingWrite> Reader => _channel.Reader;

    /// <summary>Queues a write nobody waits for; false when the queue is full or closed.</summary>
    public bool TryEnqueue(StoreCommand command) => _channel.Writer.TryWrite(new PendingWrite(command, null));

    /// <summary>Queues a write whose outcome (rows touched) the caller awaits; null when the queue is full or closed.</summary>
    public Task<int>? TryEnqueueAwaited(StoreCommand command)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _channel.Writer.TryWrite(new PendingWrite(command, done)) ? done.Task : null;
    }

    /// <summary>Completes once every write queued before it is in the database (or has failed for good).
    /// Waits for room in the queue, unlike the requests' writes.</summary>
    public async Task FlushAsync()
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        await _channel.Writer.WriteAsync(new PendingWrite(new Barrier(), done));
        await done.Task;
    }

    internal void Close() => _channel.Writer.TryComplete();
}

internal readonly record struct PendingWrite(StoreCommand Command, TaskCompletionSource<int>? Done);
