namespace ChromaMerge.Engine.Input;

/// <summary>Keys pressed by code: each press shows in the next frame's sample, once.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private KeySample _pending;

    public void Press(Key key) => _pending = _pending.With(key);

    public KeySample Poll()
    {
        var sample = _pending;
        _pending = KeySample.None;
        return sample;
    }
}
