using ChromaMerge.Engine.Input;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Input;

/// <summary>The window's keyboard: the keys of <see cref="Key"/> that went down since the last frame.</summary>
public sealed class RaylibKeySource : IKeySource
{
    public KeySample Poll()
    {
        var sample = KeySample.None;
        if (RaylibApi.IsKeyPressed(KeyboardKey.Enter) || RaylibApi.IsKeyPressed(KeyboardKey.KpEnter))
            sample = sample.With(Key.Enter);
        if (RaylibApi.IsKeyPressed(KeyboardKey.Escape))
            sample = sample.With(Key.Escape);
        return sample;
    }
}
