/*
 * Runs a small room server for each test and checks how the local player's detective follows the
 * character text in the room state. CharacterRoom stores whatever text a join or a SetCharacter
 * message carries, so a test dictates the server side exactly. Each test goes through Join, which
 * prepares the player and records its changes before entering the room. The tests then set
 * NetworkManager's static room state and raise its connect and disconnect events by hand, and the
 * host must already be started because Join reads its endpoint.
 */
using Brellin.Engine.Core;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Game.Tests.Story;

/// <summary>A game room that seats a player with whatever character text the join asked for, and changes it on request.</summary>
public sealed class CharacterRoom : ServerRoom<NetworkGameState>
{
    protected override Task OnCreate(Payload options)
    {
        MaxClients = 2;
        // Writes into the NetworkPlayer that OnJoin stored instead of replacing it, so clients see
        // a field change on an object they have already bound to.
        OnMessage("SetCharacter", (client, payload) => State.players[client.SessionId].character = payload.GetString("character", 32));
        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        State.players[client.SessionId] = new NetworkPlayer
        {
            sessionId = client.SessionId,
            character = options.GetOptionalString(RoomOptions.Character),
        };
        return Task.CompletedTask;
    }
}

public sealed class DetectiveTests : IAsyncLifetime
{
    private readonly RoomHost _host = new();

    public async Task InitializeAsync()
    {
        _host.Define<CharacterRoom>("characters");
        await _host.StartAsync();
    }

    public async Task DisposeAsync() => await _host.StopAsync();

    /// <summary>The main menu's player, then a room joined with <paramref name="character"/> (null: none given).</summary>
    private (Player Player, List<Detective> Changes, Room<NetworkGameState> Room) Join(GameHarness h, string? character, Detective before)
    {
        Engine.Scenes.SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var player = Player.localPlayer!;
        // Set before the subscription below, so that this assignment is not counted as a change.
        player.detective = before;
        var changes = new List<Detective>();
        player.OnDetectiveChange += () => changes.Add(player.detective);

        var options = new Dictionary<string, object?>();
        // A null leaves the key out altogether. That is a different case from an empty text, which
        // is sent and read as Riru.
        if (character != null)
        {
            options[RoomOptions.Character] = character;
        }

        var room = h.Await(new RoomClient(_host.Endpoint).CreateAsync<NetworkGameState>("characters", options), "the room");
        // Both are set before the connect event is raised, so its listeners find the joined room.
        NetworkManager.Room = room;
        NetworkManager.IsInRoom = true;
        NetworkManager.RaiseConnect();
        return (player, changes, room);
    }

    /// <summary>
    /// Each row starts from the detective it does not expect, so a reading that did nothing would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("VavAzu", Detective.Riru, Detective.VavAzu)]
    [InlineData("Riru", Detective.VavAzu, Detective.Riru)]
    [InlineData("", Detective.VavAzu, Detective.Riru)]
    [InlineData("vavazu", Detective.VavAzu, Detective.Riru)]
    [InlineData("Sherlock", Detective.VavAzu, Detective.Riru)]
    public void Only_the_exact_text_VavAzu_gives_VavAzu_and_every_reading_is_announced(string character, Detective before, Detective expected)
    {
        using var h = new GameHarness();
        var (player, changes, _) = Join(h, character, before);

        Assert.Equal(expected, player.detective);
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void A_player_without_a_character_leaves_the_detective_alone_and_announces_nothing()
    {
        using var h = new GameHarness();
        var (player, changes, _) = Join(h, null, Detective.Riru);

        Assert.Equal(Detective.Riru, player.detective);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_character_changed_in_place_is_followed_and_a_reconnection_binds_once()
    {
        using var h = new GameHarness();
        var (player, changes, room) = Join(h, "VavAzu", Detective.VavAzu);

        // A reconnection raises the connect event again on the same state.
        NetworkManager.RaiseDisconnect();
        NetworkManager.RaiseConnect();
        // Connecting announces the detective too; those entries are dropped so that the list holds
        // only what the message causes.
        changes.Clear();

        h.Await(room.Send("SetCharacter", new Dictionary<string, object?> { ["character"] = "Riru" }), "the change");
        h.RunUntil(() => player.detective == Detective.Riru, "the detective to follow");
        // Gives a second binding time to show itself: two live handlers would leave Riru in the
        // list twice.
        h.Settle(100);
        Assert.Equal([Detective.Riru], changes);

        // Out of the room, nothing follows any more.
        NetworkManager.RaiseDisconnect();
        changes.Clear();
        // Only the disconnect event was raised, so the room still takes the message and its state
        // still changes; the player must ignore it.
        h.Await(room.Send("SetCharacter", new Dictionary<string, object?> { ["character"] = "VavAzu" }), "the change");
        h.Settle(200);
        Assert.Empty(changes);
        Assert.Equal(Detective.Riru, player.detective);
    }
}
