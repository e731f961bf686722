/*
 * Gives the loopback tests a two-seat room whose handlers each provoke one behaviour: state
 * changes, large state, slow turns, echoes and failures. OnCreate reads the create options, seeds
 * the state and registers the handlers; OnJoin adds the player entry that the level handler later
 * looks up by session id, and OnLeave removes it.
 */
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>A small game-like room over the real game state, for loopback tests.</summary>
public sealed class TestGameRoom : ServerRoom<NetworkGameState>
{
    /// <summary>
    /// Counts the "Slow" handlers now running in this room; above one means that two turns overlap.
    /// </summary>
    private int _inside;

    /// <summary>Set when two turns of one room ever overlapped.</summary>
    public static volatile bool Overlapped;

    protected override Task OnCreate(Payload options)
    {
        // An id is claimed only if the creator asked for one, and an id that cannot be set fails
        // the create.
        if (options.GetOptionalString("roomId") is { } id && !TrySetRoomId(id))
            throw new RoomException(RoomCodes.RoomIdTaken, "taken");
        // Lets a test make the create fail with a code of its own, distinct from the 4298 used on
        // join.
        if (options.TryGetBool("refuse", out var refuse) && refuse)
            throw new RoomException(4299, "refused on create");
        MaxClients = 2;
        // The button handler assigns grid1[0], so the array needs an entry before the first press.
        State.level1.mobile.grid1.Add("a");
        State.level1.mobile.grid1.Add("b");
        OnMessage("MobileButtonPressedLevel1Command", (client, payload) =>
        {
            var button = payload.GetOneOf(PayloadFields.Button, "1", "2", "3");
            var mobile = State.level1.mobile;
            mobile.currentPress++;
            mobile.grid1[0] = button;
            mobile.errorId++;
            Broadcast(MobileSlice.ErrorNotice);
        });
        OnMessage("MovedToLevelPlayerCommand", (client, payload) =>
        {
            State.players[client.SessionId].level = payload.GetString(PayloadFields.Level, 64);
        });
        OnMessage("ToggleTrueFalseLevel2Command", (client, payload) =>
        {
            var index = payload.GetInt(PayloadFields.Button, 0, 7);
            var on = payload.GetBool(PayloadFields.State);
            var indicators = State.level2.trueFalse.indicators;
            // Pads with false up to the index: for button 3 on an empty array four entries are
            // added, then the last one is set.
            while (indicators.Count <= index)
                indicators.Add(false);
            indicators[index] = on;
        });
        OnMessage("Grow", (client, payload) =>
        {
            var grid = State.level1.mobile.grid2;
            // Cleared first, so each call leaves 20 strings of 1000 characters, 20,000 in all,
            // instead of adding to the last batch.
            grid.Clear();
            for (var i = 0; i < 20; i++)
                grid.Add(new string('x', 1000));
            State.level1.mobile.currentPress++;
        });
        OnMessage("Slow", async (client, payload) =>
        {
            // The await below leaves the turn unfinished for a while, giving a second one the
            // chance to enter and be counted.
            if (Interlocked.Increment(ref _inside) > 1)
                Overlapped = true;
            await Task.Delay(1);
            // The channel serves as a counter: text that is no number counts as 0, so the first
            // call gives "1" and "4" becomes "5".
            State.level4.tv.channel = ((int.TryParse(State.level4.tv.channel, out var n) ? n : 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Interlocked.Decrement(ref _inside);
        });
        OnMessage("Echo", (client, payload) => client.Send("Echoed", payload));
        OnMessage("Throw", (client, payload) => throw new InvalidOperationException("boom"));
        OnMessage("WhoAmI", (client, payload) => client.Send("YouAre", new Dictionary<string, object?> { ["address"] = client.RemoteAddress?.ToString() }));
        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        // Checked before the player is added, so a refused join leaves no entry in the state.
        if (options.TryGetBool("refuse", out var refuse) && refuse)
            throw new RoomException(4298, "refused on join");
        var player = new NetworkPlayer
        {
            sessionId = client.SessionId,
            character = options.GetOptionalString(RoomOptions.Character) ?? WireTexts.VavAzu,
        };
        State.players[client.SessionId] = player;
        return Task.CompletedTask;
    }

    protected override Task OnLeave(ClientSession client, bool consented)
    {
        State.players.Remove(client.SessionId);
        return Task.CompletedTask;
    }
}
