using System.Globalization;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// The basement as two players play it, in steps the whole-story test reuses: each device opens
/// its own case; Riru assembles the jigsaw and reads out the emblems' order, VavAzu spreads the
/// badges and reads out each emblem's digit; one of them sets the lock. Each acts only on what
/// the other client's screen shows.
/// </summary>
public static class Level5Flow
{
    public const string Room = "Canvas/Room";

    /// <summary>The bomb's case, the level's way on.</summary>
    public const string Case = "Canvas/NextButton";
    public const string Slider = "Canvas/SliderCloseUp/Panel/Blocks";
    public const string Jigsaw = "Canvas/JigsawCloseUp/Panel";
    public const string Badges = "Canvas/BadgesCloseUp/Panel";
    public const string Bomb = "Canvas/BombCloseUp/Panel";

    /// <summary>The case's slider opens in these clicks, the latch bar last.</summary>
    public static readonly int[] SliderOpening = [1, 2, 7, 2, 0];

    private static string Wheel(int i) => Bomb + "/Wheels/Wheel" + i.ToString(CultureInfo.InvariantCulture);

    private static string Shown(char c) => "<mspace=2.75em>" + c + "</mspace>";

    /// <summary>From the basement's uncovered room to the bomb's lock open on both devices; returns who plays whom.</summary>
    public static async Task<(GameClient VavAzu, GameClient Riru)> ThroughTheLockAsync(GameClient host, GameClient guest)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(guest);
        var (vavAzu, riru) = await Seats(host, guest);
        await Task.WhenAll(OpenTheCase(vavAzu), OpenTheCase(riru));
        var order = await AssembleTheJigsaw(riru);
        var digits = await ReadTheBadges(vavAzu);
        var number = string.Concat(order.Select(e => digits[e]));
        await SetTheLock(vavAzu, riru, number);
        return (vavAzu, riru);
    }

    /// <summary>Each screen shows one detective's side of the room: Riru's the jigsaw, VavAzu's the badges.</summary>
    public static async Task<(GameClient VavAzu, GameClient Riru)> Seats(GameClient host, GameClient guest)
    {
        var hostRoom = await host.Look(Room);
        var guestRoom = await guest.Look(Room);
        var hostIsVavAzu = hostRoom.Any(s => s.Name == "VavAzuSide");
        Assert.NotEqual(hostIsVavAzu, hostRoom.Any(s => s.Name == "RiruSide"));
        Assert.NotEqual(hostIsVavAzu, guestRoom.Any(s => s.Name == "VavAzuSide"));
        return hostIsVavAzu ? (host, guest) : (guest, host);
    }

    /// <summary>The case's slider, on this device alone: a block that moves slides as far as it goes.</summary>
    public static async Task OpenTheCase(GameClient client)
    {
        await client.Click(Case + "/ClosedCase");
        foreach (var block in SliderOpening)
        {
            var path = Slider + "/Block" + block.ToString(CultureInfo.InvariantCulture);
            var before = (await client.Look(path))[0];
            await client.Click(path);
            await Task.Delay(700);
            var after = (await client.Look(path))[0];
            Assert.True(before.X != after.X || before.Y != after.Y, $"{client.Name}: block {block} did not move");
        }

        // The close-up closes by itself and the case opens on the bomb.
        await client.WaitInactive("Canvas/SliderCloseUp", 5000);
        await client.WaitActive(Case + "/OpenCase/Bomb", 5000);
    }

    /// <summary>Riru puts every piece where it fits, topmost loose piece first; the whole picture gives the emblems left to right.</summary>
    public static async Task<IReadOnlyList<string>> AssembleTheJigsaw(GameClient riru)
    {
        await riru.Click(Room + "/RiruSide/JigsawBox");
        var loose = Enumerable.Range(1, 8).ToList();
        var why = new Dictionary<int, string>();
        var asideSpares = new HashSet<string>(StringComparer.Ordinal);
        for (var round = 0; loose.Count > 0; round++)
        {
            Assert.True(round < 30, $"pieces {string.Join(", ", loose)} never came free: {string.Join("; ", why.Where(w => loose.Contains(w.Key)).Select(w => $"{w.Key}: {w.Value}"))}");
            var placed = false;
            foreach (var n in loose.ToList())
            {
                var name = n.ToString(CultureInfo.InvariantCulture);
                try
                {
                    await riru.Drag($"{Jigsaw}/Pieces/Piece{name}", $"{Jigsaw}/Board/Place{name}");
                }
                catch (ControlException e) when (e.Message.Contains("is covered by", StringComparison.Ordinal))
                {
                    why[n] = e.Message[..e.Message.IndexOf('\n', StringComparison.Ordinal)];
                    continue;
                }

                // A piece that did not arrive (a drag the client dropped) is tried again.
                var piece = (await riru.Look($"{Jigsaw}/Pieces/Piece{name}"))[0];
                var place = (await riru.Look($"{Jigsaw}/Board/Place{name}"))[0];
                why[n] = $"dropped at {piece.X},{piece.Y}, its place at {place.X},{place.Y}";
                if (Math.Abs(piece.X - place.X) < 3 && Math.Abs(piece.Y - place.Y) < 3)
                {
                    loose.Remove(n);
                    placed = true;
                }
            }

            // A piece from the other picture on top: it goes aside, off the scatter, once.
            foreach (var spare in new[] { "Spare1", "Spare2" }.Where(s => !placed && !asideSpares.Contains(s)))
            {
                try
                {
                    await riru.Drag($"{Jigsaw}/Pieces/{spare}", $"{Jigsaw}/Caption");
                    asideSpares.Add(spare);
                    placed = true;
                }
                catch (ControlException e) when (e.Message.Contains("is covered by", StringComparison.Ordinal))
                {
                }
            }
        }

        await riru.WaitActive(Jigsaw + "/Done", 3000);
        var pieces = (await riru.Look(Jigsaw + "/Pieces")).Where(s => s.Sprite?.EndsWith("-top", StringComparison.Ordinal) == true).OrderBy(s => s.X).ToList();
        await riru.Click("Canvas/JigsawCloseUp/Close");
        return [.. pieces.Select(s => s.Sprite!["jigsaw-".Length..^"-top".Length])];
    }

    /// <summary>VavAzu lays the badges out along the tray, topmost first, and reads each emblem's digit.</summary>
    public static async Task<IReadOnlyDictionary<string, char>> ReadTheBadges(GameClient vavAzu)
    {
        await vavAzu.Click(Room + "/VavAzuSide/BadgeTin");
        var pile = (await vavAzu.Look(Badges + "/Pile")).Where(s => s.Name.StartsWith("Badge", StringComparison.Ordinal)).Select(s => s.Name).ToList();
        var spot = 1;
        for (var round = 0; pile.Count > 0; round++)
        {
            Assert.True(round < 30, $"badges {string.Join(", ", pile)} never came off the pile");
            foreach (var badge in pile.ToList())
            {
                var before = (await vavAzu.Look($"{Badges}/Pile/{badge}"))[0];
                try
                {
                    await vavAzu.Drag($"{Badges}/Pile/{badge}", $"{Badges}/Tray/Spot{spot.ToString(CultureInfo.InvariantCulture)}");
                }
                catch (ControlException e) when (e.Message.Contains("is covered by", StringComparison.Ordinal))
                {
                    continue;
                }

                var after = (await vavAzu.Look($"{Badges}/Pile/{badge}"))[0];
                if (before.X == after.X && before.Y == after.Y)
                {
                    continue;
                }

                pile.Remove(badge);
                spot++;
                break;
            }
        }

        var seen = await vavAzu.Look(Badges + "/Pile");
        var digits = seen.Where(s => s.Name.StartsWith("Badge", StringComparison.Ordinal) && s.Sprite is not null)
            .ToDictionary(s => s.Sprite!["badge-".Length..], s => seen.Single(d => d.Path == s.Path + "/Digit").Text![0]);
        await vavAzu.Click("Canvas/BadgesCloseUp/Close");
        return digits;
    }

    /// <summary>Turns each wheel until it shows its digit.</summary>
    public static async Task SetTheWheels(GameClient client, string number)
    {
        for (var i = 0; i < number.Length; i++)
        {
            for (var turns = 0; turns < 10; turns++)
            {
                var text = (await client.Look(Wheel(i) + "/Digit"))[0].Text;
                if (text == Shown(number[i]))
                {
                    break;
                }

                await client.Click(Wheel(i));
                await WaitForChange(client, Wheel(i) + "/Digit", text);
            }
        }
    }

    /// <summary>Waits until the label no longer reads <paramref name="text"/>: the server's answer has come.</summary>
    private static async Task WaitForChange(GameClient client, string path, string? text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while ((await client.Look(path))[0].Text == text)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"{client.Name}: {path} still reads {text}");
            }

            await Task.Delay(100);
        }
    }

    /// <summary>
    /// A wrong number first, as a pair trying their luck would: both see E, R, R, !; then the
    /// read-out number, which opens the lock on both bombs and starts the clocks.
    /// </summary>
    public static async Task SetTheLock(GameClient vavAzu, GameClient riru, string number)
    {
        await Task.WhenAll(vavAzu.Click(Case + "/OpenCase/Bomb"), riru.Click(Case + "/OpenCase/Bomb"));
        var wrong = number[..3] + (char)('0' + ((number[3] - '0' + 1) % 10));
        await SetTheWheels(vavAzu, wrong);
        await vavAzu.Hold(Bomb + "/Stage1/ValidateButton", 150);
        await Task.WhenAll(riru.WaitText(Wheel(3) + "/Digit", Shown('?'), 5000), vavAzu.WaitText(Wheel(3) + "/Digit", Shown('?'), 5000));
        await Task.WhenAll(riru.WaitText(Wheel(0) + "/Digit", Shown('E'), 6000), vavAzu.WaitText(Wheel(3) + "/Digit", Shown('!'), 6000));
        await vavAzu.WaitText(Wheel(3) + "/Digit", Shown(wrong[3]), 6000);

        // Riru sets the last wheel from the number VavAzu was told.
        await SetTheWheels(riru, number);
        await riru.Hold(Bomb + "/Stage1/ValidateButton", 150);
        foreach (var client in new[] { vavAzu, riru })
        {
            for (var i = 0; i < 4; i++)
            {
                await client.WaitText(Wheel(i) + "/Digit", Shown("BOOM"[i]), 8000);
            }

            await client.WaitActive(Bomb + "/Stage2", 3000);
            await client.WaitInactive(Bomb + "/Stage1/ValidateButton", 3000);
            await client.WaitText(Bomb + "/Screen", "<mspace=0.6em>04:", 5000, "contains");
        }
    }
}

public sealed class Level5FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_open_their_cases_and_the_bomb_s_lock()
    {
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment, new Dictionary<string, string> { ["ReachedSavePoint"] = "Cutscene5" });
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], async () =>
        {
            // The host's device has reached the basement: its entry point is the lobby's default.
            await Lobby.StartTogether(host, guest, "Cutscene5");
            await Task.WhenAll(StoryFlowTests.SkipThrough(host, "Cutscene5"), StoryFlowTests.SkipThrough(guest, "Cutscene5"));
            await Task.WhenAll(host.WaitScene("Level5"), guest.WaitScene("Level5"));
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

            await Level5Flow.ThroughTheLockAsync(host, guest);
        });
    }
}
