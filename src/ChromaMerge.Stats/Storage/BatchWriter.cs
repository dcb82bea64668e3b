/*
 * Moves queued writes into the store on one background loop. StartAsync launches RunAsync, which
 * gathers waiting writes into two parallel lists and hands them to ApplyAsync; that retries a
 * failing batch, falls back to single writes, and passes results to callers through the optional
 * Done. StoppedAsync closes the queue so the loop can run out, then waits for it for as long as
 * the host's token allows.
 */
using Microsoft.Extensions.Options;

namespace ChromaMerge.Stats.Storage;

/// <summary>
/// Takes the queued writes off the request path and applies them in batches, one transaction each. At
/// shutdown, after the server has stopped taking requests, it drains what is left before the host ends.
/// </summary>
public sealed partial class BatchWriter(
    WriteQueue queue,
    IStatsStore store,
    IOptions<StatsOptions> options,
    ILogger<BatchWriter> logger) : IHostedLifecycleService
{
    private const int Attempts = 4;

    /// <summary>
    /// Starts out completed, so StoppedAsync can await it even if StartAsync never ran.
    /// </summary>
    private Task _loop = Task.CompletedTask;

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // No token is passed on: cancelling the host's start must not cancel the loop, which ends
        // through the queue instead.
        _loop = Task.Run(RunAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    // Runs after every hosted service, the web server included, has stopped: no more writes can arrive.
    public async Task StoppedAsync(CancellationToken cancellationToken)
    {
        // Must come before the wait, because the loop ends only once WaitToReadAsync answers
        // false.
        queue.Close();
        try
        {
            await _loop.WaitAsync(cancellationToken);
            LogDrained(logger);
        }
        catch (OperationCanceledException)
        {
            // Cancellation ends only this wait; the loop itself is not told to stop.
            LogDrainCut(logger, queue.Count);
        }
    }

    private async Task RunAsync()
    {
        // A size of 0 would take nothing from a readable queue and spin the outer loop, so at
        // least 1 is used.
        var batchSize = Math.Max(1, options.Value.BatchSize);
        var window = (long)(options.Value.DuplicateWindowSeconds * 1000);
        var batch = new List<PendingWrite>(batchSize);
        var commands = new List<StoreCommand>(batchSize);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            commands.Clear();
            // Takes only what is already waiting, so a lone write is not held back to fill a
            // batch: 1,200 waiting writes with a size of 500 go as 500, 500 and 200.
            while (batch.Count < batchSize && queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
                commands.Add(write.Command);
            }

            if (batch.Count > 0)
                await ApplyAsync(batch, commands, window);
        }
    }

    private async Task ApplyAsync(List<PendingWrite> batch, List<StoreCommand> commands, long window)
    {
        // Failures of attempts 1 to 3 wait 250, 500 and 750 ms; the fourth falls to the second
        // catch and leaves the loop.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // Results come in command order, and both lists were filled together, so
                // results[i] belongs to batch[i].
                var results = await store.ApplyAsync(commands, window, CancellationToken.None);
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done?.TrySetResult(results[i]);
                return;
            }
            catch (Exception e) when (attempt < Attempts)
            {
                LogBatchRetry(logger, e, batch.Count, attempt);
                await Task.Delay(TimeSpan.FromMilliseconds(250 * attempt));
            }
            catch (Exception e)
            {
                LogBatchFailed(logger, e, batch.Count);
                break;
            }
        }

        // The batch as a whole keeps failing: apply its writes one by one, so one bad write loses only itself.
        for (var i = 0; i < batch.Count; i++)
        {
            // One try per write, without a retry: a failure goes to that write's waiter and the
            // loop moves on to the next.
            try
            {
                var results = await store.ApplyAsync([commands[i]], window, CancellationToken.None);
                batch[i].Done?.TrySetResult(results[0]);
            }
            catch (Exception e)
            {
                LogWriteDropped(logger, e, commands[i].GetType().Name);
                batch[i].Done?.TrySetException(e);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Write queue drained")]
    private static partial void LogDrained(ILogger logger);

    [LoggerMessage(Level = LogLevel.Error, Message = "Shutdown timed out with {Count} writes still queued")]
    private static partial void LogDrainCut(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A batch of {Count} writes failed (attempt {Attempt}); retrying")]
    private static partial void LogBatchRetry(ILogger logger, Exception exception, int count, int attempt);

    [LoggerMessage(Level = LogLevel.Error, Message = "A batch of {Count} writes failed for good; writing them one by one")]
    private static partial void LogBatchFailed(ILogger logger, Exception exception, int count);

    [LoggerMessage(Level = LogLevel.Error, Message = "A {Kind} write was dropped")]
    private static partial void LogWriteDropped(ILogger logger, Exception exception, string kind);
}
