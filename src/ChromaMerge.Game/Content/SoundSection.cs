namespace ChromaMerge.Game.Content;

/// <summary>Volumes (0..1) of the effects' template source and of the music, which sits quietly under them.</summary>
public sealed record SoundSection(float EffectsVolume, float MusicVolume);
