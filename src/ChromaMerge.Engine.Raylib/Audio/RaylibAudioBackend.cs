using System.Runtime.InteropServices;
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; a one-shot plays on its own alias of the
/// clip's sound (so plays overlap), a loop streams the clip as music. Finished voices are released in
/// <see cref="Update"/>. Open it with <see cref="TryOpen"/>: without a device the engine's silent backend stays.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<ClipSound> _clips = [];
    private readonly List<Voice> _voices = [];
    private long _lastId;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public int VoiceCount => _voices.Count;

    /// <summary>Opens the audio device; null (with an info line) when there is none, as under a virtual display.</summary>
    public static RaylibAudioBackend? TryOpen(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibApi.InitAudioDevice();
        if (RaylibApi.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        log.Info("No audio device opened; the game plays silently.");
        return null;
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(pitch) || pitch <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "The pitch must be a finite number above 0.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        var sound = Load(clip);
        volume = Math.Clamp(volume, 0f, 1f);
        Voice voice;
        if (loop)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = RaylibApi.LoadMusicStreamFromMemory((sbyte*)type, sound.Wav, sound.WavBytes);
            if (!RaylibApi.IsMusicValid(music))
                return AudioVoice.None;
            music.Looping = true;
            RaylibApi.SetMusicVolume(music, volume);
            RaylibApi.SetMusicPitch(music, pitch);
            RaylibApi.PlayMusicStream(music);
            voice = new Voice(++_lastId, default, music, IsMusic: true);
        }
        else
        {
            if (!RaylibApi.IsSoundValid(sound.Sound))
                return AudioVoice.None;
            var alias = RaylibApi.LoadSoundAlias(sound.Sound);
            RaylibApi.SetSoundVolume(alias, volume);
            RaylibApi.SetSoundPitch(alias, pitch);
            RaylibApi.PlaySound(alias);
            voice = new Voice(++_lastId, alias, default, IsMusic: false);
        }

        _voices.Add(voice);
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
            Release(i);
    }

    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            Release(i);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        var i = IndexOf(voice);
        if (i < 0)
            return;
        volume = Math.Clamp(volume, 0f, 1f);
        var v = _voices[i];
        if (v.IsMusic)
            RaylibApi.SetMusicVolume(v.Music, volume);
        else
            RaylibApi.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && IsPlaying(_voices[i]);
    }

    public void SetMasterVolume(float volume) => RaylibApi.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsMusic)
                RaylibApi.UpdateMusicStream(v.Music);
            else if (!RaylibApi.IsSoundPlaying(v.Sound))
                Release(i);
        }
    }

    /// <summary>Stops every voice, frees every loaded clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        StopAll();
        foreach (var clip in _clips)
            clip.Free();
        _clips.Clear();
        RaylibApi.CloseAudioDevice();
    }

    private ClipSound Load(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound existing && existing.Owner == this)
            return existing;
        var samples = clip.ToPcm16();
        Sound sound;
        fixed (short* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SamplesPerChannel,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // Raylib copies the samples, so the managed array may go afterwards.
            sound = RaylibApi.LoadSoundFromWave(wave);
        }

        var size = WavFile.SizeOf(samples.Length);
        var wav = (byte*)NativeMemory.Alloc((nuint)size);
        WavFile.Write(samples, clip.SampleRate, clip.Channels, new Span<byte>(wav, size));
        var loaded = new ClipSound(this, clip, sound, wav, size);
        _clips.Add(loaded);
        clip.BackendHandle = loaded;
        return loaded;
    }

    private int IndexOf(AudioVoice voice)
    {
        if (!voice.IsValid)
            return -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice.Id)
                return i;
        }

        return -1;
    }

    private static bool IsPlaying(in Voice v) =>
        v.IsMusic ? RaylibApi.IsMusicStreamPlaying(v.Music) : RaylibApi.IsSoundPlaying(v.Sound);

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.IsMusic)
        {
            RaylibApi.StopMusicStream(v.Music);
            RaylibApi.UnloadMusicStream(v.Music);
        }
        else
        {
            RaylibApi.StopSound(v.Sound);
            RaylibApi.UnloadSoundAlias(v.Sound);
        }
    }

    private readonly record struct Voice(long Id, Sound Sound, Music Music, bool IsMusic);

    /// <summary>A clip as this backend loaded it: the sound its one-shots alias, and a WAV copy music streams read from.</summary>
    private sealed class ClipSound(RaylibAudioBackend owner, AudioClip clip, Sound sound, byte* wav, int wavBytes)
    {
        public RaylibAudioBackend Owner { get; } = owner;

        public Sound Sound { get; } = sound;

        // Native memory: a music stream reads it for as long as it plays.
        public byte* Wav { get; private set; } = wav;

        public int WavBytes { get; } = wavBytes;

        public void Free()
        {
            RaylibApi.UnloadSound(Sound);
            if (Wav != null)
                NativeMemory.Free(Wav);
            Wav = null;
            if (ReferenceEquals(clip.BackendHandle, this))
                clip.BackendHandle = null;
        }
    }
}
