/*
 * Plays level 4 end to end with two clients: the test starts the servers and both clients, brings
 * them into the uncovered room and hands over to PlayAsync. That method first finds out which
 * client shows which detective's side, then runs the puzzles in a fixed order, because each one
 * leaves behind what the next one uses. What is read on one screen travels in local variables to
 * the clicks made on the other. The static class keeps no state besides its path constants, so
 * progress lives in the running game and a step cannot be run on its own.
 */
using System.Globalization;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Two real clients play the radio room from the lobby's level-4 entry to Cutscene5. Each acts
/// only on what the other client's screen shows, as two players talking would.
/// </summary>
public sealed class Level4FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_get_through_the_radio_room_to_Cutscene5()
    {
        // Disposal runs in reverse order of declaration, so both clients are disposed before the
        // servers they were started against.
        await using var servers = await TestServers.StartAsync();
        // Only the host is given a reached save point; the guest starts without one and gets to
        // Cutscene4 through the lobby start with the host.
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment, new Dictionary<string, string> { ["ReachedSavePoint"] = "Cutscene4" });
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], async () =>
        {
            // The host's device has reached the radio room: its entry point is the lobby's default.
            await Lobby.StartTogether(host, guest, "Cutscene4");
            await Task.WhenAll(StoryFlowTests.SkipThrough(host, "Cutscene4"), StoryFlowTests.SkipThrough(guest, "Cutscene4"));
            await Task.WhenAll(host.WaitScene("Level4"), guest.WaitScene("Level4"));
            // The loaded scene alone is not enough: PlayAsync reads the canvas at once, so both
            // covers must report Shown first.
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

            await Level4Flow.PlayAsync(host, guest);
        });
    }
}

/// <summary>The radio room as two players play it, from both in the uncovered room to both in Cutscene5 with its save point.</summary>
public static class Level4Flow
{
    private const string Tv = "Canvas/Room/VavAzuSide/Television";
    private const string Remote = "Canvas/RemoteCloseUp/Panel/Remote";
    private const string Guide = "Canvas/GuideCloseUp/Panel/Guide";
    private const string Toy = "Canvas/ToyCloseUp/Panel/Toy";
    private const string Note = "Canvas/ToyCloseUp/Panel/NoteRoot/Note";
    private const string Lamps = "Canvas/Room/Receiver/Lamps";
    private const string Bottles = "Canvas/BottlesCloseUp/Panel/Bottles";
    private const string Magnified = "Canvas/TableCloseUp/Panel/Glass/Lens/Magnified";
    private const string Vessel = "Canvas/BenchCloseUp/Panel/Vessel";
    private const string ColourLock = "Canvas/ColourLockCloseUp/Panel/ColourLock";

    public static async Task PlayAsync(GameClient host, GameClient guest)
    {
        // From here on the steps speak of roles; host and guest are used again only for waits that
        // are the same on both.
        var (vavAzu, riru) = await Seats(host, guest);

        await TuneTheSet(vavAzu, riru);
        await PlayTheToy(vavAzu, riru);
        await LightTheBottles(vavAzu, riru);
        // The lock places come from Riru's bench alone, yet both devices need them, since each
        // opens the power box with its own clicks. The two parallel runs only read the dictionary.
        var places = await MixTheColours(vavAzu, riru);
        await Task.WhenAll(OpenThePowerBox(vavAzu, places), OpenThePowerBox(riru, places));

        // The first one down is told that the partner is still at the box, then both go down.
        await vavAzu.Click("Canvas/NextButton/DownButton");
        // Riru must still be in the room to see this note, so the wait comes before her own click
        // on the way down.
        await riru.WaitText("Canvas/Room/PartnerNote", "VavAzu is already down in the basement, waiting for you.", 20000);
        await riru.Click("Canvas/NextButton/DownButton");
        await Task.WhenAll(host.WaitScene("Cutscene5", 20000), guest.WaitScene("Cutscene5", 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        await Task.WhenAll(host.WaitState("savePoint", "Cutscene5", 5000), guest.WaitState("savePoint", "Cutscene5", 5000));
    }

    /// <summary>Each screen shows one detective's side of the room.</summary>
    private static async Task<(GameClient VavAzu, GameClient Riru)> Seats(GameClient host, GameClient guest)
    {
        var hostRoom = await host.Look("Canvas/Room");
        var guestRoom = await guest.Look("Canvas/Room");
        var hostIsVavAzu = hostRoom.Any(s => s.Name == "VavAzuSide");
        // Comparing two booleans for inequality demands that exactly one side is on the host's
        // screen. The next line demands that the guest differs from the host about VavAzuSide, so
        // two clients on the same side fail here and not in some later puzzle.
        Assert.NotEqual(hostIsVavAzu, hostRoom.Any(s => s.Name == "RiruSide"));
        Assert.NotEqual(hostIsVavAzu, guestRoom.Any(s => s.Name == "VavAzuSide"));
        return hostIsVavAzu ? (host, guest) : (guest, host);
    }

    // --- The TV ------------------------------------------------------------------------------

    /// <summary>The picture on VavAzu's set: the channel object standing over the cabinet, or null for a dark set.</summary>
    private static async Task<string?> Picture(GameClient vavAzu)
    {
        var seen = await vavAzu.Look(Tv);
        var cabinet = seen.Single(s => s.Name == "Cabinet");
        // A channel object counts only when it lies within 200 of the cabinet on both axes; one
        // 250 to the side is ignored, so an active channel that is merely parked elsewhere is not
        // taken for the picture.
        return seen.FirstOrDefault(s => s.Name.EndsWith("Channel", StringComparison.Ordinal) && Math.Abs(s.X - cabinet.X) < 200 && Math.Abs(s.Y - cabinet.Y) < 200)?.Sprite;
    }

    /// <summary>
    /// Polls every 200 ms until the set shows something other than darkness or static that the
    /// predicate accepts, so the predicate never sees null. The deadline is checked after each
    /// look, which means a picture found on a late look is still returned.
    /// </summary>
    private static async Task<string> SettledPicture(GameClient vavAzu, Func<string, bool> accept, int timeoutMs = 15000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            var picture = await Picture(vavAzu);
            if (picture is not null && picture != "channel-static" && accept(picture))
            {
                return picture;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the set never showed the picture asked for; it shows {picture ?? "nothing"}");
            }

            await Task.Delay(200);
        }
    }

    private static async Task TuneTheSet(GameClient vavAzu, GameClient riru)
    {
        // The set has to be dark before Power is pressed, otherwise the trophies picture further
        // down would not show that the remote switched it on.
        Assert.Null(await Picture(vavAzu));
        await riru.Click("Canvas/Room/RiruSide/GuideOpener");
        var guide = await riru.Look(Guide);
        // Channel numbers and diagram are both copied out now because the guide is closed next;
        // the diagram is needed again only after the farm channel is found.
        var channels = guide.Where(s => s.Name.StartsWith("Channel", StringComparison.Ordinal)).Select(s => s.Text!).ToList();
        var diagram = guide.Where(s => s.Path.Contains("/Diagram", StringComparison.Ordinal) && s.Name.StartsWith("Piece", StringComparison.Ordinal)).ToList();
        await riru.Click("Canvas/GuideCloseUp/Close");

        await riru.Click("Canvas/Room/RiruSide/RemoteOpener");
        await riru.Click(Remote + "/Power");
        Assert.StartsWith("channel-trophies", await SettledPicture(vavAzu, _ => true), StringComparison.Ordinal);

        // Riru tries the guide's channels one by one until VavAzu sees the farm hour.
        string? farm = null;
        foreach (var channel in channels)
        {
            // The number goes in one key per character: "322" clicks Key3, Key2 and Key2. The
            // teletext must then show the whole number before the picture is judged.
            foreach (var digit in channel)
            {
                await riru.Click(Remote + "/Key" + digit);
            }

            await vavAzu.WaitText(Tv + "/Teletext", "<mspace=1em>" + channel, 5000);

            // The picture follows once the number has left the screen.
            await vavAzu.WaitInactive(Tv + "/Teletext", 5000);
            var picture = await SettledPicture(vavAzu, _ => true);
            // The prefix also accepts a longer name that begins with "channel-zarn". The exact
            // name is demanded only at the end, once the rods stand as drawn.
            if (picture.StartsWith("channel-zarn", StringComparison.Ordinal))
            {
                farm = channel;
                break;
            }
        }

        // If no channel in the guide gave the farm picture, farm is still null and the test stops
        // here.
        Assert.Equal("322", farm);
        await riru.Click("Canvas/RemoteCloseUp/Close");

        // VavAzu stands the rods as Riru reads them off the guide.
        foreach (var rod in new[] { "Triangle", "Circle" })
        {
            for (var k = 1; k <= 3; k++)
            {
                var wanted = diagram.Single(s => s.Path.EndsWith("/Diagram" + rod + "/Piece" + k, StringComparison.Ordinal)).Sprite;
                var piece = $"{Tv}/{rod}Rod/Piece{k}";
                // A piece that already matches the diagram is left alone, and a differing one is
                // clicked once without a second look. The exact picture awaited after the loops is
                // what proves that all six pieces stand right.
                if ((await vavAzu.Look(piece))[0].Sprite != wanted)
                {
                    await vavAzu.Click(piece);
                }
            }
        }

        Assert.Equal("channel-zarn", await SettledPicture(vavAzu, p => p == "channel-zarn"));
    }

    // --- The toy -----------------------------------------------------------------------------

    private static async Task<int> LitLamps(GameClient client, string lamps = Lamps) =>
        (await client.Look(lamps)).Count(s => s.Path != lamps && s.Name.StartsWith("Lamp", StringComparison.Ordinal));

    private static async Task PlayTheToy(GameClient vavAzu, GameClient riru)
    {
        var programme = await vavAzu.Look(Tv + "/ZarnChannel");
        // The order comes from the numbers Animal1 to Animal6, not from positions on the screen.
        // Cutting the prefix turns "toy-key-cat" into "cat", which is also the ending of the toy's
        // key name. This needs the farm programme that TuneTheSet left on the set.
        var animals = Enumerable.Range(1, 6)
            .Select(k => programme.Single(s => s.Name == "Animal" + k.ToString(CultureInfo.InvariantCulture)).Sprite!["toy-key-".Length..])
            .ToList();

        await riru.Click("Canvas/Room/RiruSide/ToyOpener");

        // A wrong first animal buzzes and lights nothing, on both sides.
        var wrong = new[] { "cat", "horse", "sheep", "rooster" }.First(a => a != animals[0]);
        await riru.Click(Toy + "/Key" + wrong);
        // Success means that nothing changes, so there is no state to wait for; the pause gives a
        // wrongly lit lamp time to appear.
        await Task.Delay(500);
        Assert.Equal(0, await LitLamps(vavAzu));

        for (var k = 0; k < animals.Count; k++)
        {
            await riru.Click(Toy + "/Key" + animals[k]);
            var lit = k + 1;
            // The next key waits until both receivers show exactly this many lamps, so presses
            // cannot overtake the answers and a count that falls back ends in a timeout.
            await WaitUntil(async () => await LitLamps(vavAzu) == lit && await LitLamps(riru, Toy + "/Lamps") == lit, $"{lit} lamps on both receivers", 8000);
        }

        await riru.WaitActive(Note, 8000);
    }

    /// <summary>
    /// Tests the condition before the deadline, so it is tried at least once and a late success
    /// still counts.
    /// </summary>
    private static async Task WaitUntil(Func<Task<bool>> condition, string what, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("waited in vain for " + what);
            }

            await Task.Delay(150);
        }
    }

    // --- The flashlight and the bottles ------------------------------------------------------

    private static async Task LightTheBottles(GameClient vavAzu, GameClient riru)
    {
        await riru.Click(Note);
        // The shapes are read after a fixed pause, and Single throws if one of the four is absent
        // from that look.
        await Task.Delay(1200);
        var note = await riru.Look(Note);
        var shapes = Enumerable.Range(1, 4)
            .Select(k => note.Single(s => s.Name == "Shape" + k.ToString(CultureInfo.InvariantCulture)).Sprite!["mark-".Length..])
            .ToList();
        await riru.Click("Canvas/ToyCloseUp/Close");

        // Dark bottles first: their labels cannot be read yet.
        await vavAzu.Click("Canvas/Room/VavAzuSide/BottlesOpener");
        // Seeing no label now gives the later wait for Label0 its meaning: the labels came with
        // the flashlight code.
        Assert.DoesNotContain(await vavAzu.Look(Bottles), s => s.Name.StartsWith("Label", StringComparison.Ordinal));
        await vavAzu.Click("Canvas/BottlesCloseUp/Close");

        await vavAzu.Click("Canvas/Room/VavAzuSide/FlashlightOpener");
        foreach (var shape in shapes)
        {
            // Sprite names start in lower case and key names in upper case, so a shape "star"
            // would press KeyStar.
            var key = char.ToUpperInvariant(shape[0]) + shape[1..];
            await vavAzu.Click("Canvas/FlashlightCloseUp/Panel/Key" + key);
        }

        await vavAzu.Click("Canvas/FlashlightCloseUp/Close");
        await vavAzu.Click("Canvas/Room/VavAzuSide/BottlesOpener");
        // The bottles' close-up is left open on purpose of the next step: MixTheColours reads the
        // labels from it and closes it.
        await vavAzu.WaitActive(Bottles + "/Label0", 3000);
    }

    // --- The bench and the colours -----------------------------------------------------------

    /// <summary>The four mixtures poured; for each lock place, the shape of its piece.</summary>
    private static async Task<Dictionary<int, string>> MixTheColours(GameClient vavAzu, GameClient riru)
    {
        var labels = (await vavAzu.Look(Bottles)).Where(s => s.Name.StartsWith("Label", StringComparison.Ordinal)).Select(s => s.Text!).ToList();
        Assert.Equal(4, labels.Count);
        await vavAzu.Click("Canvas/BottlesCloseUp/Close");

        // Riru reads each number's symbol off the magnified table.
        await riru.Click("Canvas/Room/RiruSide/TableOpener");
        var table = await riru.Look(Magnified);
        string SymbolOf(string number) => table.Single(s => s.Name == "S" + number).Text!;
        await riru.Click("Canvas/TableCloseUp/Close");

        await riru.Click("Canvas/Room/RiruSide/BenchOpener");
        var places = new Dictionary<int, string>();
        foreach (var label in labels)
        {
            // A label such as "3 + 5" yields "3" and "5"; each is looked up in the table copied
            // earlier, and the symbol found there names the beaker to drag.
            foreach (var number in label.Split('+', StringSplitOptions.TrimEntries))
            {
                await riru.Drag("Canvas/BenchCloseUp/Panel/Beakers/Beaker" + SymbolOf(number), Vessel);
                await Task.Delay(450);
            }

            var pattern = (await riru.Look(Vessel + "/Pattern"))[0].Sprite;
            Assert.NotNull(pattern);

            // "pattern-<place>-<shape>": the pips count the place, the shape names the piece.
            var parts = pattern!.Split('-');
            // "pattern-2-star" would store "star" under place 2. A place that turned up twice
            // would overwrite its first entry, leaving fewer than four keys for the check below to
            // reject.
            places[int.Parse(parts[1], CultureInfo.InvariantCulture)] = parts[2];
            await riru.Click(Vessel);
        }

        await riru.Click("Canvas/BenchCloseUp/Close");
        // OpenThePowerBox indexes places 1 to 4 without checking, so this guarantees that all of
        // them are there.
        Assert.Equal([1, 2, 3, 4], places.Keys.Order());
        return places;
    }

    private static async Task OpenThePowerBox(GameClient client, Dictionary<int, string> places)
    {
        await client.Click("Canvas/Room/PowerBox");
        for (var place = 1; place <= 4; place++)
        {
            var slot = ColourLock + "/Place" + place.ToString(CultureInfo.InvariantCulture);
            for (var turns = 0; turns < 4; turns++)
            {
                // Takes the slot's direct child, whose path has exactly one more slash (five
                // against the slot's four), with an underscore in its name; deeper objects are
                // skipped. The part after the underscore is compared with the wanted shape.
                var shown = (await client.Look(slot)).Single(s => s.Path.Count(c => c == '/') == slot.Count(c => c == '/') + 1 && s.Name.Contains('_', StringComparison.Ordinal));
                if (shown.Name.EndsWith("_" + places[place], StringComparison.Ordinal))
                {
                    break;
                }

                await client.Click(slot);
            }
        }

        await client.Click("Canvas/ColourLockCloseUp/Panel/TryButton");
        // Nothing clicks this close-up shut, so its closing after the try is the sign that the
        // four shapes were accepted.
        await client.WaitInactive("Canvas/ColourLockCloseUp", 5000);
        await client.Click("Canvas/Room/PowerBox/OpenButton");
        await client.WaitActive("Canvas/StripesCloseUp", 3000);
        await client.Click("Canvas/StripesCloseUp/Close");
    }
}
