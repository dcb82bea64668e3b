using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>
/// The synthesised clips of one world, made once and shared by every scene load (a reload must not make
/// new clips, or the backend would load them again).
/// </summary>
public sealed class GameSoundSet
{

    private GameSoundSet()
    {
        GameSounds =
        [
            SoundSynth.ButtonClick(),
            SoundSynth.GameOver(),
            SoundSynth.GameStart(),
            SoundSynth.TetrimoSpawn(),
            SoundSynth.LineCompleted(),
            SoundSynth.TetrimoPlacement(),
            SoundSynth.NewHighscore(),
            SoundSynth.Pop(),
        ];
        Merge = SoundSynth.Merge();
        Drop = SoundSynth.Drop();
        NoDrop = SoundSynth.NoDrop();
        Explosion = SoundSynth.Explosion();
        Music = SoundSynth.Music();
    }

    /// <summary>The sounds manager's effects, in the order of its operations (button click first, pop last).</summary>
    public IReadOnlyList<AudioClip> GameSounds { get; }

    public AudioClip Merge { get; }

    public AudioClip Drop { get; }

    public AudioClip NoDrop { get; }

    /// <summary>The bomb's blast.</summary>
    public AudioClip Explosion { get; }

    /// <summary>Sixteen seconds that loop without a seam.</summary>
    public AudioClip Music { get; }

    public static GameSoundSet Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static _ => new GameSoundSet());
    }
}
