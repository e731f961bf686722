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

    /// <summary>From the basement's uncovered room, through the bomb, to both devices in the uncovered outro.</summary>
    public static async Task PlayAsync(GameClient host, GameClient guest)
    {
        var (vavAzu, riru) = await ThroughTheLockAsync(host, guest);
        await Level5StagesFlow.PlayAsync(vavAzu, riru);
        await Task.WhenAll(host.WaitScene("Cutscene6Outro", 20000), guest.WaitScene("Cutscene6Outro", 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
    }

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

/// <summary>
/// The bomb's later stages as two players play them, each acting on what the other's screen shows:
/// VavAzu reads the rings and Riru presses the arrows; each reads out the eyes on their own bomb and
/// the valves' plates give the turns; Riru reads the wind pages while the two take turns holding
/// each gate and stepping their own half of its glyph; both hold the disarm button.
/// </summary>
public static class Level5StagesFlow
{
    public const string Stages = Level5Flow.Bomb + "/BombStages";
    public const string Board = Stages + "/PuckStage/Content/Board";
    public const string Gates = Stages + "/GateStage/Content";

    private static int Turns(string? eyes) => eyes switch
    {
        "eyes-left" => 1,
        "eyes-right" => 2,
        "eyes-both" => 3,
        _ => 0,
    };

    /// <summary>VavAzu reads the rings, the pucks and the blocks off his board; Riru presses a shortest way home.</summary>
    public static async Task BringThePucksHome(GameClient vavAzu, GameClient riru)
    {
        await Task.WhenAll(vavAzu.WaitActive(Board + "/Rings/Ring1", 5000), riru.WaitActive(Stages + "/PuckStage/Content/Arrows", 5000));
        var board = await vavAzu.Look(Board);
        Sight One(string name) => board.Single(s => s.Path == Board + "/" + name);

        // Two blocks of known cells give the grid on the screen (x right, y down).
        var (a, b) = (One("Block11"), One("Block54"));
        var (cx, cy) = ((b.X - a.X) / 4f, (b.Y - a.Y) / 3f);
        (int X, int Y) Cell(Sight s) => ((int)MathF.Round(1 + ((s.X - a.X) / cx)), (int)MathF.Round(1 + ((s.Y - a.Y) / cy)));
        var blocks = board.Where(s => s.Name.StartsWith("Block", StringComparison.Ordinal)).Select(Cell).ToHashSet();
        var start = (Cell(One("Puck1")), Cell(One("Puck2")));
        var goal = (Cell(One("Rings/Ring1")), Cell(One("Rings/Ring2")));

        bool Open((int X, int Y) c) => c.X is >= 0 and < 6 && c.Y is >= 0 and < 6 && !blocks.Contains(c);
        ((int X, int Y), (int X, int Y)) Step(((int X, int Y) One, (int X, int Y) Two) p, (int Dx, int Dy) d)
        {
            // The puck further along goes first; each stops at the edge, a block or the other puck.
            var oneFirst = (p.One.X * d.Dx) + (p.One.Y * d.Dy) >= (p.Two.X * d.Dx) + (p.Two.Y * d.Dy);
            var (first, second) = oneFirst ? (p.One, p.Two) : (p.Two, p.One);
            var next = (first.X + d.Dx, first.Y + d.Dy);
            if (Open(next) && next != second)
                first = next;
            next = (second.X + d.Dx, second.Y + d.Dy);
            if (Open(next) && next != first)
                second = next;
            return oneFirst ? (first, second) : (second, first);
        }

        var moves = new (string Name, (int, int) D)[] { ("Up", (0, -1)), ("Down", (0, 1)), ("Left", (-1, 0)), ("Right", (1, 0)) };
        var from = new Dictionary<((int, int), (int, int)), (((int, int), (int, int)) Before, string Move)>();
        var queue = new Queue<((int, int), (int, int))>([start]);
        from[start] = (start, string.Empty);
        while (queue.Count > 0 && !from.ContainsKey(goal))
        {
            var p = queue.Dequeue();
            foreach (var (name, d) in moves)
            {
                var q = Step(p, d);
                if (from.TryAdd(q, (p, name)))
                    queue.Enqueue(q);
            }
        }

        Assert.True(from.ContainsKey(goal), "no way home on VavAzu's board");
        var way = new List<string>();
        for (var p = goal; p != start; p = from[p].Before)
            way.Insert(0, from[p].Move);
        foreach (var move in way)
            await riru.Click(Stages + "/PuckStage/Content/Arrows/Arrow" + move + "/Key");
        await Task.WhenAll(vavAzu.WaitText(Stages + "/PuckStage/Content/Note/Text", "Both pucks are home", 10000, "contains"),
            riru.WaitText(Stages + "/PuckStage/Content/Note/Text", "Both pucks are home", 10000, "contains"));
    }

    /// <summary>Each reads out the eyes on their own bomb; the valves' plates say which corners each turns.</summary>
    public static async Task SetTheValves(GameClient vavAzu, GameClient riru)
    {
        var targets = new int[4];
        foreach (var client in new[] { vavAzu, riru })
        {
            await client.WaitActive(Stages + "/ValveStage/Content", 5000);
            for (var c = 1; c <= 4; c++)
            {
                var eyes = Stages + $"/Corners/Content/Corner{c}/Eyes";
                if ((await client.Look(Stages + $"/Corners/Content/Corner{c}")).Any(s => s.Path == eyes))
                {
                    // The eyes light a moment after the pucks come home.
                    var deadline = DateTime.UtcNow.AddSeconds(8);
                    string? sprite;
                    while ((sprite = (await client.Look(eyes))[0].Sprite) == "eyes-dark" && DateTime.UtcNow < deadline)
                        await Task.Delay(200);
                    targets[c - 1] = Turns(sprite);
                }
            }
        }

        Assert.DoesNotContain(0, targets);
        var plates = await vavAzu.Look(Stages + "/ValveStage/Content");
        bool Turned(int valve, int corner) => plates.Single(s => s.Path.EndsWith($"/Valve{valve + 1}/Plate/Corner{corner + 1}", StringComparison.Ordinal)).Sprite == "map-turned";
        int[]? found = null;
        for (var n = 0; n < 256 && found is null; n++)
        {
            var t = new[] { n & 3, (n >> 2) & 3, (n >> 4) & 3, (n >> 6) & 3 };
            if (Enumerable.Range(0, 4).All(c => Enumerable.Range(0, 4).Where(v => Turned(v, c)).Sum(v => t[v]) % 4 == targets[c]))
                found = t;
        }

        Assert.NotNull(found);
        for (var v = 0; v < 4; v++)
        {
            for (var k = 0; k < found[v]; k++)
                await (v % 2 == 0 ? vavAzu : riru).Click(Stages + $"/ValveStage/Content/Valve{v + 1}/Wheel");
        }

        await Task.WhenAll(vavAzu.WaitActive(Gates + "/Gate1", 8000), riru.WaitActive(Gates + "/Gate1", 8000));
    }

    /// <summary>Riru turns the forecast's pages and reads each gate's glyph, by the gate's sign.</summary>
    private static async Task<Dictionary<string, string[]>> ReadThePages(GameClient riru)
    {
        var pages = new Dictionary<string, string[]>(StringComparer.Ordinal);
        async Task<(string Path, string Sign, IReadOnlyList<Sight> Shown)> Page()
        {
            var shown = await riru.Look(Gates + "/WindPages");
            var page = shown.First(s => s.Name.StartsWith("Page", StringComparison.Ordinal)).Path;
            return (page, shown.Single(s => s.Path == page + "/Sign").Text!, shown);
        }

        for (var turn = 0; turn < 8 && pages.Count < 3; turn++)
        {
            var (page, sign, shown) = await Page();
            pages[sign] = [.. Enumerable.Range(1, 4).Select(p => shown.Single(s => s.Path == page + "/Piece" + p).Sprite!)];
            await riru.Click(Gates + "/WindPages/NextPage");
            var deadline = DateTime.UtcNow.AddSeconds(2);
            while ((await Page()).Sign == sign && DateTime.UtcNow < deadline)
                await Task.Delay(100);
        }

        Assert.Equal(3, pages.Count);

        return pages;
    }

    /// <summary>Clicks the gate's turn key until this device's half shows <paramref name="wanted"/>.</summary>
    private static async Task TurnUntil(GameClient client, string gate, int first, string[] wanted)
    {
        string[] Half(IReadOnlyList<Sight> seen) => [.. Enumerable.Range(first, 2).Select(p => seen.Single(s => s.Path == gate + "/Window/Place" + p).Sprite!)];
        for (var k = 0; k < 6; k++)
        {
            var now = Half(await client.Look(gate + "/Window"));
            if (now.SequenceEqual(wanted))
                return;
            await client.Click(gate + "/TurnButton");
            var deadline = DateTime.UtcNow.AddSeconds(4);
            while (Half(await client.Look(gate + "/Window")).SequenceEqual(now) && DateTime.UtcNow < deadline)
                await Task.Delay(100);
        }

        Assert.Equal(wanted, Half(await client.Look(gate + "/Window")));
    }

    public static async Task SetTheGates(GameClient vavAzu, GameClient riru)
    {
        var pages = await ReadThePages(riru);
        for (var g = 1; g <= 3; g++)
        {
            var gate = Gates + "/Gate" + g;
            var page = pages[(await vavAzu.Look(gate + "/Sign"))[0].Text!];

            // VavAzu holds the doors while Riru steps her half; then the other way round.
            await Task.WhenAll(vavAzu.Hold(gate + "/HoldButton", 7000), Task.Run(async () =>
            {
                await riru.WaitText(gate + "/Status", "VavAzu holds it open", 5000, "contains");
                await TurnUntil(riru, gate, 3, page[2..]);
            }));
            await Task.WhenAll(riru.Hold(gate + "/HoldButton", 7000), Task.Run(async () =>
            {
                await vavAzu.WaitText(gate + "/Status", "Riru holds it open", 5000, "contains");
                await TurnUntil(vavAzu, gate, 1, page[..2]);
            }));
        }

        await Task.WhenAll(vavAzu.WaitText(Gates + "/DisarmNote/Text", "Hold the button down", 8000, "contains"),
            riru.WaitText(Gates + "/DisarmNote/Text", "Hold the button down", 8000, "contains"));
    }

    public static async Task Disarm(GameClient vavAzu, GameClient riru)
    {
        var button = Gates + "/Disarm/Button/Socket";
        await Task.WhenAll(vavAzu.Hold(button, 5000), riru.Hold(button, 5000));
    }

    /// <summary>From the bomb's lock open on both devices to the disarm.</summary>
    public static async Task PlayAsync(GameClient vavAzu, GameClient riru)
    {
        await BringThePucksHome(vavAzu, riru);
        await SetTheValves(vavAzu, riru);
        await SetTheGates(vavAzu, riru);
        await Disarm(vavAzu, riru);
    }
}

public sealed class Level5FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_open_their_cases_defuse_the_bomb_and_reach_the_outro()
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

            await Level5Flow.PlayAsync(host, guest);
        });
    }
}
