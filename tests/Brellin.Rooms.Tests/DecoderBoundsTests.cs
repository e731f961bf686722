using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>Crafted frames cost the client's decoder work and memory in proportion to their size, not more.</summary>
public sealed class DecoderBoundsTests
{
    private const int MiB = 1024 * 1024;

    // Instance ids of a fresh game state: 0 root, 1 players, 2 level1, 3 mobile, 4 grid1 (strings).
    private static readonly byte[] s_appendEmpty = [4, 4, 0];
    private static readonly byte[] s_removeFirst = [6, 4, 0];

    private static StateDecoder Joined()
    {
        var server = new NetworkGameState();
        var tracker = new ChangeTracker(server);
        using var writer = new WireWriter();
        tracker.WriteFullState(writer);
        var decoder = new StateDecoder(new NetworkGameState());
        decoder.ApplyFullState(writer.ToArray());
        return decoder;
    }

    private static byte[] Repeat(byte[] op, int times) => [.. Enumerable.Range(0, times).SelectMany(_ => op)];

    public static TheoryData<string, bool, byte[], string> Frames() => new()
    {
        // Appends, then removals at the head: each removal moves every item behind it.
        { "head removals of a long array", false, [.. Repeat(s_appendEmpty, 60_000), .. Repeat(s_removeFirst, (MiB / 3) - 60_000)], "too much work" },
        { "appends of primitives without end", false, Repeat(s_appendEmpty, 4 * MiB / 3), "more than" },
        // Root id, level "", then the players map (id 1) claiming as many entries as there are bytes left.
        { "a map count as large as the frame", true, [0, 0, 1, 0xFE, 0xFF, 0x3F, .. new byte[MiB]], "more than" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_costly_frame_is_refused_with_little_memory_taken(string what, bool fullState, byte[] frame, string reason)
    {
        var decoder = Joined();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<RoomProtocolException>(() =>
        {
            if (fullState)
                decoder.ApplyFullState(frame);
            else
                decoder.ApplyPatch(frame);
        });
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.True(allocated < 16L * frame.Length + (8 * MiB), $"{what}: {allocated / MiB} MiB allocated for a frame of {frame.Length / 1024} KiB");
    }

    [Fact]
    public void A_patch_within_the_bounds_still_applies_whole()
    {
        var decoder = Joined();
        var state = (NetworkGameState)decoder.Root;
        decoder.ApplyPatch([.. Repeat(s_appendEmpty, 1000), .. Repeat(s_removeFirst, 999)]);
        Assert.Single(state.level1.mobile.grid1);
    }
}
