using System.Runtime.InteropServices;
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; a one-shot plays on its own alias of the
/// clip's sound (so plays overlap), a loop streams the clip as music. A worker thread refills the music
/// streams, so the music plays on while the window rests, and loads what is not loaded yet: a clip played
/// before its samples exist (or before it was loaded) is "playing" at once and sounds as soon as it is
/// ready, which keeps the synthesis of the music off the frame thread. Work for the worker waits until the
/// first frame has been shown. Finished voices are released in <see cref="Update"/>. Open it with
/// <see cref="TryOpen"/>: without a device the engine's silent backend stays.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // About a third of a second per stream buffer at the game's rate: the worker's pace is far inside it.
    private const int StreamBufferFrames = 8192;
    private static readonly TimeSpan StreamInterval = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan PendingInterval = TimeSpan.FromMilliseconds(5);

    private readonly ILog _log;
    private readonly Lock _lock = new();
    private readonly List<ClipSound> _clips = [];
    private readonly List<Voice> _voices = [];
    private readonly AutoResetEvent _work = new(false);
    private readonly Thread _worker;
    private volatile bool _stopping;
    private bool _frameShown;
    private long _lastId;
    private bool _disposed;

    private RaylibAudioBackend(ILog log)
    {
        _log = log;
        _worker = new Thread(Work) { IsBackground = true, Name = "Audio streams" };
        _worker.Start();
    }

    public int VoiceCount
    {
        get
        {
            lock (_lock)
                return _voices.Count;
        }
    }

    /// <summary>
    /// Opens the audio device; null when there is none, as under a virtual display. The caller says so once the
    /// window is open: a launch that finds no display then tells only of the display.
    /// </summary>
    public static RaylibAudioBackend? TryOpen(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibApi.InitAudioDevice();
        if (!RaylibApi.IsAudioDeviceReady())
            return null;

        RaylibApi.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioBackend(log);
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(pitch) || pitch <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "The pitch must be a finite number above 0.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new Voice(++_lastId, clip, Math.Clamp(volume, 0f, 1f), pitch, loop);
        lock (_lock)
        {
            // A clip this backend already holds starts now; anything else waits for the worker.
            if (!(Loaded(clip) is { } sound && sound.Has(loop) && Start(voice, sound)))
            {
                if (voice.Pending is null)
                    return AudioVoice.None;
                if (_frameShown)
                    clip.PrepareInBackground();
            }

            _voices.Add(voice);
        }

        if (voice.Pending is not null)
            _work.Set();
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        lock (_lock)
        {
            var i = IndexOf(voice);
            if (i >= 0)
                Release(i);
        }
    }

    public void StopAll()
    {
        lock (_lock)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
                Release(i);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        lock (_lock)
        {
            var i = IndexOf(voice);
            if (i < 0)
                return;
            var v = _voices[i];
            v.Volume = Math.Clamp(volume, 0f, 1f);
            if (v.Pending is not null)
                return;
            if (v.IsMusic)
                RaylibApi.SetMusicVolume(v.Music, v.Volume);
            else
                RaylibApi.SetSoundVolume(v.Sound, v.Volume);
        }
    }

    public bool IsPlaying(AudioVoice voice)
    {
        lock (_lock)
        {
            var i = IndexOf(voice);
            return i >= 0 && IsPlaying(_voices[i]);
        }
    }

    public void SetMasterVolume(float volume)
    {
        lock (_lock)
            RaylibApi.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once per frame, after it was shown: releases finished one-shots and lets the worker start on what waits.</summary>
    public void Update()
    {
        var pending = false;
        lock (_lock)
        {
            _frameShown = true;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Pending is { } clip)
                {
                    clip.PrepareInBackground();
                    pending = true;
                }
                else if (!v.IsMusic && !RaylibApi.IsSoundPlaying(v.Sound))
                {
                    Release(i);
                }
            }
        }

        if (pending)
            _work.Set();
    }

    /// <summary>Stops every voice, frees every loaded clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stopping = true;
        _work.Set();
        _worker.Join();
        lock (_lock)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
                Release(i);
            foreach (var clip in _clips)
                clip.Free();
            _clips.Clear();
        }

        _work.Dispose();
        RaylibApi.CloseAudioDevice();
    }

    private void Work()
    {
        var wait = Timeout.InfiniteTimeSpan;
        while (true)
        {
            _work.WaitOne(wait);
            if (_stopping)
                return;
            var streams = false;
            var pending = false;
            lock (_lock)
            {
                if (!_frameShown)
                    continue;
                for (var i = _voices.Count - 1; i >= 0; i--)
                {
                    var v = _voices[i];
                    if (v.Pending is { } clip)
                    {
                        if (!clip.IsReady)
                        {
                            pending = true;
                            continue;
                        }

                        if (!TryStart(v, clip))
                        {
                            _voices.RemoveAt(i);
                            continue;
                        }
                    }

                    if (v.IsMusic)
                    {
                        RaylibApi.UpdateMusicStream(v.Music);
                        streams = true;
                    }
                }
            }

            wait = pending ? PendingInterval : streams ? StreamInterval : Timeout.InfiniteTimeSpan;
        }
    }

    // Starts a voice whose clip's samples now exist; a clip that cannot be made is reported and its voice dropped.
    private bool TryStart(Voice v, AudioClip clip)
    {
        try
        {
            var sound = Loaded(clip) ?? Load(clip);
            if (!sound.Has(v.Loop))
                sound.Make(v.Loop);
            if (Start(v, sound))
                return true;
            _log.Warning($"Sound '{clip.Name}' could not be started.");
        }
        catch (Exception e)
        {
            _log.Warning($"Sound '{clip.Name}' could not be made: {e.Message}");
        }

        return false;
    }

    private static bool Start(Voice v, ClipSound sound)
    {
        v.Pending = null;
        if (v.Loop)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = RaylibApi.LoadMusicStreamFromMemory((sbyte*)type, sound.Wav, sound.WavBytes);
            if (!RaylibApi.IsMusicValid(music))
                return false;
            music.Looping = true;
            RaylibApi.SetMusicVolume(music, v.Volume);
            RaylibApi.SetMusicPitch(music, v.Pitch);
            RaylibApi.PlayMusicStream(music);
            v.Music = music;
            v.IsMusic = true;
            return true;
        }

        if (!RaylibApi.IsSoundValid(sound.Sound))
            return false;
        var alias = RaylibApi.LoadSoundAlias(sound.Sound);
        RaylibApi.SetSoundVolume(alias, v.Volume);
        RaylibApi.SetSoundPitch(alias, v.Pitch);
        RaylibApi.PlaySound(alias);
        v.Sound = alias;
        return true;
    }

    private ClipSound? Loaded(AudioClip clip) =>
        clip.BackendHandle is ClipSound existing && existing.Owner == this ? existing : null;

    private ClipSound Load(AudioClip clip)
    {
        var loaded = new ClipSound(this, clip);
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

    private static bool IsPlaying(Voice v) =>
        v.Pending is not null || (v.IsMusic ? RaylibApi.IsMusicStreamPlaying(v.Music) : RaylibApi.IsSoundPlaying(v.Sound));

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (v.Pending is not null)
            return;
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

    /// <summary>One play of a clip: waiting for its clip (<see cref="Pending"/>), or a sound alias or a music stream.</summary>
    private sealed class Voice(long id, AudioClip clip, float volume, float pitch, bool loop)
    {
        public long Id { get; } = id;

        public AudioClip? Pending { get; set; } = clip;

        public float Volume { get; set; } = volume;

        public float Pitch { get; } = pitch;

        public bool Loop { get; } = loop;

        public Sound Sound { get; set; }

        public Music Music { get; set; }

        public bool IsMusic { get; set; }
    }

    /// <summary>
    /// A clip as this backend loaded it: the sound its one-shots alias, and a WAV copy music streams read
    /// from, each made the first time a play needs it.
    /// </summary>
    private sealed class ClipSound(RaylibAudioBackend owner, AudioClip clip)
    {
        public RaylibAudioBackend Owner { get; } = owner;

        public Sound Sound { get; private set; }

        // Native memory: a music stream reads it for as long as it plays.
        public byte* Wav { get; private set; }

        public int WavBytes { get; private set; }

        public bool Has(bool loop) => loop ? Wav != null : RaylibApi.IsSoundValid(Sound);

        public void Make(bool loop)
        {
            var samples = clip.ToPcm16();
            if (loop)
            {
                var size = WavFile.SizeOf(samples.Length);
                var wav = (byte*)NativeMemory.Alloc((nuint)size);
                WavFile.Write(samples, clip.SampleRate, clip.Channels, new Span<byte>(wav, size));
                Wav = wav;
                WavBytes = size;
                return;
            }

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
                Sound = RaylibApi.LoadSoundFromWave(wave);
            }
        }

        public void Free()
        {
            if (RaylibApi.IsSoundValid(Sound))
                RaylibApi.UnloadSound(Sound);
            Sound = default;
            if (Wav != null)
                NativeMemory.Free(Wav);
            Wav = null;
            if (ReferenceEquals(clip.BackendHandle, this))
                clip.BackendHandle = null;
        }
    }
}
