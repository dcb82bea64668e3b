using System.Runtime.InteropServices;

namespace ChromaMerge.Launch;

/// <summary>
/// Turns Ctrl+C (and Ctrl+\), a termination request (SIGTERM, as at logout or from a service manager) and a closed
/// terminal into a request to stop after the current frame, so the game shuts down cleanly.
/// </summary>
public sealed class ConsoleInterrupt : IDisposable
{
    private readonly CancellationTokenSource _source = new();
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
    }

    public CancellationToken Token => _source.Token;

    public void Dispose()
    {
        foreach (var registration in _signals)
            registration.Dispose();
        _source.Dispose();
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
