using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Audio;

/// <summary>
/// A world's sound: the backend in use (silent until the window's host installs a real one) and the master
/// volume the game's sound switch sets. One per world, found with <see cref="Of"/>. The host calls
/// <see cref="Update"/> once per frame.
/// </summary>
public sealed class AudioSystem
{

    private IAudioBackend _backend;
    private float _masterVolume = 1f;

    private AudioSystem(World world)
    {
        World = world;
        _backend = new SilentAudioBackend(world.Time);
    }

    public World World { get; }

    /// <summary>Changes with every new backend; voices handed out by an older one are dead.</summary>
    internal int BackendGeneration { get; private set; }

    /// <summary>The backend sounds go to; replacing it stops everything the old one played.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
                return;
            _backend.StopAll();
            _backend = value;
            BackendGeneration++;
            value.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>0..1 over every sound (values outside are clamped); 0 silences the game, sounds still run their course.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a number.");
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w => new AudioSystem(w));
    }

    /// <summary>A sound owned by no object: deactivating or destroying objects does not stop it.</summary>
    public AudioVoice PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (float.IsNaN(volume))
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "The volume must be a number.");
        return _backend.Play(clip, Math.Clamp(volume, 0f, 1f), pitch, loop: false);
    }

    public void StopAll() => _backend.StopAll();

    public void Update() => _backend.Update();
}
