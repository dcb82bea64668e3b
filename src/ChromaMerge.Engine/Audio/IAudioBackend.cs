namespace ChromaMerge.Engine.Audio;

/// <summary>
/// What actually makes sound. Volumes are 0..1; the backend applies the master volume on top of each
/// voice's. Calls with an unknown or finished voice do nothing (or answer false). Used from the frame loop's
/// thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound; a looping one plays until stopped.</summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    void StopAll();

    void SetVolume(AudioVoice voice, float volume);

    bool IsPlaying(AudioVoice voice);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame: feeds streams and releases finished voices.</summary>
    void Update();
}
