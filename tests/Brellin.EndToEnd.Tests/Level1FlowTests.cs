using System.Globalization;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Two real clients play the cell from its intro to Cutscene2. Each one acts only on what a
/// player would hear from the partner: what the other client's screen shows.
/// </summary>
public sealed class Level1FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_solve_the_cell_and_reach_Cutscene2()
    {
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], async () =>
        {
            await Lobby.StartTogether(host, guest);
            // The first to finish the intro waits on a cover that says so; the other is told.
            await host.Click("Canvas/NextButton");
            await host.WaitScene("Level1");
            await host.WaitText("Cover/Waiting/Label", "Waiting for your partner…", 5000);
            await guest.WaitText("Cover/PartnerAhead/Label", "Your partner has gone on ahead and is waiting for you.", 5000);
            await guest.Click("Canvas/NextButton");
            await Task.WhenAll(host.WaitScene("Level1"), guest.WaitScene("Level1"));
            await host.WaitInactive("Cover/Waiting");
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

            await Level1Flow.PlayAsync(host, guest);
        });
    }
}

/// <summary>The cell as two players play it, from both in the uncovered cell to both in Cutscene2 with its save point.</summary>
public static class Level1Flow
{
    private const string PhoneBody = "Canvas/PhoneCloseUp/Panel/PhoneBody";
    private const string Sign = "Canvas/Room/WelcomeSign";
    private const string LockBody = "Canvas/LockCloseUp/Panel/LockBody";
    private const string Word = "WELCOME";
    private const string Open = "cell-open";

    /// <summary>One client and the detective its screen shows.</summary>
    private sealed record Seat(GameClient Client, string Detective);

    public static async Task PlayAsync(GameClient host, GameClient guest)
    {
        Seat[] seats = [await SeatOf(host), await SeatOf(guest)];
        Assert.NotEqual(seats[0].Detective, seats[1].Detective);

        await PlayThePhone(seats);
        await PlayTheSign(seats);
        var combination = await ReadTheClues(seats);

        // Each opens the chest alone. The first waits on a cover that says so; the other is told.
        await OpenTheChest(seats[0], combination);
        await host.WaitScene("Cutscene2", 20000);
        await host.WaitText("Cover/Waiting/Label", "Waiting for your partner…", 5000);
        await host.WaitActive("Cover/Waiting/Spinner");
        await guest.WaitText("Cover/PartnerAhead/Label", "Your partner has gone on ahead and is waiting for you.", 5000);
        await OpenTheChest(seats[1], combination);

        await Task.WhenAll(host.WaitScene("Cutscene2", 20000), guest.WaitScene("Cutscene2", 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        await Task.WhenAll(host.WaitState("savePoint", "Cutscene2", 5000), guest.WaitState("savePoint", "Cutscene2", 5000));
    }

    /// <summary>Each detective has their own controls under the sign.</summary>
    private static async Task<Seat> SeatOf(GameClient client)
    {
        var room = await client.Look("Canvas/Room");
        var vavAzu = room.Any(s => s.Name == "SignControlsVavAzu");
        var riru = room.Any(s => s.Name == "SignControlsRiru");
        Assert.True(vavAzu != riru, $"{client.Name} shows the sign controls of exactly one detective");
        return new Seat(client, vavAzu ? "VavAzu" : "Riru");
    }

    // --- The phone -------------------------------------------------------------------------

    /// <summary>What one phone screen shows: the stage on it, its nine cells and the filled pills.</summary>
    private sealed record PhoneScreen(int Stage, string[] Cells, int Pills)
    {
        public int[] OpenCells => [.. Enumerable.Range(0, Cells.Length).Where(i => Cells[i] == Open)];
    }

    private static string ScreenOf(Seat seat) => PhoneBody + "/Screen" + seat.Detective;

    /// <summary>The phone screen, or null once the close-up has closed.</summary>
    private static async Task<PhoneScreen?> ReadPhone(Seat seat)
    {
        IReadOnlyList<Sight> seen;
        try
        {
            seen = await seat.Client.Look(PhoneBody);
        }
        catch (ControlException)
        {
            return null;
        }

        var pills = seen.Count(s => s.Path.StartsWith(PhoneBody + "/Pills/", StringComparison.Ordinal) && s.Sprite == "pill-on");
        for (var stage = 1; stage <= 3; stage++)
        {
            var wrapper = ScreenOf(seat) + "/Stage" + stage.ToString(CultureInfo.InvariantCulture);
            if (seen.Any(s => s.Path == wrapper))
            {
                var cells = Enumerable.Range(0, 9)
                    .Select(i => seen.Single(s => s.Path == wrapper + "/Cell" + i.ToString(CultureInfo.InvariantCulture)).Sprite ?? string.Empty)
                    .ToArray();
                return new PhoneScreen(stage, cells, pills);
            }
        }

        return new PhoneScreen(0, [], pills);
    }

    private static async Task PlayThePhone(Seat[] seats)
    {
        await Task.WhenAll(seats.Select(s => s.Client.Click("Canvas/Room/HangingPhone")));
        await Task.WhenAll(seats.Select(s => s.Client.WaitActive(ScreenOf(s) + "/Stage1", 15000)));

        var rounds = 0;
        var filled = 0;
        while (true)
        {
            var read = await Task.WhenAll(seats.Select(ReadPhone));
            if (read[0] is not { } first || read[1] is not { } second)
            {
                // Closed by itself: that happens only once the phone is solved.
                Assert.Equal(11, filled);
                break;
            }

            PhoneScreen[] screens = [first, second];
            filled = first.Pills;
            if (filled == 12)
            {
                break;
            }

            Assert.True(rounds++ < 40, "the phone should be solved in twelve rounds and a few retries");
            Assert.Equal(screens[0].Stage, screens[1].Stage);
            var (presser, keys) = screens[0].Stage switch
            {
                // The reader's screen opens the cell to press.
                1 => Round1(screens),

                // The reader sees a row open, the presser a column: the crossing is the key.
                2 => Round2(screens),

                // The reader's screen flashes three cells in turn; the presser copies them.
                _ => await Round3(seats),
            };

            foreach (var key in keys)
            {
                await seats[presser].Client.Click(ScreenOf(seats[presser]) + "/Keys/Key" + (key + 1).ToString(CultureInfo.InvariantCulture));
            }

            // Both screens show the next round before anybody reads them again; a round that did
            // not advance (a key misread) is simply read and played again.
            await WaitForBoth(seats, async s => await ReadPhone(s) is not { } screen || screen.Pills > filled, 8000);
        }

        // Solved: the phone shows its last picture and closes on both devices.
        await Task.WhenAll(seats.Select(s => s.Client.WaitInactive("Canvas/PhoneCloseUp", 15000)));
    }

    private static (int Presser, int[] Keys) Round1(PhoneScreen[] screens)
    {
        var reader = Array.FindIndex(screens, s => s.OpenCells.Length == 1);
        Assert.True(reader >= 0, "one screen opens a cell");
        Assert.Empty(screens[1 - reader].OpenCells);
        return (1 - reader, screens[reader].OpenCells);
    }

    private static (int Presser, int[] Keys) Round2(PhoneScreen[] screens)
    {
        static bool IsRow(int[] cells) => cells.Length == 3 && cells.All(c => c / 3 == cells[0] / 3);
        static bool IsColumn(int[] cells) => cells.Length == 3 && cells.All(c => c % 3 == cells[0] % 3);
        var reader = Array.FindIndex(screens, s => IsRow(s.OpenCells));
        Assert.True(reader >= 0, "one screen opens a row");
        var column = screens[1 - reader].OpenCells;
        Assert.True(IsColumn(column), "the other screen opens a column");
        return (1 - reader, [((screens[reader].OpenCells[0] / 3) * 3) + (column[0] % 3)]);
    }

    /// <summary>Watches both screens for one flashing cycle; the one that flashes reads out the order.</summary>
    private static async Task<(int Presser, int[] Keys)> Round3(Seat[] seats)
    {
        var watched = await Task.WhenAll(seats.Select(s => s.Client.Watch(ScreenOf(s) + "/Stage3", 4600)));
        var reader = Array.FindIndex(watched, w => w.Any(f => f.Values.Contains(Open)));
        Assert.True(reader >= 0, "one screen flashes");
        Assert.DoesNotContain(watched[1 - reader], f => f.Values.Contains(Open));

        // One phase per change: the single open cell, none (-1), or an unreadable frame (-2).
        var phases = new List<int>();
        foreach (var frame in watched[reader])
        {
            var open = frame.Where(p => p.Value == Open).Select(p => int.Parse(p.Key[(p.Key.LastIndexOf("Cell", StringComparison.Ordinal) + 4)..], CultureInfo.InvariantCulture)).ToList();
            var phase = open.Count switch { 0 => -1, 1 => open[0], _ => -2 };
            if (phases.Count == 0 || phases[^1] != phase)
            {
                phases.Add(phase);
            }
        }

        // A cycle is a pause and three cells: the newest full one gives the order from the pause on.
        for (var i = phases.Count - 4; i >= 0; i--)
        {
            var window = phases.GetRange(i, 4);
            if (window.Count(p => p == -1) == 1 && !window.Contains(-2) && window.Distinct().Count() == 4)
            {
                var pause = window.IndexOf(-1);
                return (1 - reader, [.. window.Skip(pause + 1).Concat(window.Take(pause))]);
            }
        }

        // Not a whole cycle seen (a slow moment): press nothing and look again.
        return (1 - reader, []);
    }

    // --- The sign --------------------------------------------------------------------------

    /// <summary>The sign as it reads from left to right, or null while a letter is still moving.</summary>
    private static async Task<string?> ReadSign(Seat seat)
    {
        var seen = await seat.Client.Look(Sign);
        var slots = seen.Where(s => s.Path.StartsWith(Sign + "/Slots/Slot", StringComparison.Ordinal)).OrderBy(s => s.X).ToList();
        var letters = seen.Where(s => s.Path.StartsWith(Sign + "/Letter", StringComparison.Ordinal) && s.Name.StartsWith("Letter", StringComparison.Ordinal)).ToList();
        var glyphs = seen.Where(s => s.Name == "Glyph").ToDictionary(s => s.Path[..s.Path.LastIndexOf('/')], s => s.Text ?? string.Empty);
        var reading = new char[slots.Count];
        for (var k = 0; k < slots.Count; k++)
        {
            var here = letters.Where(l => Math.Abs(l.X - slots[k].X) < 3f).ToList();
            if (here.Count != 1 || !glyphs.TryGetValue(here[0].Path, out var glyph) || glyph.Length != 1)
            {
                return null;
            }

            reading[k] = glyph[0];
        }

        return new string(reading);
    }

    /// <summary>The sign once both screens show it at rest and alike, and it satisfies <paramref name="accept"/>.</summary>
    private static async Task<string> AgreedSign(Seat[] seats, Func<string, bool> accept, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            var readings = await Task.WhenAll(seats.Select(ReadSign));
            if (readings[0] is { } sign && sign == readings[1] && accept(sign))
            {
                return sign;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the sign never settled as expected; the screens read \"{readings[0]}\" and \"{readings[1]}\"");
            }

            await Task.Delay(150);
        }
    }

    /// <summary>What each control does to the sign, as the players find out by trying.</summary>
    private static readonly (string Detective, string Control, Func<string, string> Apply)[] SignControls =
    [
        ("VavAzu", "TurnLeft", s => s[1..] + s[0]),
        ("VavAzu", "TurnRight", s => s[^1] + s[..^1]),
        ("Riru", "SwapLeft", s => Swap(s, 0, 1)),
        ("Riru", "SwapEnds", s => Swap(s, 0, 6)),
        ("Riru", "SwapRight", s => Swap(s, 5, 6)),
    ];

    private static string Swap(string s, int a, int b)
    {
        var c = s.ToCharArray();
        (c[a], c[b]) = (c[b], c[a]);
        return new string(c);
    }

    /// <summary>The first control on a shortest way from <paramref name="sign"/> to the word.</summary>
    private static (string Detective, string Control) NextMove(string sign)
    {
        var firstMove = new Dictionary<string, int> { [sign] = -1 };
        var queue = new Queue<string>([sign]);
        while (queue.TryDequeue(out var current))
        {
            if (current == Word)
            {
                var move = SignControls[firstMove[current]];
                return (move.Detective, move.Control);
            }

            for (var m = 0; m < SignControls.Length; m++)
            {
                var next = SignControls[m].Apply(current);
                if (firstMove.TryAdd(next, firstMove[current] < 0 ? m : firstMove[current]))
                {
                    queue.Enqueue(next);
                }
            }
        }

        throw new InvalidOperationException($"no way from \"{sign}\" to {Word}");
    }

    private static async Task PlayTheSign(Seat[] seats)
    {
        // Waking up, the letters leave their places; the players wait until the sign is still.
        var sign = await AgreedSign(seats, s => s != Word, 20000);
        var moves = 0;
        var lastClick = DateTime.MinValue;
        while (sign != Word)
        {
            Assert.True(moves++ < 40, "the sign should be solved in a few moves");
            var (detective, control) = NextMove(sign);
            var seat = seats.Single(s => s.Detective == detective);

            // The sign ignores moves in quick succession.
            var wait = lastClick.AddMilliseconds(1100) - DateTime.UtcNow;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
            }

            await seat.Client.Click("Canvas/Room/SignControls" + detective + "/" + control);
            lastClick = DateTime.UtcNow;
            var before = sign;
            try
            {
                sign = await AgreedSign(seats, s => s != before, 5000);
            }
            catch (TimeoutException)
            {
                // The move did not take: read the sign again and carry on from there.
                sign = await AgreedSign(seats, _ => true, 5000);
            }
        }

        // Every tile lights up on both screens, each once its slide has ended.
        foreach (var seat in seats)
        {
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (true)
            {
                var tiles = (await seat.Client.Look(Sign)).Where(s => s.Name.StartsWith("Letter", StringComparison.Ordinal)).ToList();
                Assert.Equal(7, tiles.Count);
                var unlit = tiles.Where(t => t.Sprite?.StartsWith("letter-lit-", StringComparison.Ordinal) != true).Select(t => t.Name).ToList();
                if (unlit.Count == 0)
                {
                    break;
                }

                Assert.True(DateTime.UtcNow < deadline, $"{seat.Client.Name} shows {string.Join(", ", unlit)} unlit on the whole sign");
                await Task.Delay(100);
            }
        }
    }

    /// <summary>The digit under each fallen tile, with its wheel's dots, from both screens.</summary>
    private static async Task<string> ReadTheClues(Seat[] seats)
    {
        var wheels = new Dictionary<int, char>();
        foreach (var seat in seats)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            List<(int Wheel, char Digit)> cards;
            while (true)
            {
                var seen = await seat.Client.Look(Sign);
                cards = seen.Where(s => s.Name.StartsWith("Clue", StringComparison.Ordinal))
                    .Select(c => (
                        Wheel: seen.Single(s => s.Path == c.Path + "/Wheel").Text!.Length,
                        Digit: seen.Single(s => s.Path == c.Path + "/Digit").Text![0]))
                    .ToList();
                if (cards.Count == 2)
                {
                    break;
                }

                Assert.True(DateTime.UtcNow < deadline, $"{seat.Client.Name} never showed two clues under the sign (showed {cards.Count})");
                await Task.Delay(250);
            }

            foreach (var (wheel, digit) in cards)
            {
                Assert.True(wheels.TryAdd(wheel, digit), $"wheel {wheel} is shown on both screens");
            }
        }

        // Neither screen alone holds the whole combination.
        Assert.Equal([1, 2, 3, 4], wheels.Keys.Order());
        return string.Concat(wheels.OrderBy(w => w.Key).Select(w => w.Value));
    }

    // --- The chest -------------------------------------------------------------------------

    /// <summary>The digit in the middle of a wheel's window.</summary>
    private static async Task<char> WheelDigit(GameClient client, string wheel)
    {
        var seen = await client.Look(wheel);
        var centre = seen.Single(s => s.Path == wheel);
        var digits = seen.Where(s => s.Name == "Digit" && s.Text is { Length: 1 }).ToList();
        return digits.MinBy(d => Math.Abs(d.Y - centre.Y))!.Text![0];
    }

    private static async Task OpenTheChest(Seat seat, string combination)
    {
        var client = seat.Client;
        await client.Click("Canvas/NextButton");
        await client.WaitActive(LockBody);
        for (var w = 0; w < combination.Length; w++)
        {
            var wheel = LockBody + "/Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture);
            for (var tries = 0; ; tries++)
            {
                var shown = await WheelDigit(client, wheel);
                if (shown == combination[w])
                {
                    break;
                }

                Assert.True(tries < 4, $"{client.Name}: wheel {w + 1} shows {shown}, not {combination[w]}");
                for (var turns = (combination[w] - shown + 10) % 10; turns > 0; turns--)
                {
                    await client.Click(wheel);
                }

                // Let the wheel snap into place before reading it.
                await Task.Delay(400);
            }
        }

        // The handle wants a second's hold; a slow moment may need another go.
        for (var tries = 0; ; tries++)
        {
            await client.Hold("Canvas/LockCloseUp/Panel/Handle", 1600);
            try
            {
                await client.WaitInactive("Canvas/LockCloseUp", 5000);
                return;
            }
            catch (ControlException) when (tries < 2)
            {
            }
        }
    }

    private static async Task WaitForBoth(Seat[] seats, Func<Seat, Task<bool>> condition, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        foreach (var seat in seats)
        {
            while (!await condition(seat) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(100);
            }
        }
    }
}
