namespace ChromaMerge.Engine.Audio;

/// <summary>A backend's handle to one sound it plays. Ids are never reused; <see cref="None"/> is no sound.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static AudioVoice None => default;

    public bool IsValid => Id != 0;
}
