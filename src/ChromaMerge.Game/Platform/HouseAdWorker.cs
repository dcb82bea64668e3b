using System.Threading.Channels;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The house-ad SDK's background side: decides off the frame thread whether a request is filled, with which
/// creative and after how long, and hands the answer back. Never throws at its caller.
/// </summary>
internal sealed class HouseAdWorker : IDisposable
{
    private readonly Channel<HouseAdRequest> _requests = Channel.CreateUnbounded<HouseAdRequest>(
        new UnboundedChannelOptions { SingleReader = true });

    private readonly Action<HouseAdAnswer> _answer;
    private readonly ILog _log;
    private readonly SeededRandom _random;
    private readonly Task _loop;
    private int _inFlight;
    private int _nextCreative;

    /// <param name="answer">Called on the worker thread with each answer; it must hand over to the frame thread.</param>
    public HouseAdWorker(HouseAdsSettings settings, int seed, Action<HouseAdAnswer> answer, ILog log)
    {
        Settings = settings;
        _answer = answer;
        _log = log;
        _random = new SeededRandom(seed);
        _loop = Task.Run(RunAsync);
    }

    public HouseAdsSettings Settings { get; set; }

    /// <summary>Requests taken but not yet answered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Submit(HouseAdRequest request)
    {
        Interlocked.Increment(ref _inFlight);
        if (!_requests.Writer.TryWrite(request))
            Interlocked.Decrement(ref _inFlight);
    }

    /// <summary>Blocks until every request has been answered, or the time is up (hosts and tests that step frames faster than real time).</summary>
    public bool WaitUntilIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => InFlight == 0, timeout);

    public void Dispose() => _requests.Writer.TryComplete();

    private async Task RunAsync()
    {
        await foreach (var request in _requests.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                _answer(Decide(request));
            }
            catch (Exception e)
            {
                _log.Error($"House ads: request for '{request.AdUnitId}' failed: {e.Message}");
                TryAnswer(new HouseAdAnswer(request, false, AdErrorCode.Internal, null, 0f));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        }
    }

    private HouseAdAnswer Decide(HouseAdRequest request)
    {
        var settings = Settings;
        var latency = settings.LoadSecondsMin + _random.Value() * (settings.LoadSecondsMax - settings.LoadSecondsMin);
        if (!request.Online)
            return new HouseAdAnswer(request, false, AdErrorCode.NoNetwork, null, latency);
        if (settings.FillRate < 1f && _random.Value() >= settings.FillRate)
            return new HouseAdAnswer(request, false, AdErrorCode.NoFill, null, latency);
        var catalogue = HouseAdCreative.Catalogue;
        var creative = catalogue[_nextCreative++ % catalogue.Count];
        return new HouseAdAnswer(request, true, 0, creative, latency);
    }

    private void TryAnswer(HouseAdAnswer answer)
    {
        try
        {
            _answer(answer);
        }
        catch (Exception e)
        {
            _log.Error($"House ads: answer for '{answer.Request.AdUnitId}' lost: {e.Message}");
        }
    }
}
