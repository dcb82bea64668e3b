using System.Numerics;
using System.Buffers.Binary;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// xoshiro128** (Blackman and Vigna), seeded through splitmix64. Our own code rather than a library
/// generator, so a seed gives the same sequence on every .NET version and platform.
/// Not thread-safe: one instance per thread, like the rest of the frame loop.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(int seed)
    {
        var sm = unchecked((ulong)(long)seed);
        var a = SplitMix64(ref sm);
        var b = SplitMix64(ref sm);
        SetState((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>Starts from a raw state, as the published reference vectors do.</summary>
    internal SeededRandom(uint s0, uint s1, uint s2, uint s3)
    {
        SetState(s0, s1, s2, s3);
    }

    /// <summary>
    /// A generator seeded from the operating system's entropy, for play rather than tests. The seed comes from a new
    /// GUID's random bytes (the system's secure source, read by the runtime's own native layer): the cryptography
    /// library, megabytes of code and start-up work at every launch, is then never loaded for a game's dice.
    /// </summary>
    public static SeededRandom FromEntropy()
    {
        Span<byte> bytes = stackalloc byte[16];
        _ = Guid.NewGuid().TryWriteBytes(bytes);
        // The first four bytes are random in every version-4 GUID (the version and variant bits sit further on).
        return new(BinaryPrimitives.ReadInt32LittleEndian(bytes));
    }

    /// <summary>The next raw 32 bits.</summary>
    public uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public float Value() => (NextUInt32() >> 8) * (1f / (1 << 24));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Bounded(span));
    }

    public float Range(float min, float max)
    {
        // 24 bits over [0, 2^24 - 1] so both ends can come up.
        var t = (NextUInt32() >> 8) * (1f / ((1 << 24) - 1));
        var value = min + (max - min) * t;
        // Rounding in the multiply may step just past an end.
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    private void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        // The all-zero state is the one state the generator never leaves.
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    /// <summary>Uniform in [0, bound) without modulo bias (Lemire's multiply-and-reject).</summary>
    private uint Bounded(uint bound)
    {
        var product = (ulong)NextUInt32() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
