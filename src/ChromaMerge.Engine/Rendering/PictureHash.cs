using System.Numerics;
using System.Runtime.CompilerServices;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// A 64-bit hash built up from the values that decide a picture, in order. Floats count by their bits, so
/// the smallest move changes it; objects count by identity.
/// </summary>
public struct PictureHash
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;
    private const ulong Prime3 = 0x165667B19E3779F9UL;

    private ulong _h;

    public void Add(ulong value)
    {
        _h ^= BitOperations.RotateLeft(value * Prime2, 31) * Prime1;
        _h = BitOperations.RotateLeft(_h, 27) * Prime1 + Prime3;
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 value) => Add(((ulong)BitConverter.SingleToUInt32Bits(value.X) << 32) | BitConverter.SingleToUInt32Bits(value.Y));

    public void Add(Color value)
    {
        Add(new Vector2(value.R, value.G));
        Add(new Vector2(value.B, value.A));
    }

    public void Add(Color? value)
    {
        Add(value.HasValue);
        if (value is { } c)
            Add(c);
    }

    public void Add(in Matrix3x2 m)
    {
        Add(new Vector2(m.M11, m.M12));
        Add(new Vector2(m.M21, m.M22));
        Add(new Vector2(m.M31, m.M32));
    }

    /// <summary>The text's characters (not the reference: an equal new string draws the same).</summary>
    public void Add(string? value) => Add(value is null ? 0 : string.GetHashCode(value, StringComparison.Ordinal) ^ (value.Length << 20));

    /// <summary>Which object, not what it holds.</summary>
    public void AddIdentity(object? value) => Add(value is null ? 0UL : (uint)RuntimeHelpers.GetHashCode(value) | (1UL << 40));

    /// <summary>Which texture, and what it holds now: its uploaded pixels or its last render.</summary>
    public void Add(Texture? texture)
    {
        AddIdentity(texture);
        if (texture is null)
            return;
        Add(((long)texture.PixelVersion << 32) | (uint)(texture.RenderTarget?.RenderCount ?? 0));
        Add(texture.IsReleased);
    }

    public readonly ulong Value
    {
        get
        {
            var h = _h;
            h ^= h >> 33;
            h *= Prime2;
            h ^= h >> 29;
            h *= Prime3;
            h ^= h >> 32;
            return h;
        }
    }
}
