using System.Text;

namespace Brellin.Rooms;

/// <summary>
/// Short ASCII texts read off the wire, kept in a fixed table so the same message type, field name or
/// value read again costs no new string. The table never grows: a slot holds the last text that hashed
/// to it, so texts that collide (or a peer sending ever new ones) only cost the string they cost anyway.
/// Safe from any thread: a slot holds an immutable string and is compared in full before it is used.
/// </summary>
internal static class StringCache
{
    public const int MaxBytes = 64;
    private const int Slots = 2048;
    private static readonly string?[] s_slots = new string?[Slots];

    /// <summary>The text of <paramref name="utf8"/>, from the table when it is short ASCII; null when it is not.</summary>
    public static string? TryGet(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || !Ascii.IsValid(utf8))
            return null;
        var slot = (int)(Hash(utf8) & (Slots - 1));
        var cached = Volatile.Read(ref s_slots[slot]);
        if (cached is not null && cached.Length == utf8.Length && Ascii.Equals(utf8, cached))
            return cached;
        var text = Encoding.ASCII.GetString(utf8);
        Volatile.Write(ref s_slots[slot], text);
        return text;
    }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        // FNV-1a: short texts, a fixed table; a hostile peer gains nothing from collisions.
        var hash = 2166136261u;
        foreach (var b in bytes)
            hash = (hash ^ b) * 16777619u;
        return hash ^ (hash >> 15);
    }
}
