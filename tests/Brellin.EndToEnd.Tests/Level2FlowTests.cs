/*
 * Plays the ward on two clients from the lobby's level choice to Cutscene3, using only what Look
 * reads off their screens and the clicks, keys and drags a player has. The test brings both
 * clients into the uncovered ward and hands them to Level2Flow.PlayAsync, which works through the
 * handheld, the wall panel and the police file in that order. Each client is paired with its
 * detective in a Seat, and that pairing decides who presses a key, whose clues are read and which
 * scene paths are used. The handheld's boards are read from sprites, solved by a search over the
 * server's AsylumRules.TryStep, and played back one key at a time.
 */
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Two real clients play the ward from the lobby's "Level 2" to Cutscene3. Each acts only on what
/// a player would see or hear from the partner: the board both screens show, the clues in the
/// other's view, the exhibits in the other's report.
/// </summary>
public sealed class Level2FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_clear_the_ward_and_reach_Cutscene3()
    {
        // Only the host is started with this save point, and only the host opens the level popup
        // below; the guest joins without one.
        var settings = new Dictionary<string, string> { ["ReachedSavePoint"] = "Cutscene2" };
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment, settings);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], async () =>
        {
            // The lobby's entry point for the ward.
            await Lobby.Meet(host, guest);
            await host.Click(Lobby.HostPanel + "/StartingLevel/ChooseLevelButton");
            await host.Click(Lobby.HostPanel + "/LevelPopup/Level2Button");
            await host.WaitText(Lobby.HostPanel + "/StartingLevel/LevelNumber", "Level 2");
            await host.Click(Lobby.HostPanel + "/StartButton");
            await Task.WhenAll(host.WaitScene("Cutscene2", 30000), guest.WaitScene("Cutscene2", 30000));
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
            // Both leave the cutscene at the same time, so this flow does not look for the cover
            // that a player waits behind when the partner is slower.
            await Task.WhenAll(host.Click("Canvas/NextButton"), guest.Click("Canvas/NextButton"));
            await Task.WhenAll(host.WaitScene("Level2", 20000), guest.WaitScene("Level2", 20000));
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

            await Level2Flow.PlayAsync(host, guest);
        });
    }
}

/// <summary>The ward as two players play it, from both in the uncovered ward to both in Cutscene3 with its save point.</summary>
public static class Level2Flow
{
    private const string Console = "Canvas/ConsoleCloseUp/Panel";
    private const string Screen = Console + "/Screen";
    private const string Tiles = Screen + "/Board/Tiles";
    private const string Panel = "Canvas/PanelCloseUp/Panel";
    private const string File = "Canvas/FileCloseUp/Panel";

    private sealed record Seat(GameClient Client, ServerDetective Detective)
    {
        /// <summary>
        /// The detective's enum name goes straight into scene paths such as "CluesVavAzu" or
        /// "StatementsRiru", so the enum members and the scene objects must keep the same spelling.
        /// </summary>
        public string Name => Detective.ToString();
    }

    public static async Task PlayAsync(GameClient host, GameClient guest)
    {
        Seat[] seats = [await SeatOf(host), await SeatOf(guest)];
        // The later steps find a seat by its detective with Single and key the clue views by
        // detective, which works only while the two differ.
        Assert.NotEqual(seats[0].Detective, seats[1].Detective);

        await PlayTheHandheld(seats);
        await AnswerThePanel(seats);
        // Each reads their own report aloud; both then know all four exhibits.
        var heard = (await Task.WhenAll(seats.Select(ReadExhibits))).SelectMany(e => e).ToList();
        // Each report holds only part of the exhibits, so both are joined first, and then each
        // client files the whole list on its own screen.
        await Task.WhenAll(seats.Select(s => FileTheExhibits(s, heard)));

        await Task.WhenAll(host.WaitScene("Cutscene3", 30000), guest.WaitScene("Cutscene3", 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        await Task.WhenAll(host.WaitState("savePoint", "Cutscene3", 5000), guest.WaitState("savePoint", "Cutscene3", 5000));
    }

    /// <summary>Each detective sees their own clues in the ward.</summary>
    private static async Task<Seat> SeatOf(GameClient client)
    {
        var room = await client.Look("Canvas/Room");
        var vavAzu = room.Any(s => s.Name == "CluesVavAzu");
        var riru = room.Any(s => s.Name == "CluesRiru");
        // Both names present, or neither, fails here. Without the check, a room with no clues at
        // all would fall through to Riru on the next line.
        Assert.True(vavAzu != riru, $"{client.Name} shows the clues of exactly one detective");
        return new Seat(client, vavAzu ? ServerDetective.VavAzu : ServerDetective.Riru);
    }

    // --- The handheld ------------------------------------------------------------------------

    private static async Task PlayTheHandheld(Seat[] seats)
    {
        // Pressing Up on the title screen starts the game, so its disappearance shows that the key
        // was taken before the flow moves on.
        foreach (var seat in seats)
        {
            await seat.Client.Click("Canvas/Room/Console");
            await seat.Client.Click(Console + "/PowerButton");
            await seat.Client.WaitActive(Screen + "/ScreenTitle/Press");
            await seat.Client.Click(Console + "/Pad/Up");
            await seat.Client.WaitInactive(Screen + "/ScreenTitle");
        }

        for (var board = 1; board <= AsylumSlice.Boards; board++)
        {
            // The total is written out as 5 in the expected text, while the loop runs to
            // AsylumSlice.Boards; a change in the number of boards has to be made in both.
            await Task.WhenAll(seats.Select(s => s.Client.WaitText(Screen + "/BoardNumber", $"Board {board} of 5")));
            await Task.WhenAll(seats.Select(s => s.Client.WaitInactive(Screen + "/Cleared", 15000)));

            // The start-game and cleared presentations end half a second after their screens go.
            await Task.Delay(700);
            // One screen is enough for the plan, because both clients show the same board. The
            // plan covers both detectives and is worked out once per board.
            var seen = await ReadBoard(seats[0].Client);
            var plan = Solve(seen) ?? throw new ControlException($"no way through board {board} as the screen shows it");
            foreach (var (who, dir) in plan)
            {
                var seat = seats.Single(s => s.Detective == who);
                // The board is read before the key is sent. Read afterwards, a quick move could
                // already be in the picture, and WaitForChange would wait for a difference that
                // never comes.
                var before = await ReadBoard(seat.Client);
                // The numbers are the directions Solve passes to AsylumRules.TryStep, so this
                // mapping must follow the server's numbering or the plan is played in the wrong
                // directions.
                await seat.Client.Key(dir switch { 0 => "Up", 1 => "Right", 2 => "Down", _ => "Left" });
                await WaitForChange(seat.Client, before);
            }
        }

        await Task.WhenAll(seats.Select(s => s.Client.WaitActive(Screen + "/ScreenFinal", 15000)));
        foreach (var seat in seats)
        {
            await seat.Client.Click("Canvas/ConsoleCloseUp/Close");
        }
    }

    /// <summary>What a board shows: the layout read off its cells, and the figures and boxes on it.</summary>
    private sealed record BoardSight(string Layout, AsylumCell VavAzu, AsylumCell Riru, AsylumCell[] Boxes);

    private static async Task<BoardSight> ReadBoard(GameClient client)
    {
        var tiles = (await client.Look(Tiles)).Where(s => s.Sprite?.StartsWith("tile-", StringComparison.Ordinal) == true).ToList();
        // Figures and boxes are separate sprites lying over the cells, so only walls, floors and
        // exits define the grid and the layout.
        var cells = tiles.Where(t => t.Sprite is "tile-wall" or "tile-floor" or "tile-exit").ToList();
        var xs = cells.Select(c => c.X).Distinct().Order().ToList();
        var ys = cells.Select(c => c.Y).Distinct().Order().ToList();
        // The cell size is the smallest gap between neighbouring columns, leaving out gaps of one
        // or less, which are the same column at slightly different positions. With X values 100,
        // 100.4 and 140 the gaps are 0.4 and 39.6, so the step is 39.6. The same step serves for
        // rows, which relies on square cells.
        var step = xs.Zip(xs.Skip(1), (a, b) => b - a).Where(d => d > 1).Min();
        AsylumCell At(Sight s) => new((int)MathF.Round((s.X - xs[0]) / step), (int)MathF.Round((s.Y - ys[0]) / step));
        var layout = new char[AsylumSlice.Width * AsylumSlice.Height];
        foreach (var cell in cells)
        {
            var at = At(cell);
            // Cells are stored row by row, so column 2 of row 1 lands at Width + 2. Solve looks
            // for 'X' in this string and TryStep receives it whole, so the characters must be the
            // ones the server's rules use.
            layout[(at.Y * AsylumSlice.Width) + at.X] = cell.Sprite switch { "tile-wall" => '#', "tile-exit" => 'X', _ => '.' };
        }

        // Single makes a reading fail if either figure is missing or drawn twice, rather than
        // giving a board with a guessed position.
        return new BoardSight(new string(layout),
            At(tiles.Single(t => t.Sprite == "tile-vavazu")),
            At(tiles.Single(t => t.Sprite == "tile-riru")),
            [.. tiles.Where(t => t.Sprite == "tile-box").Select(At)]);
    }

    /// <summary>
    /// Returns at the first visible difference and throws when time runs out. A plan is a fixed
    /// list of moves, so a key that had no effect must stop the test here; the remaining moves
    /// would start from the wrong position.
    /// </summary>
    private static async Task WaitForChange(GameClient client, BoardSight before, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < deadline)
        {
            var now = await ReadBoard(client);
            // The parts are compared one by one because the record's own equality compares the box
            // arrays by reference, and two readings of a board with boxes would then always count
            // as different.
            if (now.VavAzu != before.VavAzu || now.Riru != before.Riru || !now.Boxes.SequenceEqual(before.Boxes))
            {
                return;
            }

            await Task.Delay(50);
        }

        throw new TimeoutException($"{client.Name}'s board did not change after a move");
    }

    /// <summary>Breadth-first over the board as seen, with the server's own step rule.</summary>
    private static List<(ServerDetective Who, int Dir)>? Solve(BoardSight start)
    {
        // Boxes are interchangeable, so they are sorted before they enter the key: boxes at (3,1)
        // and (1,1) give the same key in either order. The layout is left out because it stays the
        // same throughout a search.
        static string Key(BoardSight b) => $"{b.VavAzu}|{b.Riru}|{string.Join(";", b.Boxes.OrderBy(c => c.Y).ThenBy(c => c.X))}";
        // Maps each reached position to the one it came from and the move between them. The start
        // maps to null, which ends the walk back.
        var seen = new Dictionary<string, (BoardSight From, ServerDetective Who, int Dir)?> { [Key(start)] = null };
        var queue = new Queue<BoardSight>([start]);
        while (queue.TryDequeue(out var b))
        {
            // A board is won when both figures stand on exit cells; where the boxes are does not
            // matter.
            if (b.Layout[(b.VavAzu.Y * AsylumSlice.Width) + b.VavAzu.X] == 'X' && b.Layout[(b.Riru.Y * AsylumSlice.Width) + b.Riru.X] == 'X')
            {
                var plan = new List<(ServerDetective, int)>();
                // Walks back from the goal and puts each move in front, so the plan comes out in
                // playing order. A start that is already won gives an empty plan, not null.
                for (var at = b; seen[Key(at)] is { } step; at = step.From)
                    plan.Insert(0, (step.Who, step.Dir));
                return plan;
            }

            foreach (var who in new[] { ServerDetective.VavAzu, ServerDetective.Riru })
            {
                for (var dir = 0; dir < 4; dir++)
                {
                    var mover = who == ServerDetective.VavAzu ? b.VavAzu : b.Riru;
                    // Every direction gets its own copy of the boxes, so a push tried here cannot
                    // alter the position being expanded or the others still in the queue.
                    var boxes = b.Boxes.ToArray();
                    var result = AsylumRules.TryStep(b.Layout, ref mover, who == ServerDetective.VavAzu ? b.Riru : b.VavAzu, boxes, dir);
                    if (result is not (AsylumStep.Moved or AsylumStep.Pushed))
                        continue;
                    var next = who == ServerDetective.VavAzu ? b with { VavAzu = mover, Boxes = boxes } : b with { Riru = mover, Boxes = boxes };
                    // The first route to a position is a shortest one, so later routes are
                    // dropped. This also ends the search, since no position is queued twice.
                    if (seen.TryAdd(Key(next), (b, who, dir)))
                        queue.Enqueue(next);
                }
            }
        }

        // Every reachable position has been tried; the caller reports the board as having no way
        // through.
        return null;
    }

    // --- The panel ---------------------------------------------------------------------------

    /// <summary>
    /// Each statement is decided by what the partner's view shows: a label's words, or what a
    /// picture there plainly shows (the clock's hands, the bottles, the bars, the coats).
    /// </summary>
    private static readonly Dictionary<string, string> WhatPicturesShow = new()
    {
        ["clock"] = "ten past four",
        ["Sheet/bottles-cabinet"] = "five bottles",
        ["bars"] = "four bars",
        ["coats"] = "two coats",
    };

    /// <summary>
    /// Picks the first keyword found in the statement and checks the partner's view for one fixed
    /// phrase. The phrase stands here and is not taken from the statement: the bars picture reads
    /// as "four bars", the check asks for "six bars", so that statement is judged false. A
    /// statement without a known keyword throws, so new wording needs a new case.
    /// </summary>
    private static bool Decide(string statement, IReadOnlyList<Sight> partnerView)
    {
        var texts = partnerView.Where(s => s.Text is not null).Select(s => s.Text!).ToList();
        var pictures = partnerView.Where(s => s.Sprite is not null && WhatPicturesShow.ContainsKey(s.Sprite)).Select(s => WhatPicturesShow[s.Sprite!]).ToList();
        return statement switch
        {
            _ when statement.Contains("clock", StringComparison.Ordinal) => pictures.Contains("ten past four"),
            _ when statement.Contains("Bed 3", StringComparison.Ordinal) =>
                partnerView.Any(s => s.Path.EndsWith("BedTag3/Name", StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(s.Text)),
            _ when statement.Contains("calendar", StringComparison.Ordinal) => texts.Contains("December"),
            _ when statement.Contains("bottles", StringComparison.Ordinal) => pictures.Contains("five bottles"),
            _ when statement.Contains("bars", StringComparison.Ordinal) => pictures.Contains("six bars"),
            _ when statement.Contains("night chart", StringComparison.Ordinal) => texts.Contains("Signed: M. Orrin"),
            _ when statement.Contains("door", StringComparison.Ordinal) => texts.Contains("No visitors"),
            _ when statement.Contains("coats", StringComparison.Ordinal) => pictures.Contains("three coats"),
            _ => throw new ControlException($"no clue known for \"{statement}\""),
        };
    }

    private static async Task AnswerThePanel(Seat[] seats)
    {
        // Both views are collected before anyone answers, because the first seat already needs the
        // second one's clues.
        var views = new Dictionary<ServerDetective, IReadOnlyList<Sight>>();
        foreach (var seat in seats)
        {
            views[seat.Detective] = await seat.Client.Look("Canvas/Room/Clues" + seat.Name);
        }

        foreach (var seat in seats)
        {
            var partner = seats.Single(s => s != seat);
            await seat.Client.Click("Canvas/Room/PanelOnWall");
            await seat.Client.WaitInactive(Panel + "/NoPower");
            var rows = Panel + "/Statements" + seat.Name;
            foreach (var statement in (await seat.Client.Look(rows)).Where(s => s.Name == "Text" && s.Text is not null))
            {
                // Only statements judged true are switched; the others keep their starting
                // position, so the answers come out right only if every switch starts at false.
                if (Decide(statement.Text!, views[partner.Detective]))
                {
                    // The switch is a sibling of the text: a path ending in "/Text" is cut at its
                    // last slash and continued with "/Switch".
                    await seat.Client.Click(statement.Path[..statement.Path.LastIndexOf('/')] + "/Switch");
                }
            }
        }

        // The lamps are awaited in a second loop, after both have answered. Waiting inside the
        // first loop would hold up the first seat before the partner had touched the panel.
        foreach (var seat in seats)
        {
            for (var lamp = 0; lamp < TrueFalseSlice.Lamps; lamp++)
            {
                await seat.Client.WaitActive(Panel + "/Lamps/Lamp" + lamp, 15000);
            }

            await seat.Client.Click("Canvas/PanelCloseUp/Close");
        }
    }

    // --- The police file ---------------------------------------------------------------------

    /// <summary>What each photograph plainly shows, as a player names it.</summary>
    private static readonly Dictionary<string, string> WhatPhotosShow = new()
    {
        ["photo-1"] = "lighthouse",
        ["photo-2"] = "boat",
        ["photo-3"] = "glove",
        ["photo-4"] = "bicycle",
        ["photo-5"] = "watch",
        // The officer's photograph is the design sheet's.
        ["Sheet/photo"] = "officer",
        ["photo-7"] = "church",
        ["photo-8"] = "dog",
    };

    private static readonly string[] Numerals = ["I", "II", "III", "IV"];

    /// <summary>
    /// Turns to the page with this detective's own exhibits and leaves the file open, which
    /// FileTheExhibits relies on when it looks for the photographs.
    /// </summary>
    private static async Task<IReadOnlyList<string>> ReadExhibits(Seat seat)
    {
        await seat.Client.Click("Canvas/NextButton");
        await seat.Client.Click(File + "/Folder/Closed");
        await seat.Client.Click(File + "/Folder/NextPage");
        var sheet = await seat.Client.Look(File + "/Folder/Sheet0Back/Exhibits" + seat.Name);
        return [.. sheet.Where(s => s.Name.StartsWith("Exhibit", StringComparison.Ordinal) && s.Text is not null).Select(s => s.Text!)];
    }

    private static async Task FileTheExhibits(Seat seat, IReadOnlyList<string> exhibits)
    {
        Assert.Equal(4, exhibits.Count);

        // The photographs are listed once, before any drag, so their paths have to stay valid
        // while others are being placed.
        var photos = (await seat.Client.Look(File + "/Photos")).Where(s => s.Sprite is not null && WhatPhotosShow.ContainsKey(s.Sprite)).ToList();
        foreach (var exhibit in exhibits)
        {
            // Takes what stands between the first space and the colon, so "Exhibit II: the boat"
            // gives "II".
            var numeral = exhibit[(exhibit.IndexOf(' ', StringComparison.Ordinal) + 1)..exhibit.IndexOf(':', StringComparison.Ordinal)];
            // The exhibit names its thing first ("the lighthouse, from where the boat was last seen").
            var named = exhibit[exhibit.IndexOf(':', StringComparison.Ordinal)..];
            // A text can mention several things, so the photograph whose name comes earliest wins.
            // In ": the lighthouse, from where the boat was last seen", "lighthouse" starts at 6
            // and "boat" at 33, so the lighthouse is chosen. With no match MinBy gives null, which
            // becomes the exception.
            var photo = photos.Where(p => named.Contains(WhatPhotosShow[p.Sprite!], StringComparison.Ordinal))
                .MinBy(p => named.IndexOf(WhatPhotosShow[p.Sprite!], StringComparison.Ordinal))
                ?? throw new ControlException($"no photograph shows what \"{exhibit}\" names");
            // The numeral becomes part of a scene path, so a misread exhibit fails here with the
            // numeral in the message and not later as a drag to a missing place.
            Assert.Contains(numeral, Numerals);
            var dropped = await seat.Client.Drag(photo.Path, File + "/Place" + numeral);
            // A drop that reports no target is named "nothing", so the assertion below can say
            // where the photograph ended up.
            var on = dropped["on"]?.GetValue<string>() ?? "nothing";
            Assert.True(on.StartsWith(File + "/Place" + numeral, StringComparison.Ordinal), $"{seat.Name} dropped {photo.Sprite} on {on}, not on exhibit {numeral}");
        }

        await seat.Client.WaitActive(File + "/Done", 10000);
    }
}
