/*
 * Drives two game clients through the study level, from the lobby to the next cutscene. The test
 * starts servers, a host and a guest, then hands both clients to Level3Flow, which works out who
 * plays which detective and solves notebook, discs, cryptex and console in that order. Each puzzle
 * is read off the screens, solved in memory by Nonogram, DiscTurns or Maze, and then clicked in.
 * The order matters: the notebook yields the word for the cryptex, and the solved discs make the
 * cryptex appear. Failed assertions, lookups or searches end the run by throwing.
 */
using System.Globalization;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Two real clients play the study from its entry point in the lobby (Cutscene3) to Cutscene4.
/// Each acts only on what the screens show: its own, and what the partner reads out from theirs.
/// </summary>
public sealed class Level3FlowTests
{
    [Fact]
    public async Task Two_players_who_read_each_other_s_screens_solve_the_study_and_reach_Cutscene4()
    {
        // Disposal runs in reverse order of declaration, so both clients are disposed before the
        // servers they connect to.
        await using var servers = await TestServers.StartAsync();
        var reached = new Dictionary<string, string> { ["ReachedSavePoint"] = "Cutscene3" };
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment, reached);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment, reached);
        await Scenario.Run([host, guest], async () =>
        {
            // The study's entry point is the default once both devices have reached it.
            await Lobby.StartTogether(host, guest, "Cutscene3");
            await Task.WhenAll(host.Click("Canvas/NextButton"), guest.Click("Canvas/NextButton"));
            // PlayAsync clicks in the study at once, so both clients must have loaded the scene
            // and reported the cover state first.
            await Task.WhenAll(host.WaitScene("Level3", 20000), guest.WaitScene("Level3", 20000));
            await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

            await Level3Flow.PlayAsync(host, guest);
        });
    }
}

/// <summary>The study as two players play it, from both in the uncovered study to both in Cutscene4 with its save point.</summary>
public static class Level3Flow
{
    /// <summary>
    /// The four paths end at the panel, while each Close button sits beside it under the close-up.
    /// That is why closing clicks spell out the whole path instead of building on these constants.
    /// </summary>
    private const string Notebook = "Canvas/NotebookCloseUp/Panel";
    private const string Discs = "Canvas/DiscsCloseUp/Panel";
    private const string Cryptex = "Canvas/CryptexCloseUp/Panel";
    private const string Console = "Canvas/ConsoleCloseUp/Panel";

    /// <summary>The maze on the screen is five squares across and four down.</summary>
    private const int MazeColumns = 5;
    /// <summary>
    /// Only limits the route search. The size of a square comes from the frame's width and
    /// MazeColumns alone, and the same size measures heights, so squares are taken to be as high as
    /// they are wide.
    /// </summary>
    private const int MazeRows = 4;

    /// <summary>
    /// Pairs a client with the detective it plays. Host and guest can hold either role, so the
    /// puzzles pick a seat by detective and not by position in the array.
    /// </summary>
    private sealed record Seat(GameClient Client, string Detective);

    public static async Task PlayAsync(GameClient host, GameClient guest)
    {
        // The seats are found one after the other, and two different detectives are required
        // because Of throws unless exactly one seat matches a name.
        Seat[] seats = [await SeatOf(host), await SeatOf(guest)];
        Assert.NotEqual(seats[0].Detective, seats[1].Detective);

        var word = await ShadeTheNotebook(seats);
        Assert.Equal(4, word.Length);
        await SolveTheDiscs(seats);
        // Both players open their own cryptex with the same word, so this can run in parallel. It
        // has to follow the discs, whose last step waits for the cryptex to become active in the
        // room.
        await Task.WhenAll(seats.Select(s => OpenTheCryptex(s, word)));
        await SteerTheConsole(seats);

        await Task.WhenAll(host.WaitScene("Cutscene4", 20000), guest.WaitScene("Cutscene4", 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        await Task.WhenAll(host.WaitState("savePoint", "Cutscene4", 5000), guest.WaitState("savePoint", "Cutscene4", 5000));
    }

    /// <summary>The console's caption says whose keys are whose.</summary>
    private static async Task<Seat> SeatOf(GameClient client)
    {
        // The same button opens the console again in SteerTheConsole; here it is opened only to
        // read the caption and closed again, so that the room is free for the notebook.
        await client.Click("Canvas/NextButton");
        var seen = await client.Look(Console);
        var vavAzu = seen.Any(s => s.Name == "KeysVavAzu");
        var riru = seen.Any(s => s.Name == "KeysRiru");
        // Seeing both captions or neither fails here, before a wrong role could send the later
        // steps to the wrong screen.
        Assert.True(vavAzu != riru, $"{client.Name} names the keys of exactly one detective");
        await client.Click("Canvas/ConsoleCloseUp/Close");
        return new Seat(client, vavAzu ? "VavAzu" : "Riru");
    }

    private static Seat Of(Seat[] seats, string detective) => seats.Single(s => s.Detective == detective);

    // --- The notebook ----------------------------------------------------------------------

    private static int[] Numbers(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).Where(n => n > 0)];

    /// <summary>VavAzu reads out the row numbers, Riru the column numbers; both shade the one picture that fits, and read it.</summary>
    private static async Task<string> ShadeTheNotebook(Seat[] seats)
    {
        await Task.WhenAll(seats.Select(s => s.Client.Click("Canvas/Room/Notebook")));
        var rowsSeen = await Of(seats, "VavAzu").Client.Look(Notebook + "/PageGrid/RowClues");
        var columnsSeen = await Of(seats, "Riru").Client.Look(Notebook + "/PageGrid/ColumnClues");
        Assert.DoesNotContain(await Of(seats, "Riru").Client.Look(Notebook + "/PageGrid"), s => s.Name == "RowClues");

        // Screen Y grows downwards, so ascending Y lists the rows from the top. Numbers drops
        // zeros: a clue of "0" becomes an empty array, which Lines turns into one blank row.
        var rows = rowsSeen.Where(s => s.Text is not null).OrderBy(s => s.Y).Select(s => Numbers(s.Text!)).ToArray();
        // A column's numbers may be spread over several texts. Texts whose X rounds to the same
        // value form one column, read top to bottom. The number of groups becomes the picture's
        // width, so a blank column still needs a text.
        var columns = columnsSeen.Where(s => s.Text is not null)
            .GroupBy(s => MathF.Round(s.X))
            .OrderBy(g => g.Key)
            .Select(g => g.OrderBy(s => s.Y).SelectMany(s => Numbers(s.Text!)).ToArray())
            .ToArray();
        var picture = Nonogram.Solve(rows, columns);

        await Task.WhenAll(seats.Select(async seat =>
        {
            for (var r = 0; r < picture.Length; r++)
            {
                for (var c = 0; c < picture[r].Length; c++)
                {
                    if (picture[r][c])
                    {
                        // Row names count from 1 but cell names from 0, hence the uneven offsets.
                        await seat.Client.Click($"{Notebook}/PageGrid/Grid/Row{r + 1}/Cell{c}");
                    }
                }
            }

            // Counting the marks shows that every click shaded a square and none was lost or
            // undone before the page is turned.
            var marked = (await seat.Client.Look(Notebook + "/PageGrid/Grid")).Count(s => s.Sprite?.StartsWith("mark-", StringComparison.Ordinal) == true);
            Assert.Equal(picture.Sum(r => r.Count(x => x)), marked);

            // The next page holds the owner's notes, with the circled channel.
            await seat.Client.Click(Notebook + "/TurnPage");
            await seat.Client.WaitText(Notebook + "/PageNotes/Channel", "322");
            await seat.Client.Click("Canvas/NotebookCloseUp/Close");
        }));
        return Nonogram.Read(picture);
    }

    // --- The discs -------------------------------------------------------------------------

    /// <summary>The six symbols, each as the pair of pictures the two detectives see for it.</summary>
    private static readonly (string VavAzu, string Riru)[] Symbols =
    [
        ("sym-moon", "sym-key"), ("sym-moon", "sym-eye"), ("sym-star", "sym-eye"),
        ("sym-star", "sym-feather"), ("sym-sun", "sym-feather"), ("sym-sun", "sym-key"),
    ];

    /// <summary>
    /// Position on disc A touches the opposite position on disc B, as DiscTurns computes it. The
    /// first six entries join discs 1 to 6 in a ring, the other six join disc 7 to each of them.
    /// For example, (7, 1, 1) sets position 1 of disc 7 against position 4 of disc 1.
    /// </summary>
    private static readonly (int A, int B, int Position)[] Contacts =
    [
        (1, 2, 3), (2, 3, 4), (3, 4, 5), (4, 5, 6), (5, 6, 1), (6, 1, 2),
        (7, 1, 1), (7, 2, 2), (7, 3, 3), (7, 4, 4), (7, 5, 5), (7, 6, 6),
    ];

    /// <summary>
    /// The result is indexed by disc minus one, then by the number in the symbol's name. Single
    /// throws when a symbol is missing or appears twice, and one without a sprite gives a pair that
    /// Symbols lacks, which SolveTheDiscs rejects.
    /// </summary>
    private static async Task<string[][]> Pictures(Seat seat)
    {
        var seen = await seat.Client.Look(Discs + "/Discs");
        return [.. Enumerable.Range(1, 7).Select(d => Enumerable.Range(0, 6)
            .Select(k => seen.Single(s => s.Path == $"{Discs}/Discs/Disc{d}/Face/Symbol{k}").Sprite ?? string.Empty).ToArray())];
    }

    private static async Task SolveTheDiscs(Seat[] seats)
    {
        await Task.WhenAll(seats.Select(async seat =>
        {
            await seat.Client.Click("Canvas/Room/Drawer");
            // Each disc goes to the place with its own number, because Contacts uses one number
            // for both the disc and where it lies.
            for (var d = 1; d <= 7; d++)
            {
                await seat.Client.Drag($"{Discs}/Discs/Disc{d}", $"{Discs}/Places/Place{d}");
            }

            await seat.Client.WaitText(Discs + "/Instructions", "turn", 5000, "contains");
        }));

        // Each calls out the pictures on every rim; together they name every symbol.
        var vavAzu = await Pictures(Of(seats, "VavAzu"));
        var riru = await Pictures(Of(seats, "Riru"));
        // One picture is not enough to tell a symbol: a moon may be index 0 or 1, and only the
        // partner's eye settles it as 1. A pair that is not in Symbols gives -1, which the next
        // check refuses.
        var rims = Enumerable.Range(0, 7).Select(d => Enumerable.Range(0, 6)
            .Select(k => Array.IndexOf(Symbols, (vavAzu[d][k], riru[d][k]))).ToArray()).ToArray();
        Assert.All(rims, rim => Assert.DoesNotContain(-1, rim));
        var turns = DiscTurns(rims);

        // Each seat clicks the full number of turns on its own client, so the counts rely on one
        // client's clicks not turning the other's discs.
        await Task.WhenAll(seats.Select(async seat =>
        {
            for (var d = 1; d <= 7; d++)
            {
                for (var k = 0; k < turns[d - 1]; k++)
                {
                    await seat.Client.Click($"{Discs}/Discs/Disc{d}");
                }
            }

            await seat.Client.WaitText(Discs + "/Instructions", "drawer", 15000, "contains");
            await seat.Client.Click("Canvas/DiscsCloseUp/Close");
            await seat.Client.WaitActive("Canvas/Room/Cryptex", 5000);
        }));
    }

    /// <summary>The turns of each disc that make all twelve contacts match, tried one set after another.</summary>
    private static int[] DiscTurns(int[][] rims)
    {
        // One turn carries each symbol on to the next position, so the symbol now at a position
        // started that many places earlier. C# keeps the sign in a remainder, hence the added 6:
        // position 1 after one turn gives -1, then 5, the last symbol on the rim.
        static int At(int[] rim, int position, int turns) => rim[((position - 1 - turns) % 6 + 6) % 6];
        var turns = new int[7];
        // 279936 is 6 to the power of 7, one number for each way to turn seven discs. The base-6
        // digits of n are the turns, disc 1 first: n = 8 means two turns for disc 1, one for disc
        // 2 and none for the rest.
        for (var n = 0; n < 279936; n++)
        {
            var rest = n;
            for (var d = 0; d < 7; d++, rest /= 6)
            {
                turns[d] = rest % 6;
            }

            // The expression for B gives the position opposite A's: 1 faces 4, 3 faces 6 and 5
            // faces 2. Both must carry the same symbol index, so matching what only one detective
            // sees does not count.
            if (Contacts.All(c => At(rims[c.A - 1], c.Position, turns[c.A - 1]) == At(rims[c.B - 1], ((c.Position + 2) % 6) + 1, turns[c.B - 1])))
            {
                return turns;
            }
        }

        throw new InvalidOperationException("no turns solve the board that the screens show");
    }

    // --- The cryptex -----------------------------------------------------------------------

    private static async Task OpenTheCryptex(Seat seat, string word)
    {
        var client = seat.Client;
        await client.Click("Canvas/Room/Cryptex");
        for (var w = 0; w < 4; w++)
        {
            // The count takes each ring to start at A and to move one letter a click: an L needs
            // 11 clicks and an A none.
            for (var k = 0; k < word[w] - 'A'; k++)
            {
                await client.Click($"{Cryptex}/Rings/Ring{w + 1}");
            }
        }

        // Every wait holds back the next click until its target is active: the hold brings up the
        // cap hint, the cap the paper trigger, and the trigger the cartridge that the console step
        // inserts.
        await client.Hold(Cryptex + "/HoldToOpen", 1500);
        await client.WaitActive(Cryptex + "/CapHint", 5000);
        await client.Click(Cryptex + "/Cap");
        await client.WaitActive(Cryptex + "/PaperTrigger", 5000);
        await client.Click(Cryptex + "/PaperTrigger");
        await client.WaitActive(Cryptex + "/Paper/Cartridge", 5000);
        await client.Click("Canvas/CryptexCloseUp/Close");
    }

    // --- The console -----------------------------------------------------------------------

    private sealed record Screen(float Left, float Bottom, float Cell, IReadOnlyList<Sight> Walls);

    /// <summary>The maze's frame gives the screen's squares; the inner walls are what this detective sees.</summary>
    private static async Task<Screen> ReadMaze(Seat seat, string walls)
    {
        var seen = await seat.Client.Look(Console + "/Screen/Lit");
        var frame = seen.Where(s => s.Path.StartsWith(Console + "/Screen/Lit/Frame/", StringComparison.Ordinal)).ToList();
        // The outermost frame pieces mark the edges of the maze, and the largest Y is the bottom
        // because screen Y grows downwards. With pieces from X 100 to 600, a square is 100 wide.
        var left = frame.Min(s => s.X);
        var right = frame.Max(s => s.X);
        var bottom = frame.Max(s => s.Y);
        return new Screen(left, bottom, (right - left) / MazeColumns,
            [.. seen.Where(s => s.Path.StartsWith($"{Console}/Screen/Lit/{walls}/", StringComparison.Ordinal))]);
    }

    private static async Task SteerTheConsole(Seat[] seats)
    {
        await Task.WhenAll(seats.Select(async seat =>
        {
            await seat.Client.Click("Canvas/NextButton");
            await seat.Client.Click(Console + "/InsertCartridge");
            await seat.Client.WaitActive(Console + "/Screen/Lit", 5000);
        }));

        // VavAzu's screen has the floors and ceilings, Riru's the side walls: together, the maze.
        var floors = await ReadMaze(Of(seats, "VavAzu"), "FloorsAndCeilings");
        var sides = await ReadMaze(Of(seats, "Riru"), "SideWalls");
        // Each wall is entered twice, once from either side, because Route only checks the square
        // it is leaving.
        var blocked = new HashSet<(int X, int Y, string Direction)>();
        foreach (var wall in floors.Walls)
        {
            // Along its length a wall lies inside one square, so its X is truncated; across, it
            // lies on a grid line, so its Y is rounded to absorb small offsets. With Left 100,
            // Bottom 500 and Cell 100, a wall at (350, 300) gives x 2 and above 1, closing (2, 1)
            // upwards and (2, 2) downwards.
            var x = (int)((wall.X - floors.Left) / floors.Cell);
            var above = (int)MathF.Round((floors.Bottom - wall.Y) / floors.Cell) - 1;
            blocked.Add((x, above, "up"));
            blocked.Add((x, above + 1, "down"));
        }

        foreach (var wall in sides.Walls)
        {
            // Here the roles of the axes swap: Y is truncated and X rounded. With the same
            // measures, a wall at (300, 450) closes (1, 0) to the right and (2, 0) to the left.
            var y = (int)((sides.Bottom - wall.Y) / sides.Cell);
            var leftOf = (int)MathF.Round((wall.X - sides.Left) / sides.Cell) - 1;
            blocked.Add((leftOf, y, "right"));
            blocked.Add((leftOf + 1, y, "left"));
        }

        // The line starts in the bottom left square, (0, 0). Maze.Walk starts there too, and the
        // two must agree or the expected head positions will be off.
        var route = Maze.Route(blocked, MazeColumns, MazeRows, (0, 0), await ExitCell(Of(seats, "VavAzu"), floors));
        for (var k = 0; k < route.Count; k++)
        {
            var step = route[k];
            // Each player holds the keys whose obstacles only the partner sees: VavAzu moves
            // sideways but sees floors and ceilings, Riru moves up and down but sees the side
            // walls.
            var owner = Of(seats, step is "left" or "right" ? "VavAzu" : "Riru");
            await owner.Client.Click(Console + "/Key" + char.ToUpperInvariant(step[0]) + step[1..]);
            // The last step is confirmed by the Solved wait after the loop instead of by the
            // head's position.
            if (k == route.Count - 1)
            {
                break;
            }

            // Both see the line's head move before the next step is called.
            var expected = Maze.Walk(route.Take(k + 1));
            await Task.WhenAll(seats.Select(s => WaitForHead(s, expected)));
        }

        await Task.WhenAll(seats.Select(s => s.Client.WaitActive(Console + "/Solved", 10000)));
    }

    private static async Task<(int X, int Y)> ExitCell(Seat seat, Screen screen)
    {
        // The flag must be measured with the Screen read from the same client, since left edge,
        // bottom and square size are that client's. Truncation turns a point inside a square into
        // its column and its row from the bottom.
        var flag = (await seat.Client.Look(Console + "/Screen/Lit/ExitFlag")).Single();
        return ((int)((flag.X - screen.Left) / screen.Cell), (int)((screen.Bottom - flag.Y) / screen.Cell));
    }

    private static async Task WaitForHead(Seat seat, (int X, int Y) cell)
    {
        var deadline = DateTime.UtcNow.AddSeconds(8);
        // The frame is measured once on this seat's own client; only the head is looked up again
        // on each pass, until it is in the expected square or the eight seconds run out.
        var screen = await ReadMaze(seat, seat.Detective == "VavAzu" ? "FloorsAndCeilings" : "SideWalls");
        while (true)
        {
            var head = (await seat.Client.Look(Console + "/Screen/Lit/Head")).Single();
            var at = ((int)((head.X - screen.Left) / screen.Cell), (int)((screen.Bottom - head.Y) / screen.Cell));
            if (at == cell)
            {
                return;
            }

            Assert.True(DateTime.UtcNow < deadline, $"{seat.Client.Name}'s line never reached {cell}; its head is at {at}");
            await Task.Delay(100);
        }
    }

    private static class Maze
    {
        public static (int X, int Y) Walk(IEnumerable<string> steps)
        {
            var at = (X: 0, Y: 0);
            foreach (var step in steps)
            {
                at = Next(at, step);
            }

            return at;
        }

        /// <summary>
        /// Y counts upwards here, against the screen's Y, which is why callers subtract from
        /// Bottom. Any step other than the first three is taken as down.
        /// </summary>
        private static (int X, int Y) Next((int X, int Y) at, string step) => step switch
        {
            "left" => (at.X - 1, at.Y),
            "right" => (at.X + 1, at.Y),
            "up" => (at.X, at.Y + 1),
            _ => (at.X, at.Y - 1),
        };

        /// <summary>The shortest way through the walls, by breadth-first search.</summary>
        public static List<string> Route(HashSet<(int X, int Y, string Direction)> blocked, int columns, int rows, (int X, int Y) start, (int X, int Y) exit)
        {
            // Records for each square reached the square before it and the step taken. The start
            // has no entry, so walking back from the exit must stop there; if start and exit are
            // the same, the route is empty.
            var came = new Dictionary<(int X, int Y), ((int X, int Y) From, string Step)>();
            var queue = new Queue<(int X, int Y)>([start]);
            var seen = new HashSet<(int X, int Y)> { start };
            while (queue.TryDequeue(out var at))
            {
                if (at == exit)
                {
                    var steps = new List<string>();
                    for (var c = at; c != start; c = came[c].From)
                    {
                        steps.Insert(0, came[c].Step);
                    }

                    return steps;
                }

                foreach (var step in new[] { "left", "right", "up", "down" })
                {
                    var next = Next(at, step);
                    // The order of these tests matters: seen.Add comes last, so a square is marked
                    // only when it is really entered. Marking it on a blocked attempt would hide
                    // it from a later approach through an open side.
                    if (next.X < 0 || next.Y < 0 || next.X >= columns || next.Y >= rows || blocked.Contains((at.X, at.Y, step)) || !seen.Add(next))
                    {
                        continue;
                    }

                    came[next] = (at, step);
                    queue.Enqueue(next);
                }
            }

            throw new InvalidOperationException("the walls on the two screens leave no way to the flag");
        }
    }

    private static class Nonogram
    {
        /// <summary>The pictures of the letters the notebook's owner drew, three squares wide.</summary>
        private static readonly Dictionary<string, char> Glyphs = new()
        {
            ["###|#.#|###|#..|#.."] = 'P',
            ["#..|#..|#..|#..|###"] = 'L',
            ["###|#.#|###|#.#|#.#"] = 'A',
            ["#.#|#.#|.#.|.#.|.#."] = 'Y',
        };

        /// <summary>
        /// Yields every way to place the runs of a clue, in order and at least one blank apart, on
        /// a line of the given length. An empty clue yields a single blank line.
        /// </summary>
        private static IEnumerable<bool[]> Lines(int[] clue, int length)
        {
            IEnumerable<bool[]> Place(int run, int from, bool[] line)
            {
                if (run == clue.Length)
                {
                    yield return (bool[])line.Clone();
                    yield break;
                }

                // Space the later runs still need, with one blank before each. For clue 1 1 on
                // five squares this is 2 for the first run, so it may start at 0, 1 or 2.
                var rest = clue.Skip(run + 1).Sum() + (clue.Length - run - 1);
                for (var start = from; start + clue[run] + rest <= length; start++)
                {
                    // Each start works on its own copy, so squares filled for one placement do not
                    // leak into the next.
                    var next = (bool[])line.Clone();
                    for (var i = 0; i < clue[run]; i++)
                    {
                        next[start + i] = true;
                    }

                    foreach (var done in Place(run + 1, start + clue[run] + 1, next))
                    {
                        yield return done;
                    }
                }
            }

            return Place(0, 0, new bool[length]);
        }

        public static bool[][] Solve(int[][] rows, int[][] columns)
        {
            var width = columns.Length;
            var rowOptions = rows.Select(r => Lines(r, width).ToList()).ToArray();
            var columnOptions = columns.Select(c => Lines(c, rows.Length).ToList()).ToArray();
            var grid = new List<bool[]>();

            // The rows placed so far must match the top of at least one possible line in every
            // column. This prunes early, and once all rows are placed it checks the columns in
            // full.
            bool Fits() => Enumerable.Range(0, width).All(x => columnOptions[x].Any(o => grid.Select((r, y) => o[y] == r[x]).All(b => b)));

            bool Search()
            {
                if (grid.Count == rows.Length)
                {
                    return true;
                }

                foreach (var line in rowOptions[grid.Count])
                {
                    // Depth-first search over the rows from the top. A row that does not lead to a
                    // full picture is taken off again; on success the grid is left filled, and
                    // Solve returns that first picture found.
                    grid.Add(line);
                    if (Fits() && Search())
                    {
                        return true;
                    }

                    grid.RemoveAt(grid.Count - 1);
                }

                return false;
            }

            Assert.True(Search(), "the numbers on the two notebooks fit a picture");
            return [.. grid];
        }

        /// <summary>The letters, split at the blank columns.</summary>
        public static string Read(bool[][] picture)
        {
            var word = "";
            var x = 0;
            while (x < picture[0].Length)
            {
                if (picture.All(r => !r[x]))
                {
                    x++;
                    continue;
                }

                // A letter begins at its first shaded column and is read three columns wide, with
                // anything past the right edge taken as blank. The rows are joined from the top to
                // form the key, so a glyph must have a shaded square in its first column to be
                // found.
                var glyph = string.Join('|', picture.Select(r => new string([.. Enumerable.Range(x, 3).Select(i => i < r.Length && r[i] ? '#' : '.')])));
                Assert.True(Glyphs.TryGetValue(glyph, out var letter), $"a letter the notebook draws: {glyph}");
                word += letter;
                x += 3;
            }

            return word;
        }
    }
}
