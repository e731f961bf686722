/*
 * Measures how long a room state takes to encode and decode, how many bytes it makes and how much
 * it allocates. Main fills a server state, encodes it once in full, then has Measure time the full
 * and one-field paths. One tracker and one writer serve the encode steps, so order matters: each
 * step resets the writer, and its length is read before the next reset. The exit code is 0 only if
 * the one-field patch fits in 16 bytes.
 */
using System.Diagnostics;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Bench.Codec;

/// <summary>
/// Encode and decode of a full game state and of a one-field patch: time per operation, bytes on the wire
/// (frame body: the frame type byte and what follows, no WebSocket header) and bytes allocated.
/// Run in Release: dotnet run -c Release --project bench/Brellin.Bench.Codec
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The first argument sets the iteration count; text that is no integer gives 200,000. Full
        // encode and in-place decode run a tenth of that (20,000), decode into a fresh tree a
        // twentieth (10,000).
        var iterations = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200_000;
        var server = Populated();
        var tracker = new ChangeTracker(server);
        // Nothing may be pending when patches are measured, or their size would cover more than
        // the one field changed.
        tracker.DiscardChanges();
        var writer = new WireWriter(4096);

        writer.Reset();
        writer.WriteByte((byte)FrameType.FullState);
        tracker.WriteFullState(writer);
        // Taken out as an array because the writer is refilled below while these bytes are decoded
        // again and again. Index 0 is the frame type, which the decoder is not given, hence
        // AsSpan(1).
        var full = writer.ToArray();

        var fullEncode = Measure(iterations / 10, () =>
        {
            writer.Reset();
            writer.WriteByte((byte)FrameType.FullState);
            tracker.WriteFullState(writer);
        });

        var inPlace = new NetworkGameState();
        var fullDecodeInPlace = Measure(iterations / 10, () => new StateDecoder(inPlace).ApplyFullState(full.AsSpan(1)));
        // The new tree is built inside the timed action, so its allocation counts here; the
        // in-place run reuses one tree.
        var fullDecodeFresh = Measure(iterations / 20, () => new StateDecoder(new NetworkGameState()).ApplyFullState(full.AsSpan(1)));

        // Patches are applied to a client that already holds the full state. The handler gives
        // each notice a listener, so that cost is part of the decode time.
        var client = new NetworkGameState();
        var decoder = new StateDecoder(client);
        decoder.ApplyFullState(full.AsSpan(1));
        var heard = 0;
        client.level5.digits.OnChange += _ => heard++;

        var digits = server.level5.digits;
        var patchEncode = Measure(iterations, () =>
        {
            digits.error++;
            writer.Reset();
            writer.WriteByte((byte)FrameType.Patch);
            tracker.WritePatch(writer);
        });
        var patchBytes = writer.Length;

        digits.error++;
        writer.Reset();
        writer.WriteByte((byte)FrameType.Patch);
        tracker.WritePatch(writer);
        var patch = writer.ToArray();
        // Goes up by one and wraps from 255 to 0, so neighbouring applies differ. Writing it to
        // the last byte relies on the patch ending in the one-byte field value.
        byte toggle = 0;
        var patchDecode = Measure(iterations, () =>
        {
            // Alternate the value so every apply is a real change with a notice.
            patch[^1] = toggle++;
            decoder.ApplyPatch(patch.AsSpan(1));
        });

        var textPatch = MeasurePatchBytes(tracker, writer, () => server.players.Values.First().level = "Level2");
        var arrayPatch = MeasurePatchBytes(tracker, writer, () => server.level5.bombCorners.valves[2] = 300);
        var perRoom = PerRoomStateBytes(2000);

        Console.WriteLine("Brellin room codec, NetworkGameState (2 players, every puzzle record filled)");
        Console.WriteLine($"{"operation",-34} {"time/op",12} {"alloc/op",10} {"wire bytes",11}");
        Row("full state encode", fullEncode, full.Length);
        Row("full state decode (fresh tree)", fullDecodeFresh, full.Length);
        Row("full state decode (in place)", fullDecodeInPlace, full.Length);
        Row("one-field patch encode (uint8)", patchEncode, patchBytes);
        Row("one-field patch decode + notice", patchDecode, patch.Length);
        Console.WriteLine($"{"one-field patch (string \"Level2\")",-34} {"",12} {"",10} {textPatch,11}");
        Console.WriteLine($"{"one-item array patch (uint16)",-34} {"",12} {"",10} {arrayPatch,11}");
        Console.WriteLine($"state tree + tracker per room: {perRoom:N0} bytes");
        Console.WriteLine($"target: one-field patch <= 16 bytes: {(patchBytes <= 16 ? "met" : "NOT met")} ({patchBytes})");
        GC.KeepAlive(heard);
        return patchBytes <= 16 ? 0 : 1;
    }

    private static NetworkGameState Populated()
    {
        var s = new NetworkGameState { level = "Level5" };
        foreach (var (id, character) in new[] { ("Ab3dE5fG7", "VavAzu"), ("hI9jK1lM2", "Riru") })
            s.players[id] = new NetworkPlayer { sessionId = id, name = "Player " + character, character = character, level = "Level5", gameVersion = "1.4.2", gamePlatform = "LinuxPlayer", host = character == "VavAzu" };
        var mobile = s.level1.mobile;
        for (var i = 0; i < 9; i++)
        {
            mobile.grid1.Add("c" + i);
            mobile.grid2.Add("d" + i);
        }

        for (var i = 0; i < 8; i++)
            s.level1.welcome.letters.Add(new NetworkLetter { i = (byte)i, letter = ((char)('A' + i)).ToString(), position = (byte)i });
        for (var i = 0; i < 6; i++)
            s.level2.trueFalse.indicators.Add(i % 2 == 0);
        s.level2.asylum.levelLayout = "#####\n#R.V#\n#.B.#\n#####";
        for (var i = 0; i < 3; i++)
            s.level2.asylum.boxes.Add(new NetworkAsylumPosition { x = (byte)i, y = 2 });
        s.level3.gb.sequence.Add("up");
        s.level4.audioToy.sequence.Add("cat");
        s.level4.tv.channel = "322";
        for (var i = 0; i < 4; i++)
        {
            s.level5.bombCorners.corners.Add((ushort)(i * 90));
            s.level5.bombCorners.valves.Add((ushort)(i * 45));
        }

        for (var i = 0; i < 3; i++)
        {
            s.level5.gates.buttons.Add(0);
            s.level5.gates.indexSquare.Add((byte)i);
            s.level5.gates.indexSlant.Add((byte)i);
        }

        s.level5.digits.currentCombination = "0000";
        return s;
    }

    /// <summary>
    /// Applies one change and returns the size of the patch it causes, frame type byte included.
    /// The change must alter the value and nothing else may be pending for the number to describe
    /// that change alone.
    /// </summary>
    private static int MeasurePatchBytes(ChangeTracker tracker, WireWriter writer, Action change)
    {
        change();
        writer.Reset();
        writer.WriteByte((byte)FrameType.Patch);
        tracker.WritePatch(writer);
        return writer.Length;
    }

    private static long PerRoomStateBytes(int rooms)
    {
        // Allocated before the first reading so that the array itself is not counted; it holds the
        // states and trackers so that none is collected before the second reading.
        var keep = new object[rooms];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetTotalMemory(true);
        for (var i = 0; i < rooms; i++)
        {
            var state = Populated();
            keep[i] = (state, new ChangeTracker(state));
        }

        var after = GC.GetTotalMemory(true);
        // Without this the runtime may treat the array as dead after the loop, and the forced
        // collection could free what is being measured.
        GC.KeepAlive(keep);
        return (after - before) / rooms;
    }

    private static (double Nanoseconds, double Allocated) Measure(int iterations, Action action)
    {
        // Untimed runs first, at most 10,000, to keep JIT compilation and first-time buffer growth
        // out of the result. The action's side effects happen here too: 200,000 iterations run it
        // 210,000 times.
        for (var i = 0; i < Math.Min(iterations, 10_000); i++)
            action();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
            action();
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (watch.Elapsed.TotalNanoseconds / iterations, (double)allocated / iterations);
    }

    private static void Row(string name, (double Nanoseconds, double Allocated) m, int bytes) =>
        Console.WriteLine($"{name,-34} {Format(m.Nanoseconds),12} {m.Allocated,8:N0} B {bytes,11}");

    private static string Format(double ns) => ns >= 1000 ? $"{ns / 1000:N2} us" : $"{ns:N0} ns";
}
