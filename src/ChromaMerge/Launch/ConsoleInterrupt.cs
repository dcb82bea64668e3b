using System.Runtime.InteropServices;

namespace ChromaMerge.Launch;

/// <summary>
/// Turns Ctrl+C (and Ctrl+\), a termination request (SIGTERM, as at logout or from a service manager) and a closed
/// terminal into a request to stop after the current frame, so the game shuts down cleanly. SIGUSR1 asks a run
/// to a frame count to make its next frame the last (screenshot and all): a script that drove the window and
/// has seen what it waited for need not sit out the rest of the count.
/// </summary>
public sealed class ConsoleInterrupt : IDisposable
{
    // Linux's number; PosixSignal names only the signals every platform has.
    private const int UserSignal1 = 10;

    private readonly CancellationTokenSource _source = new();
    private readonly CancellationTokenSource _finish = new();
    private readonly List<PosixSignalRegistration> _signals = [];

    public ConsoleInterrupt()
    {
        // The signals themselves rather than Console.CancelKeyPress: that event sets up the whole terminal first,
        // about 10 ms at the start of every launch.
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal.
            }
        }

        if (OperatingSystem.IsLinux())
            _signals.Add(PosixSignalRegistration.Create((PosixSignal)UserSignal1, OnFinishSignal));
    }

    public CancellationToken Token => _source.Token;

    /// <summary>Cancelled by SIGUSR1: a run with a frame limit ends at its next frame, as at the limit.</summary>
    public CancellationToken Finish => _finish.Token;

    public void Dispose()
    {
        foreach (var registration in _signals)
            registration.Dispose();
        _source.Dispose();
        _finish.Dispose();
    }

    private void OnFinishSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _finish.Cancel();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being honoured ends the process the usual way.
        if (_source.IsCancellationRequested)
            return;
        context.Cancel = true;
        _source.Cancel();
    }
}
