/*
 * Keeps a server tree and a client tree side by side in memory: _tracker records edits to _server,
 * _writer holds their encoding and _decoder applies it to _client. The constructor sends one full
 * state so that both ends agree on instance ids before a patch refers to them. A typical test then
 * binds client handlers, edits the server and calls Flush, which delivers the edits as one patch.
 */
using Brellin.State;

namespace Brellin.Rooms.Tests;

public sealed class NoticeTests
{
    private readonly NetworkGameState _server = new();
    private readonly ChangeTracker _tracker;
    private readonly NetworkGameState _client = new();
    private readonly StateDecoder _decoder;
    private readonly WireWriter _writer = new();

    public NoticeTests()
    {
        _tracker = new ChangeTracker(_server);
        _decoder = new StateDecoder(_client);
        // Two entries are needed so that a test can later change index 1.
        _server.level5.bombCorners.valves.Add(0);
        _server.level5.bombCorners.valves.Add(0);
        FullState();
    }

    /// <summary>
    /// The discard must follow the write: the snapshot already holds the pending edits, and the
    /// next patch would send them again.
    /// </summary>
    private void FullState()
    {
        _writer.Reset();
        _tracker.WriteFullState(_writer);
        _tracker.DiscardChanges();
        _decoder.ApplyFullState(_writer.WrittenSpan);
    }

    /// <summary>
    /// Returns the size including the frame type byte, which ApplyPatch does not take and is
    /// therefore sliced off. WritePatch must report something to send, so a call without a server
    /// edit fails.
    /// </summary>
    private int Flush()
    {
        _writer.Reset();
        _writer.WriteByte((byte)FrameType.Patch);
        Assert.True(_tracker.WritePatch(_writer));
        _decoder.ApplyPatch(_writer.WrittenSpan[1..]);
        return _writer.Length;
    }

    [Fact]
    public void A_fresh_state_holds_every_child_and_false_zero_null()
    {
        var state = new NetworkGameState();
        Assert.False(state.level5.digits.solved);
        Assert.Empty(state.players);
        Assert.NotNull(state.level2.asylum.riru);
        Assert.Empty(state.level1.welcome.letters);
        Assert.Null(state.level);
        Assert.Equal(0, state.level1.mobile.errorId);
        Assert.Null(new MatchmakerLobbyState().allocation.status);
    }

    /// <summary>
    /// The two errorId++ steps give one entry, errorId=2, merged into the record's first notice
    /// although they came after the player was added. Array steps are not merged: cat's add and
    /// removal are both told, even though the array ends up empty.
    /// </summary>
    [Fact]
    public void Notices_come_after_the_whole_patch_in_the_servers_order()
    {
        var seen = new List<string>();
        var toy = _client.level4.audioToy;
        // The decoder catches handler exceptions, so a failed assertion in here shows up as a
        // missing toy entry in the final list.
        toy.OnChange += changes =>
        {
            // The whole patch is applied before the first notice.
            Assert.Empty(toy.sequence);
            seen.Add("toy:" + string.Join(",", changes.Select(c => $"{c.Field}={c.Value}")));
        };
        toy.sequence.OnAdd += (i, v) => seen.Add($"seq+{i}:{v}");
        toy.sequence.OnRemove += (i, v) => seen.Add($"seq-{i}:{v}");
        _client.players.OnAdd += (k, p) => seen.Add($"player+{k}:{p.character}");
        _client.level5.bombCorners.valves.OnChange += (i, v) => seen.Add($"valve{i}={v}");

        var server = _server.level4.audioToy;
        server.lastPressedButton = "cat";
        server.sequence.Add("cat");
        _server.players["s1"] = new NetworkPlayer { sessionId = "s1", character = "Riru" };
        server.errorId++;
        server.errorId++;
        _server.level5.bombCorners.valves[1] = 300;
        server.sequence.RemoveAt(0);
        Flush();

        Assert.Equal(
            ["toy:lastPressedButton=cat,errorId=2", "seq+0:cat", "player+s1:Riru", "valve1=300", "seq-0:cat"],
            seen);
    }

    /// <summary>
    /// Setting a key again in the same patch is told as an add and then a change. Removals carry
    /// the removed value, and Clear is told from the last index down.
    /// </summary>
    [Fact]
    public void Map_and_array_notices_carry_keys_indices_and_values()
    {
        var seen = new List<string>();
        _client.players.OnAdd += (k, _) => seen.Add("add " + k);
        _client.players.OnChange += (k, p) => seen.Add($"change {k} {p.name}");
        _client.players.OnRemove += (k, p) => seen.Add($"remove {k} {p.name}");
        _client.level1.mobile.grid1.OnAdd += (i, v) => seen.Add($"grid+{i}={v}");
        _client.level1.mobile.grid1.OnChange += (i, v) => seen.Add($"grid{i}={v}");
        _client.level1.mobile.grid1.OnRemove += (i, v) => seen.Add($"grid-{i}={v}");

        _server.players["a"] = new NetworkPlayer { name = "one" };
        _server.players["a"] = new NetworkPlayer { name = "two" };
        _server.level1.mobile.grid1.Add("x");
        _server.level1.mobile.grid1.Add("y");
        _server.level1.mobile.grid1[1] = "z";
        Flush();
        _server.players.Remove("a");
        _server.level1.mobile.grid1.Clear();
        Flush();

        Assert.Equal(["add a", "change a two", "grid+0=x", "grid+1=y", "grid1=z", "remove a two", "grid-1=z", "grid-0=x"], seen);
    }

    /// <summary>
    /// The client's objects are refilled, not replaced, so references and handlers taken earlier
    /// keep working. The new player raises no OnAdd; the final count of 1 comes from the patch
    /// alone.
    /// </summary>
    [Fact]
    public void A_full_state_fills_in_place_without_field_notices()
    {
        var mobile = _client.level1.mobile;
        var players = _client.players;
        var fieldNotices = 0;
        mobile.OnChange += _ => fieldNotices++;
        players.OnAdd += (_, _) => fieldNotices++;

        _server.level1.mobile.errorId = 5;
        _server.players["p"] = new NetworkPlayer { sessionId = "p" };
        _tracker.DiscardChanges();
        FullState();

        Assert.Equal(0, fieldNotices);
        Assert.Same(mobile, _client.level1.mobile);
        Assert.Same(players, _client.players);
        Assert.Equal(5, _client.level1.mobile.errorId);

        // Handlers bound before the full state still hear the next patch.
        _server.level1.mobile.errorId = 6;
        Flush();
        Assert.Equal(1, fieldNotices);
    }

    /// <summary>
    /// The exception goes to HandlerFailed once and does not escape Flush; gb, changed later in the
    /// same patch, still gets its notice.
    /// </summary>
    [Fact]
    public void A_throwing_handler_does_not_stop_the_others()
    {
        var failures = new List<Exception>();
        _decoder.HandlerFailed += failures.Add;
        var heard = false;
        _client.level1.mobile.OnChange += _ => throw new InvalidOperationException("game bug");
        _client.level3.gb.OnChange += _ => heard = true;
        _server.level1.mobile.solved = true;
        _server.level3.gb.solved = true;
        Flush();
        Assert.True(heard);
        Assert.Single(failures);
    }

    [Fact]
    public void A_one_field_patch_is_at_most_16_bytes_on_the_wire()
    {
        _server.level5.digits.error++;
        Assert.True(Flush() <= 16);
        _server.level1.mobile.grid1.Add("cell");
        Assert.True(Flush() <= 16);
    }

    /// <summary>
    /// A record has one place in the tree, so the second assignment throws even though key "b" is
    /// free.
    /// </summary>
    [Fact]
    public void A_record_in_the_tree_cannot_be_added_twice()
    {
        var player = new NetworkPlayer();
        _server.players["a"] = player;
        Assert.Throws<InvalidOperationException>(() => _server.players["b"] = player);
    }
}
