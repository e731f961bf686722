/*
 * Appends wire primitives to a rented array, in the encoding WireReader decodes. The write methods
 * call Ensure, which may swap the array for a larger one, then fill from _length and move it on. A
 * span or memory obtained earlier must therefore not be used after a further write, Trim or
 * Dispose, since its array may be back in the pool. Nothing is locked, so one thread at a time.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Brellin.Rooms;

/// <summary>A growable byte buffer on pooled arrays; reuse it with <see cref="Reset"/>.</summary>
public sealed class WireWriter : IDisposable, IBufferWriter<byte>
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256)
    {
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, capacity));
    }

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);

    public void Reset() => _length = 0;

    /// <summary>Give the array back to the pool if it grew past <paramref name="keep"/> bytes, so an idle owner holds little.</summary>
    public void Trim(int keep = 1024)
    {
        // Judged by the array's capacity, not by what is written. Past the limit the content goes
        // with the array, so send or copy it first.
        if (_buffer.Length <= keep)
            return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Min(keep, 256));
        _length = 0;
    }

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteVarUInt(uint value)
    {
        // Five bytes hold any uint, so the loop needs no further checks.
        Ensure(5);
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits: 300 writes AC, then 02.
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[_length++] = (byte)value;
    }

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), value);
        _length += 2;
    }

    /// <summary>Length-prefixed UTF-8: the prefix is byte length + 1, and 0 stands for null.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteVarUInt(0);
            return;
        }

        // Counted first because the prefix precedes the text: "abc" writes 04 61 62 63.
        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count + 1);
        Ensure(count);
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    public void Advance(int count) => _length += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        // Even a hint of 0 must yield a non-empty buffer.
        Ensure(Math.Max(sizeHint, 16));
        return _buffer.AsMemory(_length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(Math.Max(sizeHint, 16));
        return _buffer.AsSpan(_length);
    }

    public void Dispose()
    {
        // Swapping in an empty array first keeps a second Dispose from returning the same array
        // twice.
        var buffer = _buffer;
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length)
            return;
        // Doubling keeps repeated small writes cheap; a large one gets its full need, so 250 +
        // 1000 in a 256-byte array asks for 1250.
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + more));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        if (_buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
