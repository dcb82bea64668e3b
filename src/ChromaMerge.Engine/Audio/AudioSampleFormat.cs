namespace ChromaMerge.Engine.Audio;

/// <summary>How a clip's samples are kept in memory.</summary>
public enum AudioSampleFormat
{
    /// <summary>32-bit floats in -1..1.</summary>
    Float32 = 0,

    /// <summary>Signed 16-bit integers.</summary>
    Pcm16 = 1,
}
