/*
 * Property tests for state synchronisation: a random script changes a server tree, the changes are
 * encoded, and a client tree must end up with equal content. ChangeTracker writes either a full
 * state or a patch into a reused WireWriter, and a StateDecoder applies those bytes to the client.
 * One test checks patches of varying length, the other checks that a full state can also refresh a
 * tree already in use. Apply turns each random tuple into one operation, so a failing script can
 * be replayed exactly.
 */
using CsCheck;

namespace Brellin.Rooms.Tests;

/// <summary>Random trees and random change sequences: the client ends with exactly the server's state.</summary>
public sealed class CodecPropertyTests
{
    /// <summary>
    /// Kinds 0 to 16 have their own cases in Apply and 17 takes the default. A patch ends after
    /// about one operation in five. B goes beyond the ushort range on purpose of coverage: 70000
    /// cast to ushort wraps to 4464.
    /// </summary>
    private static readonly Gen<(int Kind, int A, int B, bool EndPatch)> s_op =
        Gen.Select(Gen.Int[0, 17], Gen.Int[0, 1000], Gen.Int[0, 70000], Gen.Int[0, 4]).Select((k, a, b, e) => (k, a, b, e == 0));

    /// <summary>
    /// Scripts may be empty, which covers a client that receives nothing after its full state.
    /// </summary>
    private static readonly Gen<(int Kind, int A, int B, bool EndPatch)[]> s_script = s_op.Array[0, 120];

    [Fact]
    public void Patches_bring_the_client_to_the_server_state()
    {
        s_script.Sample(script =>
        {
            var server = new TRoot();
            var tracker = new ChangeTracker(server);
            var client = new TRoot();
            var decoder = new StateDecoder(client);
            using var writer = new WireWriter();
            decoder.ApplyFullState(Full(tracker, writer));
            // The full state already contains everything so far. Changes left pending would be
            // sent again in the first patch.
            tracker.DiscardChanges();
            foreach (var op in script)
            {
                Apply(server, op.Kind, op.A, op.B);
                // Without an end mark the changes pile up, so one patch may hold several
                // operations on the same record or list.
                if (!op.EndPatch)
                    continue;
                Flush(tracker, decoder, writer);
                Assert.True(client.ContentEquals(server), "client differs after a patch");
            }

            // Sends what came after the last end mark. If nothing did, Flush applies no patch and
            // the comparison still has to hold.
            Flush(tracker, decoder, writer);
            Assert.True(client.ContentEquals(server), "client differs at the end");
        }, iter: 400);
    }

    [Fact]
    public void A_full_state_fills_a_fresh_tree_and_an_old_tree_in_place()
    {
        Gen.Select(s_script, s_script).Sample((before, after) =>
        {
            var server = new TRoot();
            var tracker = new ChangeTracker(server);
            foreach (var op in before)
                Apply(server, op.Kind, op.A, op.B);
            // Drops the pending changes of the first script, since the client receives their
            // result through the full state only.
            tracker.DiscardChanges();
            using var writer = new WireWriter();

            var client = new TRoot();
            var decoder = new StateDecoder(client);
            decoder.ApplyFullState(Full(tracker, writer));
            Assert.True(client.ContentEquals(server));
            // Keeps the nested instances so that the second full state can be shown to update them
            // in place; code holding a reference to them would otherwise watch a stale object.
            var leaf = client.leaf;
            var items = client.items;

            foreach (var op in after)
                Apply(server, op.Kind, op.A, op.B);
            tracker.DiscardChanges();
            // A reconnection: the old tree takes the new full state in place.
            var again = new StateDecoder(client);
            // The new decoder knows nothing of what the first one had seen, so the full state must
            // give it all it needs to address the old tree. Later patches have to go through this
            // decoder.
            again.ApplyFullState(Full(tracker, writer));
            Assert.True(client.ContentEquals(server));
            Assert.Same(leaf, client.leaf);
            Assert.Same(items, client.items);

            // And patches keep working after it.
            foreach (var op in before)
                Apply(server, op.Kind, op.A, op.B);
            // Replays the first script on the changed tree and sends it as one large patch.
            Flush(tracker, again, writer);
            Assert.True(client.ContentEquals(server));
        }, iter: 200);
    }

    /// <summary>
    /// Resets the shared writer first, so bytes of an earlier message cannot lead the new one, and
    /// returns an array of its own that outlasts the next reset.
    /// </summary>
    private static byte[] Full(ChangeTracker tracker, WireWriter writer)
    {
        writer.Reset();
        tracker.WriteFullState(writer);
        return writer.ToArray();
    }

    private static void Flush(ChangeTracker tracker, StateDecoder decoder, WireWriter writer)
    {
        writer.Reset();
        // A false result means there is nothing to send, and the client is left alone. The span is
        // used up before the writer is reset again.
        if (tracker.WritePatch(writer))
            decoder.ApplyPatch(writer.WrittenSpan);
    }

    /// <summary>
    /// Only six keys exist, so scripts often hit the same entry: 1, 7 and 13 all give "k1".
    /// </summary>
    private static string Key(int a) => "k" + (a % 6);

    /// <summary>
    /// Derives all fields from b, so equal input gives equal content. For b = 35, s is null, tags
    /// are "t0" and null, child.x is 35 &gt;&gt; 3 = 4, and child.nums holds 35.
    /// </summary>
    private static TItem NewItem(int b)
    {
        var item = new TItem { n = (byte)b, w = (ushort)b, s = b % 7 == 0 ? null : "s" + b, b = b % 2 == 0 };
        for (var i = 0; i < b % 3; i++)
            item.tags.Add(i % 2 == 0 ? "t" + i : null!);
        item.child.x = (byte)(b >> 3);
        if (b % 5 == 0)
            item.child.nums.Add((ushort)b);
        return item;
    }

    /// <summary>
    /// Picks from the map's records followed by the list's, wrapping a around the total. Returns
    /// null when both are empty, and the caller then skips the operation.
    /// </summary>
    private static TItem? AnyItem(TRoot root, int a)
    {
        var all = root.items.Values.Concat(root.list).ToList();
        return all.Count == 0 ? null : all[a % all.Count];
    }

    /// <summary>One random change; covers every operation, nested changes and moving a record between collections.</summary>
    internal static void Apply(TRoot root, int kind, int a, int b)
    {
        // Operations that index a list first check that it has items, because a remainder by zero
        // would throw. On an empty list they do nothing.
        switch (kind)
        {
            case 0: root.name = a % 5 == 0 ? null : "n" + a; break;
            case 1: root.count = (byte)a; break;
            case 2: root.items[Key(a)] = NewItem(b); break;
            case 3: root.items.Remove(Key(a)); break;
            case 4: root.list.Add(NewItem(b)); break;
            case 5:
                if (root.list.Count > 0)
                    root.list[a % root.list.Count] = NewItem(b);
                break;
            case 6:
                if (root.list.Count > 0)
                    root.list.RemoveAt(a % root.list.Count);
                break;
            case 7:
                // Clears the list or the map for remainders 0 and 1; for 2 and 3 nothing changes.
                if (a % 4 == 0)
                    root.list.Clear();
                else if (a % 4 == 1)
                    root.items.Clear();
                break;
            case 8 or 9:
                if (AnyItem(root, a) is { } item)
                {
                    // The low three bits of b choose the change, and b >> 3 supplies a value that
                    // does not depend on that choice.
                    switch (b % 8)
                    {
                        case 0: item.n = (byte)(b >> 3); break;
                        case 1: item.s = "x" + (b >> 3); break;
                        case 2: item.tags.Add("g" + b); break;
                        case 3: if (item.tags.Count > 0) item.tags[b % item.tags.Count] = "h" + b; break;
                        case 4: if (item.tags.Count > 0) item.tags.RemoveAt(b % item.tags.Count); break;
                        case 5: item.child.x = (byte)b; break;
                        case 6: item.child.flags.Add(b % 3 == 0); break;
                        default: item.w = (ushort)b; item.b = !item.b; break;
                    }
                }

                break;
            case 10:
                if (root.items.TryGetValue(Key(a), out var moving))
                {
                    // The same instance leaves the map before it enters the list, so it is never
                    // in both, and both steps can fall into one patch.
                    root.items.Remove(Key(a));
                    root.list.Add(moving);
                }

                break;
            case 11:
                if (root.list.Count > 0)
                {
                    var index = a % root.list.Count;
                    var back = root.list[index];
                    root.list.RemoveAt(index);
                    // The record that holds the target key is removed first, so the moved one is
                    // added under a free key instead of replacing an entry.
                    root.items.Remove(Key(b));
                    root.items[Key(b)] = back;
                }

                break;
            case 12:
                root.bytes.Add((byte)b);
                break;
            case 13:
                if (root.bytes.Count > 0)
                {
                    if (b % 2 == 0)
                        root.bytes[a % root.bytes.Count] = (byte)b;
                    else
                        root.bytes.RemoveAt(a % root.bytes.Count);
                }

                break;
            case 14:
                if (b % 3 == 0)
                    root.dict.Remove(Key(a));
                else
                    root.dict[Key(a)] = b % 4 == 0 ? null! : "v" + b;
                break;
            case 15:
                root.leaf.flags.Add(b % 2 == 0);
                if (root.leaf.flags.Count > 3)
                    root.leaf.flags[a % root.leaf.flags.Count] = b % 3 == 0;
                break;
            case 16:
                root.leaf.nums.Add((ushort)b);
                // Clearing right after the add lets a patch contain an item that no longer exists
                // when it is written.
                if (a % 3 == 0)
                    root.leaf.nums.Clear();
                break;
            default:
                // Change a record that was just added in the same patch.
                var fresh = NewItem(b);
                // All later changes touch a record the client has not seen yet, so the patch must
                // deliver it with these changes included, exactly once.
                root.list.Add(fresh);
                fresh.n = (byte)a;
                fresh.tags.Add("late");
                fresh.child.nums.Add(7);
                break;
        }
    }
}
