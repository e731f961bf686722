/*
 * Holds message payloads as maps from name to value, and converts them to and from MessagePack.
 * Outgoing values go through PayloadCodec.Write, which accepts the usual .NET primitives, maps and
 * lists; incoming bytes go through Decode, which narrows them to the few types Payload promises.
 * Payload.From runs both in turn, so a payload built locally looks like one that was received. The
 * typed accessors then check name, type and range. The decoder bounds entries, depth and string
 * length, and shares boxed values and cached strings to save allocations.
 */
using System.Buffers;
using System.Collections;
using MessagePack;

namespace Brellin.Rooms;

/// <summary>A payload field that is missing or of the wrong type or range.</summary>
public sealed class PayloadException : RoomException
{
    /// <summary>
    /// Carries RoomCodes.InvalidPayload (4401), so code that catches RoomException can tell a bad
    /// field from a malformed frame, which has ProtocolError (4003).
    /// </summary>
    public PayloadException(string message)
        : base(RoomCodes.InvalidPayload, message)
    {
    }

    public PayloadException()
        : this("invalid payload")
    {
    }

    public PayloadException(string message, Exception inner)
        : base(RoomCodes.InvalidPayload, message, inner)
    {
    }
}

/// <summary>
/// A message payload or a set of options: a map from field name to value. Values are null, bool, long,
/// double, string, a list (<see cref="IReadOnlyList{T}"/> of object) or a nested <see cref="Payload"/>.
/// The typed accessors validate and throw <see cref="PayloadException"/>.
/// </summary>
public sealed class Payload : IReadOnlyDictionary<string, object?>
{
    /// <summary>
    /// One shared instance, returned for null, empty and nil input. Its entries must not be written
    /// to, or they would show up in every payload that came from such input.
    /// </summary>
    public static readonly Payload Empty = new(new Dictionary<string, object?>(0, StringComparer.Ordinal));

    private readonly Dictionary<string, object?> _values;

    private Payload(Dictionary<string, object?> values)
    {
        _values = values;
    }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public IEnumerable<object?> Values => _values.Values;

    /// <summary>
    /// Throws KeyNotFoundException for a missing name, not PayloadException; use the typed
    /// accessors for fields a peer sent.
    /// </summary>
    public object? this[string key] => _values[key];

    /// <summary>Build a payload from plain values (ints, bools, strings, null...), normalised as the wire would.</summary>
    public static Payload From(IEnumerable<KeyValuePair<string, object?>>? values)
    {
        // Null gives the shared empty payload and a Payload comes back as the same instance;
        // anything else is encoded and decoded, so int 5 becomes long 5 and a float becomes a
        // double. A value that cannot be encoded throws ArgumentException, while 65 fields pass
        // the encoder and throw RoomProtocolException in the decoder.
        if (values is null)
            return Empty;
        if (values is Payload p)
            return p;
        var bytes = PayloadCodec.Encode(values);
        return PayloadCodec.Decode(bytes);
    }

    /// <summary>
    /// Takes over the dictionary without copying it, so the caller must not change it afterwards.
    /// </summary>
    internal static Payload Wrap(Dictionary<string, object?> values) => new(values);

    /// <summary>An empty payload for a reader to decode into again and again (see <see cref="PayloadCodec.Decode(ReadOnlyMemory{byte}, Payload?)"/>).</summary>
    internal static Payload CreateReusable() => new(new Dictionary<string, object?>(4, StringComparer.Ordinal));

    /// <summary>
    /// The live dictionary, not a copy: PayloadCodec clears and refills it when a payload is
    /// reused.
    /// </summary>
    internal Dictionary<string, object?> Entries => _values;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => _values.TryGetValue(key, out value);

    /// <summary>
    /// True only for a field that is present with a null value; an absent field gives false.
    /// </summary>
    public bool IsNull(string name) => _values.TryGetValue(name, out var v) && v is null;

    /// <summary>
    /// The limit counts UTF-16 characters and is inclusive: with the default, 256 pass and 257
    /// throw.
    /// </summary>
    public string GetString(string name, int maxLength = 256)
    {
        if (!TryGetString(name, out var value))
            throw new PayloadException($"\"{name}\" must be a string");
        if (value.Length > maxLength)
            throw new PayloadException($"\"{name}\" is longer than {maxLength}");
        return value;
    }

    /// <summary>
    /// False covers an absent field, a null and a value of another type alike; the out value is
    /// then an empty string, not null.
    /// </summary>
    public bool TryGetString(string name, out string value)
    {
        if (_values.TryGetValue(name, out var v) && v is string s)
        {
            value = s;
            return true;
        }

        value = "";
        return false;
    }

    /// <summary>A string field that may be absent or null.</summary>
    public string? GetOptionalString(string name, int maxLength = 256)
    {
        if (!_values.TryGetValue(name, out var v) || v is null)
            return null;
        // Only absence and null count as optional: a number, or a string that is too long, still
        // throws.
        return v is string s && s.Length <= maxLength ? s : throw new PayloadException($"\"{name}\" must be a string of at most {maxLength}");
    }

    /// <summary>A string field that must be one of <paramref name="allowed"/>.</summary>
    public string GetOneOf(string name, params string[] allowed)
    {
        ArgumentNullException.ThrowIfNull(allowed);
        var value = GetString(name);
        // The comparison is exact, including case, and the value has passed GetString first, so
        // its limit of 256 characters applies as well.
        return Array.IndexOf(allowed, value) >= 0 ? value : throw new PayloadException($"\"{name}\" must be one of {string.Join(", ", allowed)}");
    }

    public int GetInt(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGetInt(name, out var value))
            throw new PayloadException($"\"{name}\" must be an integer");
        // Both bounds are inclusive: with 1 and 6, the values 1 and 6 pass, 0 and 7 throw.
        if (value < min || value > max)
            throw new PayloadException($"\"{name}\" must lie in {min}..{max}");
        return value;
    }

    public bool TryGetInt(string name, out int value)
    {
        // The decoder stores integers as long, so the range is tested before the cast; 3000000000
        // gives false instead of a wrapped number. A double such as 5.0 is not taken as an
        // integer.
        if (_values.TryGetValue(name, out var v) && v is long l && l is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>An integer field that may be absent or null.</summary>
    public int? GetOptionalInt(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(name, out var v) || v is null)
            return null;
        // A value that is present gets the full check, so a wrong type or range throws and does
        // not turn into null.
        return GetInt(name, min, max);
    }

    public bool GetBool(string name) => TryGetBool(name, out var value) ? value : throw new PayloadException($"\"{name}\" must be a boolean");

    public bool TryGetBool(string name, out bool value)
    {
        if (_values.TryGetValue(name, out var v) && v is bool b)
        {
            value = b;
            return true;
        }

        value = false;
        return false;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _values.GetEnumerator();

    /// <summary>
    /// Nested payloads print in full, but a list shows only its type name, because arrays have no
    /// text form of their own.
    /// </summary>
    public override string ToString() => "{" + string.Join(", ", _values.Select(kv => $"{kv.Key}: {kv.Value ?? "null"}")) + "}";
}

/// <summary>MessagePack encoding of payloads, with bounds on what a peer may send.</summary>
public static class PayloadCodec
{
    /// <summary>
    /// Bounds the fields of each map and the items of each list, not the total over a nested
    /// payload.
    /// </summary>
    public const int MaxEntries = 64;
    public const int MaxDepth = 4;
    public const int MaxStringLength = 4096;

    /// <summary>
    /// Null gives an empty array, while an empty map gives its one-byte header; Decode reads both
    /// as a payload without fields.
    /// </summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        Write(buffer, payload);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Write a payload; nothing at all for a null payload.</summary>
    public static void Write(IBufferWriter<byte> output, IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        if (payload is null)
            return;
        var writer = new MessagePackWriter(output);
        WriteMap(ref writer, payload, 0);
        // MessagePackWriter buffers what it writes; without the flush the last bytes would never
        // reach the output.
        writer.Flush();
    }

    private static void WriteMap(ref MessagePackWriter writer, IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        // The header needs the count before the entries, so a lazy sequence is listed first; this
        // also keeps it from being enumerated twice.
        var entries = map as ICollection<KeyValuePair<string, object?>> ?? map.ToList();
        writer.WriteMapHeader(entries.Count);
        foreach (var (key, value) in entries)
        {
            writer.Write(key);
            WriteValue(ref writer, value, depth + 1);
        }
    }

    private static void WriteValue(ref MessagePackWriter writer, object? value, int depth)
    {
        // The root map is depth 0 and its values depth 1. Three maps with content nested below the
        // root still fit; a fourth may only be empty, since its values would be at depth 5.
        // ReadValue counts the same way.
        if (depth > MaxDepth)
            throw new ArgumentException("payload nested too deep");
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case bool b: writer.Write(b); break;
            case string s: writer.Write(s); break;
            case byte n: writer.Write(n); break;
            case sbyte n: writer.Write(n); break;
            case short n: writer.Write(n); break;
            case ushort n: writer.Write(n); break;
            case int n: writer.Write(n); break;
            case uint n: writer.Write(n); break;
            case long n: writer.Write(n); break;
            case float f: writer.Write(f); break;
            case double d: writer.Write(d); break;
            // Would end in the default case anyway; the case of its own tells the caller what to
            // send instead.
            case Enum e: throw new ArgumentException($"send enums as their wire text, not {e.GetType().Name}");
            // Has to come before the list case, because a map is enumerable too. Only maps with
            // object values match: a Dictionary of string to int falls through to the list case,
            // where its first entry is refused.
            case IEnumerable<KeyValuePair<string, object?>> map: WriteMap(ref writer, map, depth); break;
            case IEnumerable list when value is not string:
                var items = list.Cast<object?>().ToList();
                writer.WriteArrayHeader(items.Count);
                foreach (var item in items)
                    WriteValue(ref writer, item, depth + 1);
                break;
            // Types without a case of their own end here, among them ulong and decimal.
            default: throw new ArgumentException($"{value.GetType().Name} cannot travel in a payload");
        }
    }

    // Boxes of the values that travel most, made once: a decoded integer or boolean costs no allocation.
    private const int SmallestCached = -128;
    private const int LargestCached = 1023;
    /// <summary>
    /// The box for n sits at index n + 128: -128 is at 0, 5 at 133 and 1023 at 1151.
    /// </summary>
    private static readonly object[] s_integers = MakeIntegerBoxes();
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    /// <summary>Read a payload; empty input is the empty payload. Throws only <see cref="RoomProtocolException"/>.</summary>
    public static Payload Decode(ReadOnlyMemory<byte> data) => Decode(data, null);

    /// <summary>
    /// Read a payload into <paramref name="reuse"/> (emptied first) when it is given and the payload is not
    /// empty, so a reader that owns one decodes without allocating; empty input is the empty payload.
    /// </summary>
    internal static Payload Decode(ReadOnlyMemory<byte> data, Payload? reuse)
    {
        // Empty input, like a nil below, returns the shared empty payload and leaves the reused
        // one as it was, so callers must use the return value and not the instance they passed in.
        if (data.IsEmpty)
            return Payload.Empty;
        try
        {
            var reader = new MessagePackReader(data);
            if (reader.NextMessagePackType == MessagePackType.Nil)
            {
                reader.ReadNil();
                return reader.End ? Payload.Empty : throw new RoomProtocolException("trailing bytes after payload");
            }

            var map = ReadMap(ref reader, 0, reuse);
            return reader.End ? map : throw new RoomProtocolException("trailing bytes after payload");
        }
        catch (RoomProtocolException)
        {
            // Rethrown as it is, so that its specific message is not replaced by the general one
            // below.
            throw;
        }
#pragma warning disable CA1031 // The reader's own exceptions all mean a malformed payload.
        catch (Exception e)
#pragma warning restore CA1031
        {
            throw new RoomProtocolException("malformed payload", e);
        }
    }

    private static Payload ReadMap(ref MessagePackReader reader, int depth, Payload? reuse = null)
    {
        if (reader.NextMessagePackType != MessagePackType.Map)
            throw new RoomProtocolException("payload must be a map");
        var count = reader.ReadMapHeader();
        // Checked before the dictionary is made, so a large count in the header cannot ask for a
        // large allocation.
        if (count > MaxEntries)
            throw new RoomProtocolException("payload has too many fields");
        if (reuse is not null)
        {
            // The earlier content is lost here, so nobody may still hold the reused payload from
            // the last decode. If reading fails later, it is left partly filled. Nested maps are
            // created anew each time.
            reuse.Entries.Clear();
            ReadEntries(ref reader, depth, count, reuse.Entries);
            return reuse;
        }

        var values = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        ReadEntries(ref reader, depth, count, values);
        return Payload.Wrap(values);
    }

    private static void ReadEntries(ref MessagePackReader reader, int depth, int count, Dictionary<string, object?> values)
    {
        for (var i = 0; i < count; i++)
        {
            if (reader.NextMessagePackType != MessagePackType.String)
                throw new RoomProtocolException("payload field names must be strings");
            var key = ReadString(ref reader);
            // The value is read before the name is tested, and a second field of the same name is
            // an error, so neither the first nor the last one silently wins.
            if (!values.TryAdd(key, ReadValue(ref reader, depth + 1)))
                throw new RoomProtocolException("duplicate payload field");
        }
    }

    private static string ReadString(ref MessagePackReader reader)
    {
        // The reader is a struct, so this copy marks the position. TryReadStringSpan moves past
        // the string when it succeeds; on a cache miss the reader is set back to read the same
        // string again.
        var copy = reader;
        if (reader.TryReadStringSpan(out var bytes) && StringCache.TryGet(bytes) is { } cached)
            return cached;
        reader = copy;
        var s = reader.ReadString() ?? throw new RoomProtocolException("null string");
        return s.Length <= MaxStringLength ? s : throw new RoomProtocolException("payload string too long");
    }

    private static object? ReadValue(ref MessagePackReader reader, int depth)
    {
        if (depth > MaxDepth)
            throw new RoomProtocolException("payload nested too deep");
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean() ? s_true : s_false;
            case MessagePackType.Integer:
                // An unsigned value above long.MaxValue overflows here, and Decode reports it as a
                // malformed payload.
                var n = reader.ReadInt64();
                return n is >= SmallestCached and <= LargestCached ? s_integers[n - SmallestCached] : n;
            case MessagePackType.Float:
                // Accepts 32-bit floats as well and widens them, so callers only meet double.
                return reader.ReadDouble();
            case MessagePackType.String:
                return ReadString(ref reader);
            case MessagePackType.Map:
                return ReadMap(ref reader, depth);
            case MessagePackType.Array:
                var count = reader.ReadArrayHeader();
                if (count > MaxEntries)
                    throw new RoomProtocolException("payload list too long");
                var items = new object?[count];
                for (var i = 0; i < count; i++)
                    items[i] = ReadValue(ref reader, depth + 1);
                return items;
            // Binary data, extensions and other types the payload has no value for are refused.
            default:
                throw new RoomProtocolException($"unsupported payload value {reader.NextMessagePackType}");
        }
    }

    private static object[] MakeIntegerBoxes()
    {
        var boxes = new object[LargestCached - SmallestCached + 1];
        // The cast to long matters: a boxed int would fail the "is long" test in TryGetInt.
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = (long)(i + SmallestCached);
        return boxes;
    }
}
