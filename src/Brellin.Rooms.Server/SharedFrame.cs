using System.Buffers;

namespace Brellin.Rooms.Server;

/// <summary>An encoded frame shared by every connection it goes to; its pooled array returns when the last send is done.</summary>
internal sealed class SharedFrame
{
    private byte[]? _buffer;
    private int _refs;

    private SharedFrame(byte[] buffer, int length)
    {
        _buffer = buffer;
        Length = length;
        _refs = 1;
    }

    public int Length { get; }

    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, Length);

    public static SharedFrame Copy(ReadOnlySpan<byte> bytes)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytes.Length));
        bytes.CopyTo(buffer);
        return new SharedFrame(buffer, bytes.Length);
    }

    public void AddRef() => Interlocked.Increment(ref _refs);

    public void Release()
    {
        if (Interlocked.Decrement(ref _refs) != 0)
            return;
        var buffer = Interlocked.Exchange(ref _buffer, null);
        if (buffer is not null)
            ArrayPool<byte>.Shared.Return(buffer);
    }
}
