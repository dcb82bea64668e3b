using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    private static void BuildSound(World world, SoundSection sound, GameSoundSet sounds)
    {
        var managerObject = world.CreateObject(SoundsManagerName);
        var effectsVolume = sound.EffectsVolume;
        // Effects play on copies of this source, so it is built from a recipe that can be run again.
        var template = new Template("sound_effect_source", w =>
        {
            var source = w.CreateObject(BaseSourceName);
            source.AddComponent<AudioSource>(a => a.Volume = effectsVolume);
            return source;
        });
        var baseObject = world.Instantiate(template, managerObject.Transform);
        baseObject.SetActive(false);
        managerObject.AddComponent<SoundsManager>(m =>
        {
            m.baseSource = baseObject.GetComponent<AudioSource>();
            m.gameSounds = [.. sounds.GameSounds];
        });

        // A later scene's copy removes itself, so the music never restarts on a reload.
        var musicObject = world.CreateObject(BackgroundMusicName);
        var music = musicObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = sounds.Music;
            a.Loop = true;
            a.Volume = sound.MusicVolume;
        });
        musicObject.AddComponent<BackgroundMusic>(b => b.audio = music);
    }
}
