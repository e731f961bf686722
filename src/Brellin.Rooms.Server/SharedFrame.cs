using System.Buffers;

namespace Brellin.Rooms.Server;

/// <summary>
/// An encoded frame shared by every connection it goes to: encoded once, the same bytes sent to each.
/// Its pooled array returns when the last send is done, and the frame itself goes back to a small pool
/// for the next one; a holder uses it only between its <see cref="AddRef"/> and its <see cref="Release"/>.
/// </summary>
internal sealed class SharedFrame
{
    private static readonly SharedFrame?[] s_free = new SharedFrame?[256];
    private byte[]? _buffer;
    private int _refs;

    private SharedFrame()
    {
    }

    public int Length { get; private set; }

    public ReadOnlyMemory<byte> Memory => (_buffer ?? throw new InvalidOperationException("the frame was released")).AsMemory(0, Length);

    public static SharedFrame Copy(ReadOnlySpan<byte> bytes)
    {
        var frame = TakeFree() ?? new SharedFrame();
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length));
        bytes.CopyTo(buffer);
        frame._buffer = buffer;
        frame.Length = bytes.Length;
        Volatile.Write(ref frame._refs, 1);
        return frame;
    }

    public void AddRef() => Interlocked.Increment(ref _refs);

    public void Release()
    {
        var refs = Interlocked.Decrement(ref _refs);
        if (refs > 0)
            return;
        if (refs < 0)
            throw new InvalidOperationException("a frame was released more often than it was taken");
        var buffer = _buffer;
        _buffer = null;
        Length = 0;
        if (buffer is not null)
            ArrayPool<byte>.Shared.Return(buffer);
        GiveBack(this);
    }

    private static SharedFrame? TakeFree()
    {
        var free = s_free;
        for (var i = 0; i < free.Length; i++)
        {
            if (Volatile.Read(ref free[i]) is { } frame && Interlocked.CompareExchange(ref free[i], null, frame) == frame)
                return frame;
        }

        return null;
    }

    private static void GiveBack(SharedFrame frame)
    {
        var free = s_free;
        for (var i = 0; i < free.Length; i++)
        {
            if (Volatile.Read(ref free[i]) is null && Interlocked.CompareExchange(ref free[i], frame, null) is null)
                return;
        }
    }
}
