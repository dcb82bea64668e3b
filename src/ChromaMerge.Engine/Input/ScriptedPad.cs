using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Input;

/// <summary>
/// A gamepad played by code, against a clock: each press comes at its time and shows in the first poll at or
/// after it, once. Like a real pad it sends the window no events, so a resting host must look at it
/// (<see cref="IKeySource.NeedsLooking"/>) while it is connected; a pad that is not connected presses nothing.
/// </summary>
public sealed class ScriptedPad(ManualClock clock) : IKeySource
{
    private readonly List<(double At, Key Key)> _presses = [];

    public bool Connected { get; set; } = true;

    /// <summary>Times a host asked, during rests, whether a key was waiting.</summary>
    public int Looks { get; private set; }

    /// <summary><paramref name="key"/> goes down when the clock reaches <paramref name="seconds"/>.</summary>
    public void PressAt(double seconds, Key key) => _presses.Add((seconds, key));

    public bool NeedsLooking => Connected;

    public bool HasKeyWaiting()
    {
        Looks++;
        return Connected && _presses.Exists(p => p.At <= clock.Seconds);
    }

    public KeySample Poll()
    {
        var sample = KeySample.None;
        for (var i = _presses.Count - 1; i >= 0; i--)
        {
            if (_presses[i].At > clock.Seconds)
                continue;
            if (Connected)
                sample = sample.With(_presses[i].Key);
            _presses.RemoveAt(i);
        }

        return sample;
    }
}
