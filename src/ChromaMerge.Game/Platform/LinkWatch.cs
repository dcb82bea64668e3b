using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Platform;

/// <summary>Follows one link's opener off the frame and shows the address when it gives up; gone once it knows.</summary>
public sealed class LinkWatch : Component
{
    public const float PollSeconds = 0.25f;

    internal void Follow(UrlOpening opening, string url) => StartRoutine(Watch(opening, url));

    private IEnumerator<Wait> Watch(UrlOpening opening, string url)
    {
        // Real seconds: the opener's answer comes from another process, and a resting window wakes for them.
        while (!opening.IsDone)
            yield return Wait.RealSeconds(PollSeconds);
        if (!opening.Succeeded)
            LinkOpener.ShowAddress(World, url);
        World.Destroy(Object);
    }
}
