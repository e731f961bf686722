/*
 * Feeds damaged, truncated and random bytes to the state, patch, frame and payload decoders and
 * accepts RoomProtocolException as their only way to fail. ValidFullState encodes a small server
 * tree, and Joined loads those bytes into a fresh decoder so that patches have known instance ids
 * to hit. The theories use hand-made frames; the two sampling tests try thousands of altered or
 * random ones. State decoders are built anew for each attempt, so a half-applied frame cannot
 * affect the next.
 */
using Brellin.State;
using CsCheck;

namespace Brellin.Rooms.Tests;

/// <summary>The decoders reject bad input with their own error, in bounded time and memory.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// Pending changes are discarded after the write, so a later WritePatch on the returned tracker
    /// holds only the caller's edits. grid1 gets exactly one item: the patch cases count on index 1
    /// being out of range.
    /// </summary>
    private static byte[] ValidFullState(out NetworkGameState server, out ChangeTracker tracker)
    {
        server = new NetworkGameState { level = "Level1" };
        tracker = new ChangeTracker(server);
        server.players["abc"] = new NetworkPlayer { sessionId = "abc", character = "Riru" };
        server.level1.mobile.grid1.Add("x");
        server.level5.bombCorners.valves.Add(12);
        server.level1.welcome.letters.Add(new NetworkLetter { letter = "A" });
        using var writer = new WireWriter();
        tracker.WriteFullState(writer);
        tracker.DiscardChanges();
        return writer.ToArray();
    }

    private static StateDecoder Joined()
    {
        var decoder = new StateDecoder(new NetworkGameState());
        decoder.ApplyFullState(ValidFullState(out _, out _));
        return decoder;
    }

    private static byte[] Bytes(params int[] values) => values.Select(v => (byte)v).ToArray();

    // Instance ids of the fresh tree above, in encoding order: 0 root, 1 players, 2 level1, 3 mobile, 4 grid1 ...
    public static TheoryData<string, byte[]> BadPatches() => new()
    {
        { "unknown operation", Bytes(9, 0) },
        { "unknown instance id", Bytes(1, 0x8F, 0x4E, 0, 1) },
        { "field of a map", Bytes(1, 1, 0, 1) },
        { "field number out of range", Bytes(1, 3, 40, 1) },
        { "set a ref field", Bytes(1, 0, 2, 0) },
        { "boolean out of range", Bytes(1, 3, 0, 2) },
        { "truncated value", Bytes(1, 3, 1) },
        { "string longer than the frame", Bytes(1, 0, 0, 50, 65, 66) },
        { "absurd string length", Bytes(1, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
        { "varint overflow", Bytes(1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01) },
        { "invalid UTF-8", Bytes(1, 0, 0, 3, 0xC3, 0x28) },
        { "map remove of a missing key", Bytes(3, 1, 2, 65) },
        { "null map key", Bytes(2, 1, 0) },
        { "array index out of range", Bytes(5, 4, 7, 2, 65) },
        { "array remove out of range", Bytes(6, 4, 1) },
        { "array operation on a record", Bytes(4, 3, 2, 65) },
        { "clear of a record", Bytes(7, 0) },
    };

    /// <summary>
    /// In the table above a string's prefix is its byte count plus one, with 0 for null: 2, 65 is
    /// the one-letter key "A", and 50 promises 49 bytes where two follow. Ids are base-128 varints,
    /// low group first, so 0x8F, 0x4E gives 15 + 78 × 128 = 9999. The text argument only labels the
    /// case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPatches))]
    public void A_bad_patch_is_a_protocol_error(string what, byte[] patch)
    {
        var decoder = Joined();
        var e = Assert.Throws<RoomProtocolException>(() => decoder.ApplyPatch(patch));
        Assert.Equal(RoomCodes.ProtocolError, e.Code);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Cuts the frame at each length from 0 to one byte short, then tries it with one spare byte.
    /// Both must fail, so the decoder has to consume a frame exactly.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_full_state_is_a_protocol_error()
    {
        var full = ValidFullState(out _, out _);
        for (var length = 0; length < full.Length; length++)
            Assert.Throws<RoomProtocolException>(() => new StateDecoder(new NetworkGameState()).ApplyFullState(full.AsSpan(0, length)));
        Assert.Throws<RoomProtocolException>(() => new StateDecoder(new NetworkGameState()).ApplyFullState([.. full, 0]));
    }

    [Fact]
    public void A_lying_item_count_is_refused_before_any_allocation()
    {
        // Root id, level null, then players map id 1 with a count of 2^31.
        var full = Bytes(0, 0, 1, 0x80, 0x80, 0x80, 0x80, 0x08);
        Assert.Throws<RoomProtocolException>(() => new StateDecoder(new NetworkGameState()).ApplyFullState(full));
    }

    /// <summary>
    /// The loop hangs 60 children under the root, one per level, which makes 61 TNest records. That
    /// exceeds a depth of 32 and a count of 50, while a depth limit of 200 lets the same bytes
    /// through.
    /// </summary>
    [Fact]
    public void Nesting_and_instance_counts_are_bounded()
    {
        var root = new TNest();
        var tracker = new ChangeTracker(root);
        var node = root;
        for (var i = 0; i < 60; i++)
        {
            var child = new TNest();
            node.kids["k"] = child;
            node = child;
        }

        using var writer = new WireWriter();
        tracker.WriteFullState(writer);
        var deep = writer.ToArray();
        Assert.Throws<RoomProtocolException>(() => new StateDecoder(new TNest(), new DecoderLimits { MaxDepth = 32 }).ApplyFullState(deep));
        Assert.Throws<RoomProtocolException>(() => new StateDecoder(new TNest(), new DecoderLimits { MaxNodes = 50 }).ApplyFullState(deep));
        new StateDecoder(new TNest(), new DecoderLimits { MaxDepth = 200 }).ApplyFullState(deep);
    }

    /// <summary>
    /// The players id sits at index 8, after one byte of root id, one of prefix and six of text.
    /// Asserting that first makes a layout change fail there instead of damaging another byte.
    /// </summary>
    [Fact]
    public void A_duplicate_instance_id_is_refused()
    {
        var full = ValidFullState(out _, out _);
        // Root id, then level "Level1" (prefix and six bytes), then the players map's id: make it the root's.
        Assert.Equal(1, full[8]);
        full[8] = 0;
        Assert.Throws<RoomProtocolException>(() => new StateDecoder(new NetworkGameState()).ApplyFullState(full));
    }

    /// <summary>
    /// A changed frame may still be valid, so finishing without an exception passes too; an
    /// exception of another type fails the sample. The patch holds a field set, a map entry and an
    /// array removal, and fits the tree that Joined rebuilds.
    /// </summary>
    [Fact]
    public void Mutated_frames_fail_only_with_the_protocol_error()
    {
        var full = ValidFullState(out var server, out var tracker);
        server.level1.mobile.errorId = 3;
        server.players["q"] = new NetworkPlayer { name = "q" };
        server.level1.mobile.grid1.RemoveAt(0);
        using var writer = new WireWriter();
        tracker.WritePatch(writer);
        var patch = writer.ToArray();

        // Offsets run to 200 whatever the frame's size, and the modulo folds them into it: in a
        // 30-byte frame, 200 lands on index 20.
        Gen.Select(Gen.Int[0, 1], Gen.Select(Gen.Int[0, 200], Gen.Byte).Array[1, 6]).Sample((which, edits) =>
        {
            // Edits go to a copy, because full and patch serve all samples and CsCheck may run
            // samples in parallel.
            var frame = (which == 0 ? full : patch).ToArray();
            foreach (var (at, value) in edits)
                frame[at % frame.Length] = value;
            try
            {
                if (which == 0)
                    new StateDecoder(new NetworkGameState()).ApplyFullState(frame);
                else
                    Joined().ApplyPatch(frame);
            }
            catch (RoomProtocolException)
            {
            }
        }, iter: 3000);
    }

    [Fact]
    public void Random_bytes_fail_only_with_the_protocol_error()
    {
        Gen.Byte.Array[0, 64].Sample(bytes =>
        {
            Expect(() => PayloadCodec.Decode(bytes));
            Expect(() => Frames.ReadRequest(bytes));
            Expect(() => Frames.ReadMessage(bytes));
            Expect(() => Frames.ReadError(bytes));
            Expect(() => Frames.ReadJoined(bytes));
            Expect(() => Joined().ApplyPatch(bytes));
        }, iter: 3000);

        // Wrapping each decoder separately lets the next one see the same bytes after a rejection;
        // other exceptions reach Sample and fail it.
        static void Expect(Action action)
        {
            try
            {
                action();
            }
            catch (RoomProtocolException)
            {
            }
        }
    }

    /// <summary>
    /// The bytes are MessagePack: 0x81 opens a map of one entry, 0xA1, 0x61 is the key "a", and
    /// 0xDF takes a four-byte count, here 2,147,483,647 entries with none present.
    /// </summary>
    public static TheoryData<string, byte[]> BadPayloads() => new()
    {
        { "not a map", Bytes(0x92, 1, 2) },
        { "integer key", Bytes(0x81, 1, 2) },
        { "duplicate key", Bytes(0x82, 0xA1, 0x61, 1, 0xA1, 0x61, 2) },
        { "truncated", Bytes(0x82, 0xA1, 0x61) },
        { "trailing bytes", Bytes(0x80, 0x80) },
        { "binary value", Bytes(0x81, 0xA1, 0x61, 0xC4, 1, 0) },
        { "absurd map header", Bytes(0xDF, 0x7F, 0xFF, 0xFF, 0xFF) },
        { "nested too deep", Bytes(0x81, 0xA1, 0x61, 0x91, 0x91, 0x91, 0x91, 0x91, 1) },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_payload_is_a_protocol_error(string what, byte[] payload)
    {
        Assert.Throws<RoomProtocolException>(() => PayloadCodec.Decode(payload));
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Bounds are inclusive: 3 passes for 0 to 3 and fails for 0 to 2. The value 5,000,000,000 is
    /// past int's maximum of 2,147,483,647 and must throw rather than wrap.
    /// </summary>
    [Fact]
    public void Payload_accessors_check_types_and_ranges()
    {
        var payload = Payload.From(new Dictionary<string, object?> { ["button"] = 3, ["dir"] = "left", ["pressed"] = true, ["serverId"] = null, ["big"] = 5_000_000_000L });
        Assert.Equal(3, payload.GetInt("button", 0, 3));
        Assert.Throws<PayloadException>(() => payload.GetInt("button", 0, 2));
        Assert.Throws<PayloadException>(() => payload.GetString("button"));
        Assert.Throws<PayloadException>(() => payload.GetInt("big"));
        Assert.Throws<PayloadException>(() => payload.GetBool("dir"));
        Assert.Throws<PayloadException>(() => payload.GetInt("missing"));
        Assert.Equal("left", payload.GetOneOf("dir", AsylumSlice.Directions.ToArray()));
        Assert.Throws<PayloadException>(() => payload.GetOneOf("dir", "up", "down"));
        Assert.Null(payload.GetOptionalInt("serverId"));
        Assert.True(payload.IsNull("serverId"));
        Assert.True(payload.GetBool("pressed"));
    }
}
