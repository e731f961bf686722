/*
 * Pins down the phone puzzle of level 1 by playing it on a Level1Table. Progress is three stages
 * of four pills, and the reader and presser swap after each pill. AtStage plays correct rounds up
 * to a wanted stage, Round captures the puzzle without its counters, and CheckScreens verifies
 * what both detectives see. The tests then press right, wrong, foreign or late keys and compare
 * the record before and after.
 */
using Brellin.Server.Game.Levels.Level1;
using Brellin.State;

namespace Brellin.Server.Tests.Level1;

public sealed class MobileRulesTests
{
    /// <summary>
    /// VavAzu sees grid1 and Riru grid2. The array is a copy, so later deals do not change it.
    /// </summary>
    private static string[] Grid(NetworkMobile m, Detective d) => (d == Detective.VavAzu ? m.grid1 : m.grid2).ToArray();

    private static Level1Table AtStage(int stage, int seed = 7)
    {
        var table = new Level1Table(seed);
        // One pass plays one round, so reaching stage 1 takes four passes and stage 2 eight.
        // Asking for stage 3 would leave the phone solved.
        while (table.Mobile.stage < stage)
        {
            foreach (var cell in table.ReadAnswer().Skip(table.Mobile.currentPress))
                table.Press(table.Presser, Level1Table.Key(cell));
        }
        return table;
    }

    /// <summary>Everything about the record but its counters, to see that a press left the round alone.</summary>
    private static string Round(NetworkMobile m) =>
        $"{m.solved}|{m.stage}|{m.stageProgress}|{m.challengedPlayer}|{m.requiredPresses}|{m.currentPress}|{string.Join(",", m.grid1)}|{string.Join(",", m.grid2)}";

    [Fact]
    public void The_phone_starts_in_stage_0_with_VavAzu_reading_one_open_cell_among_symbols()
    {
        var m = new Level1Table().Mobile;

        Assert.False(m.solved);
        Assert.Equal((0, 0, 1, 1, 0, 0, 0), ((int)m.stage, (int)m.stageProgress, (int)m.challengedPlayer, (int)m.requiredPresses, (int)m.currentPress, (int)m.errorId, (int)m.successId));
        var reader = Grid(m, Detective.VavAzu);
        var presser = Grid(m, Detective.Riru);
        Assert.Equal(9, reader.Length);
        Assert.Single(reader, c => c == "o");
        Assert.All(presser, c => Assert.Contains(c, new[] { "1", "2", "3", "4" }));
        // Eight cells agree, and the ninth is the open one: "o" for the reader, a symbol for the
        // presser. The presser learns that symbol's place only from the partner.
        Assert.Equal(8, reader.Zip(presser).Count(p => p.First == p.Second));
    }

    [Fact]
    public void Two_players_who_talk_solve_the_phone_one_pill_per_round_with_roles_swapping_every_round()
    {
        var table = new Level1Table();
        var m = table.Mobile;
        var rounds = 0;
        while (!m.solved)
        {
            // Turns stage and progress into one count of pills: stage 1 with 2 pills gives 1 * 4 +
            // 2 = 6. Filling the last pill of a stage therefore still adds exactly one.
            var before = (Filled: m.stage * 4 + m.stageProgress, m.challengedPlayer);
            CheckScreens(m, table.Reader);
            foreach (var cell in table.ReadAnswer())
                table.Press(table.Presser, Level1Table.Key(cell));
            rounds++;
            Assert.Equal(before.Filled + 1, m.stage * 4 + m.stageProgress);
            // Solving sets challengedPlayer to 0, which would differ from the old value without
            // showing a swap.
            if (!m.solved)
                Assert.NotEqual(before.challengedPlayer, m.challengedPlayer);
        }

        Assert.Equal(12, rounds);
        Assert.Equal((3, 0, 0, 0), ((int)m.stage, (int)m.stageProgress, (int)m.challengedPlayer, (int)m.currentPress));
        // Successes count presses, not pills: one press per pill in stages 0 and 1, three in stage
        // 2, so 4 + 4 + 12 = 20.
        Assert.Equal(4 + 4 + 4 * 3, m.successId);
        Assert.Equal(0, m.errorId);
    }

    private static void CheckScreens(NetworkMobile m, Detective reader)
    {
        var r = Grid(m, reader);
        var p = Grid(m, reader == Detective.VavAzu ? Detective.Riru : Detective.VavAzu);
        switch (m.stage)
        {
            case 0:
                Assert.Single(r, c => c == "o");
                Assert.DoesNotContain("o", p);
                break;
            case 1:
                var row = Array.IndexOf(r, "o") / 3;
                var column = Array.IndexOf(p, "o") % 3;
                // The reader sees one whole row open and the presser one whole column. A first "o"
                // at 3 means row 1, so cells 3, 4 and 5 must be open and the rest closed.
                Assert.Equal(Enumerable.Range(0, 9).Select(k => k / 3 == row ? "o" : "c"), r);
                Assert.Equal(Enumerable.Range(0, 9).Select(k => k % 3 == column ? "o" : "c"), p);
                break;
            default:
                // Sorting drops the positions, so the three numbered cells may lie anywhere as
                // long as each occurs once.
                Assert.Equal(["c", "c", "c", "c", "c", "c", "o1", "o2", "o3"], r.Order());
                Assert.All(p, c => Assert.Equal("c", c));
                Assert.Equal(3, m.requiredPresses);
                break;
        }
    }

    [Theory]
    [InlineData(Detective.VavAzu)]
    [InlineData(Detective.Riru)]
    public void One_detective_alone_never_gets_past_the_first_round_the_partner_must_press(Detective alone)
    {
        // Every sequence of up to four presses by one detective, over several deals: the pills
        // stop at the round where that detective is the reader, and there every key is wrong.
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var maxFilled = 0;
            var frontier = new List<List<string>> { new() };
            // Each pass lengthens every sequence by one key, giving 9 + 81 + 729 + 6561 = 7380
            // sequences per seed.
            for (var depth = 0; depth < 4; depth++)
            {
                var next = new List<List<string>>();
                foreach (var presses in frontier)
                {
                    for (var key = 1; key <= 9; key++)
                    {
                        var sequence = presses.Append(key.ToString()).ToList();
                        // A sequence is replayed from its first key on a new table; the same seed
                        // gives the same deals, so sequences sharing a beginning meet the same
                        // rounds.
                        var table = new Level1Table(seed);
                        foreach (var p in sequence)
                            table.Press(alone, p);
                        var m = table.Mobile;
                        maxFilled = Math.Max(maxFilled, m.stage * 4 + m.stageProgress);
                        next.Add(sequence);
                    }
                }
                frontier = next;
            }

            // VavAzu reads first and gets no pill. Riru can hit the first round's key by trying,
            // gets one pill, and is then the reader.
            Assert.Equal(alone == Detective.VavAzu ? 0 : 1, maxFilled);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_key_the_reader_presses_counts_as_wrong_and_changes_nothing_else(int stage)
    {
        for (var key = 1; key <= 9; key++)
        {
            // A new table per key keeps the expected error count independent of the keys tried
            // before.
            var table = AtStage(stage);
            var m = table.Mobile;
            var round = Round(m);
            var errors = m.errorId;

            table.Press(table.Reader, key.ToString());

            Assert.Equal(errors + 1, m.errorId);
            Assert.Equal(round, Round(m));
            // In the two stages before stage 2 a pill costs one success, so the count on entry is
            // four per stage, and the wrong press must not add to it.
            Assert.Equal(4 * stage, m.successId);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_wrong_key_from_the_presser_deals_a_new_round_in_the_same_stage_and_roles(int stage)
    {
        var table = AtStage(stage);
        var m = table.Mobile;
        var (reader, progress, successes) = (table.Reader, m.stageProgress, m.successId);
        // Picks the lowest wrong cell: 1 if the answer is cell 0, otherwise 0.
        var wrong = Enumerable.Range(0, 9).First(k => k != table.ReadAnswer()[0]);

        table.Press(table.Presser, Level1Table.Key(wrong));

        Assert.Equal(1, m.errorId);
        Assert.Equal(successes, m.successId);
        Assert.Equal((stage, progress, reader), (m.stage, m.stageProgress, table.Reader));
        // The new grids must again form a proper round for the same reader; they are not compared
        // with the old ones.
        CheckScreens(m, reader);
    }

    [Fact]
    public void A_wrong_key_in_the_sequence_starts_the_same_sequence_over()
    {
        var table = AtStage(2);
        var m = table.Mobile;
        var answer = table.ReadAnswer();
        table.Press(table.Presser, Level1Table.Key(answer[0]));
        Assert.Equal(1, m.currentPress);

        // The third key belongs to the sequence but comes too early, so this shows that order
        // counts and not just membership.
        table.Press(table.Presser, Level1Table.Key(answer[2]));

        Assert.Equal((0, 1), (m.currentPress, m.errorId));
        // Unlike stages 0 and 1, a mistake here keeps the grids, so the answer read earlier stays
        // valid for the second try.
        Assert.Equal(answer, table.ReadAnswer());
        foreach (var cell in answer)
            table.Press(table.Presser, Level1Table.Key(cell));
        Assert.Equal(1, m.stageProgress);
    }

    /// <summary>
    /// Covers neighbours of the valid range "1" to "9", untrimmed spaces, and two non-ASCII
    /// characters that Unicode also classes as digits, which a check by char.IsDigit would accept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("10")]
    [InlineData("a")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("\u0661")]
    [InlineData("\uFF11")]
    public void A_button_that_is_no_key_changes_nothing(string button)
    {
        var table = new Level1Table();
        var round = Round(table.Mobile);

        // Both roles press, because a real key from the reader would raise errorId; text that is
        // no key must not even count as a mistake.
        table.Press(Detective.Riru, button);
        table.Press(Detective.VavAzu, button);

        Assert.Equal(round, Round(table.Mobile));
        Assert.Equal((0, 0), (table.Mobile.errorId, table.Mobile.successId));
    }

    [Fact]
    public void Presses_and_force_after_solving_change_nothing()
    {
        var table = new Level1Table();
        table.SolvePhone();
        var round = Round(table.Mobile);
        var counters = (table.Mobile.errorId, table.Mobile.successId);

        for (var key = 1; key <= 9; key++)
        {
            table.Press(Detective.VavAzu, key.ToString());
            table.Press(Detective.Riru, key.ToString());
        }
        table.Send("ForceMobileSolvedLevel1Command", Detective.Riru);

        Assert.Equal(round, Round(table.Mobile));
        Assert.Equal(counters, (table.Mobile.errorId, table.Mobile.successId));
        Assert.Empty(table.Mobile.grid1);
    }

    [Fact]
    public void Force_solves_the_phone_from_any_stage()
    {
        var table = AtStage(1);
        table.Send("ForceMobileSolvedLevel1Command", Detective.VavAzu);

        var m = table.Mobile;
        Assert.True(m.solved);
        // The same final values as after solving by play, so later code need not tell the two
        // apart.
        Assert.Equal((3, 0, 0), ((int)m.stage, (int)m.stageProgress, (int)m.challengedPlayer));
    }

    [Fact]
    public void The_error_counter_wraps_and_still_changes()
    {
        var table = new Level1Table();
        // The counter is a byte, so one more error takes it from 255 to 0. The value still differs
        // from the one before, which is what marks a new error.
        table.Mobile.errorId = byte.MaxValue;

        table.Press(table.Reader, "1");

        Assert.Equal(0, table.Mobile.errorId);
    }
}
