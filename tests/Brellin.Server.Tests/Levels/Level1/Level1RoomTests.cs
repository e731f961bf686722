/*
 * Plays one exchange on level 1's phone through a real server and two clients. The guest sends
 * four malformed payloads, then the host sends a well-formed press that the rules judge wrong.
 * Polling both clients' states and the guest's error codes shows which messages got through.
 */
using System.Collections.Concurrent;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests.Level1;

/// <summary>Level 1's rules behind a real game room: both players see every judged press; malformed payloads never reach the rules.</summary>
public sealed class Level1RoomTests : GameRoomTest
{

    [Fact]
    public async Task A_press_by_the_reader_reaches_both_players_as_an_error_and_bad_payloads_are_refused()
    {
        // The creator takes VavAzu, who reads in the first round, so a press from this client
        // counts as an error whatever the key.
        var host = await new RoomClient(_server.Endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, "LVL1AA"), (RoomOptions.Character, "VavAzu")));
        var guest = await new RoomClient(_server.Endpoint, null).JoinByIdAsync<NetworkGameState>("LVL1AA",
            Options((RoomOptions.Character, "Riru")));
        var errors = new ConcurrentQueue<int>();
        guest.OnError += (code, _) => errors.Enqueue(code);
        await Eventually(() => guest.State.level1.mobile.grid1.Count == 9, "the dealt phone");

        // The four payloads fail in different ways: a number where text is due, a wrong field
        // name, a surplus field, and a text of 500 characters.
        await guest.Send("MobileButtonPressedLevel1Command", Options(("button", 5L)));
        await guest.Send("MobileButtonPressedLevel1Command", Options(("key", "5")));
        await guest.Send("MobileButtonPressedLevel1Command", Options(("button", "5"), ("extra", true)));
        await guest.Send("WelcomeMoveLetterLevel1Command", Options(("direction", new string('l', 500))));
        await host.Send("MobileButtonPressedLevel1Command", Options(("button", "5")));

        await Eventually(() => guest.State.level1.mobile.errorId == 1 && host.State.level1.mobile.errorId == 1, "the reader's press judged wrong on both sides");
        await Eventually(() => errors.Count(c => c == RoomCodes.InvalidPayload) == 4, "four refused payloads");
        // The guest is the presser in this round, so a payload that reached the rules could have
        // moved these values.
        Assert.Equal(0, guest.State.level1.mobile.successId);
        Assert.Equal(0, guest.State.level1.mobile.stageProgress);
    }
}
