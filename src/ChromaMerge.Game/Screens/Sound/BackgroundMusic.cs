using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>The music player: one per launch, surviving scene loads, so a reload never restarts the music.</summary>
public sealed class BackgroundMusic : Component
{
    public static BackgroundMusic? instance
    {
        get => WorldInstance<BackgroundMusic>.Current;
        set => WorldInstance<BackgroundMusic>.Current = value;
    }

    /// <summary>The looping music source on the same object.</summary>
    public AudioSource? audio;

    protected override void OnCreate()
    {
        if (instance.Exists())
        {
            World.Destroy(Object);
            return;
        }

        instance = this;
        World.KeepAcrossScenes(Object);
    }

    protected override void OnFirstFrame()
    {
        audio ??= GetComponent<AudioSource>();
        if (audio.Exists())
            audio.Play();
        else
            World.Log.Warning("The music player has no audio source.");
    }

    protected override void OnDestroy()
    {
        WorldInstance<BackgroundMusic>.Release(this);
    }
}
