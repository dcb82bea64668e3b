using System.Buffers;
using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// A block of bytes outside the managed heap, for the launch's large one-off buffers: a block of the texels' size
/// on the managed heap makes the collector run a full collection while the window opens. Freed on dispose; any
/// use after that throws.
/// </summary>
internal sealed unsafe class NativeBytes : MemoryManager<byte>
{
    private byte* _data;

    public NativeBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public int Length { get; }

    public override Span<byte> GetSpan() => new(Data, Length);

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, Length);
        return new MemoryHandle(Data + elementIndex);
    }

    public override void Unpin()
    {
    }

    private byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(NativeBytes));

    protected override void Dispose(bool disposing)
    {
        var data = _data;
        _data = null;
        if (data != null)
            NativeMemory.Free(data);
    }
}
