/*
 * Decodes one frame from front to back over a borrowed span, with a single cursor that the methods
 * share. ReadByte feeds the varint, and the varint feeds ints, counts and string prefixes, so a
 * truncated frame surfaces from whichever read runs out of bytes. Fields must be read in the order
 * they were written, ending with ExpectEnd, or with ReadRest to take the tail. Pass the reader by
 * ref: a copy moves only its own cursor.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brellin.Rooms;

/// <summary>Reads the wire primitives; every fault is a <see cref="RoomProtocolException"/>.</summary>
public ref struct WireReader
{
    /// <summary>Longest string accepted, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 64 * 1024;

    /// <summary>
    /// Throws on malformed bytes; Encoding.UTF8 would quietly put U+FFFD in their place and the
    /// catch in ReadString would never run.
    /// </summary>
    private static readonly UTF8Encoding s_strict = new(false, true);
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    public readonly bool AtEnd => _position >= _data.Length;

    public byte ReadByte()
    {
        if (_position >= _data.Length)
            throw new RoomProtocolException("truncated frame");
        return _data[_position++];
    }

    /// <summary>
    /// Seven bits a byte, lowest group first, high bit set while more follow: AC 02 gives 0x2C + (2
    /// &lt;&lt; 7) = 300.
    /// </summary>
    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte can only fill bits 28 to 31; more than 0x0F would overflow the uint
            // or announce a sixth byte.
            if (shift == 28 && b > 0x0F)
                throw new RoomProtocolException("varint out of range");
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return result;
        }

        throw new RoomProtocolException("varint out of range");
    }

    /// <summary>A non-negative int no larger than <paramref name="max"/>.</summary>
    public int ReadVarInt(int max = int.MaxValue)
    {
        // Compared as unsigned, so a value above int.MaxValue is refused instead of turning
        // negative in the cast.
        var value = ReadVarUInt();
        if (value > (uint)max)
            throw new RoomProtocolException($"value {value} out of range (at most {max})");
        return (int)value;
    }

    /// <summary>An item count: every item takes at least one byte, so a count beyond the rest of the frame is a lie.</summary>
    public int ReadCount() => ReadVarInt(Remaining);

    public bool ReadBool()
    {
        var b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new RoomProtocolException($"boolean out of range: {b}"),
        };
    }

    public ushort ReadUInt16()
    {
        if (Remaining < 2)
            throw new RoomProtocolException("truncated frame");
        var value = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_position, 2));
        _position += 2;
        return value;
    }

    public string? ReadString()
    {
        var prefix = ReadVarUInt();
        if (prefix == 0)
            return null;
        // Prefix 1 is the empty string and prefix 6 means five bytes; zero has already returned,
        // so this cannot wrap.
        var count = prefix - 1;
        if (count > MaxStringBytes)
            throw new RoomProtocolException($"string of {count} bytes is too long");
        if (count > (uint)Remaining)
            throw new RoomProtocolException("truncated frame");
        string text;
        try
        {
            text = s_strict.GetString(_data.Slice(_position, (int)count));
        }
        catch (DecoderFallbackException e)
        {
            throw new RoomProtocolException("string is not UTF-8", e);
        }

        _position += (int)count;
        return text;
    }

    /// <summary>As <see cref="ReadString"/>, but a short ASCII text comes from <see cref="StringCache"/> and costs nothing when seen before.</summary>
    internal string? ReadCachedString()
    {
        var start = _position;
        var prefix = ReadVarUInt();
        // Null, long and truncated strings rewind to the prefix, so ReadString alone decides their
        // result or error.
        if (prefix == 0 || prefix - 1 > StringCache.MaxBytes || prefix - 1 > (uint)Remaining)
        {
            _position = start;
            return ReadString();
        }

        var bytes = _data.Slice(_position, (int)(prefix - 1));
        if (StringCache.TryGet(bytes) is not { } text)
        {
            // Not ASCII: decode it again from the prefix as strict UTF-8.
            _position = start;
            return ReadString();
        }

        _position += bytes.Length;
        return text;
    }

    public string ReadKey()
    {
        var key = ReadString() ?? throw new RoomProtocolException("null map key");
        // Counts UTF-16 chars of the decoded text, not its bytes on the wire.
        if (key.Length > MapSchema<string>.MaxKeyLength)
            throw new RoomProtocolException("map key too long");
        return key;
    }

    public ReadOnlySpan<byte> ReadRest()
    {
        // A view of the caller's memory, not a copy.
        var rest = _data[_position..];
        _position = _data.Length;
        return rest;
    }

    public readonly void ExpectEnd()
    {
        if (_position != _data.Length)
            throw new RoomProtocolException("trailing bytes after frame");
    }
}
