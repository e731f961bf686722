using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>A small game-like room over the real game state, for loopback tests.</summary>
public sealed class TestGameRoom : ServerRoom<NetworkGameState>
{
    public static readonly List<string> Events = [];

    protected override Task OnCreate(Payload options)
    {
        if (options.GetOptionalString("roomId") is { } id && !TrySetRoomId(id))
            throw new RoomException(RoomCodes.RoomIdTaken, "taken");
        if (options.TryGetBool("refuse", out var refuse) && refuse)
            throw new RoomException(4299, "refused on create");
        MaxClients = 2;
        State.level1.mobile.grid1.Add("a");
        State.level1.mobile.grid1.Add("b");
        OnMessage(Messages.MobileButtonPressedLevel1Command, (client, payload) =>
        {
            var button = payload.GetOneOf(PayloadFields.Button, "1", "2", "3");
            var mobile = State.level1.mobile;
            mobile.currentPress++;
            mobile.grid1[0] = button;
            mobile.errorId++;
            Broadcast(Messages.Level1MobileError);
        });
        OnMessage(Messages.MovedToLevelPlayerCommand, (client, payload) =>
        {
            State.players[client.SessionId].level = payload.GetString(PayloadFields.Level, 64);
        });
        OnMessage(Messages.ToggleTrueFalseLevel2Command, (client, payload) =>
        {
            var index = payload.GetInt(PayloadFields.Button, 0, 7);
            var on = payload.GetBool(PayloadFields.State);
            var indicators = State.level2.trueFalse.indicators;
            while (indicators.Count <= index)
                indicators.Add(false);
            indicators[index] = on;
        });
        OnMessage("Echo", (client, payload) => client.Send("Echoed", payload));
        OnMessage("Throw", (client, payload) => throw new InvalidOperationException("boom"));
        OnMessage("WhoAmI", (client, payload) => client.Send("YouAre", new Dictionary<string, object?> { ["address"] = client.RemoteAddress?.ToString() }));
        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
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
