/*
 * Pins down the WELCOME sign of level 1, whose seven letters must be moved to their slots after
 * the phone is solved. Shortest searches the real move rules to prove that the scramble needs both
 * detectives, and its path is also played on a Level1Table. Further tests cover refused
 * directions, who holds a moved letter, the cooldown, the delay before the sign counts as solved,
 * and a sign with an invalid slot.
 */
using Brellin.Server.Game.Levels.Level1;
using Brellin.State;

namespace Brellin.Server.Tests.Level1;

public sealed class WelcomeRulesTests
{
    private static readonly string[] s_directions = ["up", "right", "down", "left"];

    private static Level1Table PhoneSolved()
    {
        var table = new Level1Table();
        table.SolvePhone();
        return table;
    }

    /// <summary>Shortest sequence of moves from the scramble to a solved sign, with the moves the given detectives may make.</summary>
    private static List<(Detective, string)>? Shortest(params Detective[] movers)
    {
        // A breadth-first search: arrangements leave the queue in order of distance, so the first
        // solved one is reached by a shortest path. The copy keeps the shared Scramble untouched.
        var start = WelcomeSlice.Scramble.ToArray();
        // Serves both as the set of arrangements already met and as the way back. The null entry
        // marks the start, where the walk back ends.
        var previous = new Dictionary<string, (string From, Detective, string)?> { [Key(start)] = null };
        var queue = new Queue<byte[]>([start]);
        // TryMove needs a flag per letter, but the search never reads them. Allocating once
        // outside the loop matters, since stack memory is not released until the method returns.
        Span<bool> moved = stackalloc bool[7];
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            if (Level1WelcomeRules.IsSolved(state))
            {
                var path = new List<(Detective, string)>();
                // Walks from the solved arrangement back to the start, so each step goes in at the
                // front.
                for (var at = Key(state); previous[at] is { } step; at = step.From)
                    path.Insert(0, (step.Item2, step.Item3));
                return path;
            }
            foreach (var mover in movers)
            {
                foreach (var direction in s_directions)
                {
                    // TryMove changes the array in place, so each attempt works on its own copy.
                    // Refused moves and arrangements met before are both skipped, which is why the
                    // search ends.
                    var next = state.ToArray();
                    if (!Level1WelcomeRules.TryMove(next, mover, direction, moved) || !previous.TryAdd(Key(next), (Key(state), mover, direction)))
                        continue;
                    queue.Enqueue(next);
                }
            }
        }
        // Reached when every arrangement these movers can produce has been tried, which makes null
        // a proof that they cannot solve the sign.
        return null;
    }

    /// <summary>
    /// Slots are single digits from 0 to 6, so joining them without a separator gives a distinct
    /// text per arrangement.
    /// </summary>
    private static string Key(byte[] positions) => string.Join("", positions);

    [Fact]
    public void The_sign_starts_scrambled_with_no_letter_lit()
    {
        var welcome = new Level1Table().Welcome;

        Assert.False(welcome.solved);
        Assert.Equal("WELCOME", string.Concat(welcome.letters.Select(l => l.letter)));
        Assert.Equal(Enumerable.Range(0, 7), welcome.letters.Select(l => (int)l.i));
        Assert.Equal(WelcomeSlice.Scramble, welcome.letters.Select(l => l.position));
        Assert.All(welcome.letters, l => Assert.Equal(0, l.controlledBy));
        // The two E's are interchangeable, so neither may start in slot 1 or 6; the other letters
        // must not start at their own index.
        Assert.All(welcome.letters, l => Assert.False(l.letter == "E" ? l.position is 1 or 6 : l.position == l.i));
    }

    [Fact]
    public void The_sign_is_solvable_together_and_by_neither_detective_alone()
    {
        var together = Shortest(Detective.VavAzu, Detective.Riru);

        Assert.NotNull(together);
        Assert.Contains(together, m => m.Item1 == Detective.VavAzu);
        Assert.Contains(together, m => m.Item1 == Detective.Riru);
        Assert.Null(Shortest(Detective.VavAzu));
        Assert.Null(Shortest(Detective.Riru));
    }

    [Fact]
    public void Playing_the_shortest_solution_solves_the_sign_in_a_patch_after_the_last_move()
    {
        var table = PhoneSolved();
        foreach (var (mover, direction) in Shortest(Detective.VavAzu, Detective.Riru)!)
            table.Move(mover, direction);

        Assert.True(Level1WelcomeRules.IsSolved(table.Positions()));
        // The letters are home but the solve waits for a timer. A move sent in that gap is
        // ignored, so the sign cannot be undone before it counts.
        Assert.False(table.Welcome.solved);
        var positions = table.Positions();
        table.Move(Detective.VavAzu, "left");
        Assert.Equal(positions, table.Positions());

        table.Advance(Level1WelcomeRules.SolveDelay);
        Assert.True(table.Welcome.solved);
        table.Move(Detective.Riru, "up");
        Assert.Equal(positions, table.Positions());
    }

    [Fact]
    public void The_sign_ignores_every_move_until_the_phone_is_solved()
    {
        var table = new Level1Table();
        foreach (var direction in s_directions)
        {
            table.Move(Detective.VavAzu, direction);
            table.Move(Detective.Riru, direction);
        }
        table.Send("WelcomeSolvedLevel1Command", Detective.VavAzu);
        // Timers run only inside Advance, so the clock has to move before the test can tell that
        // no solve was scheduled.
        table.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(WelcomeSlice.Scramble, table.Positions());
        Assert.False(table.Welcome.solved);
    }

    /// <summary>
    /// VavAzu has no vertical moves, and the names must match exactly in case and spacing.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu, "up")]
    [InlineData(Detective.VavAzu, "down")]
    [InlineData(Detective.VavAzu, "Left")]
    [InlineData(Detective.VavAzu, "")]
    [InlineData(Detective.Riru, "north")]
    [InlineData(Detective.Riru, "RIGHT")]
    [InlineData(Detective.Riru, " up")]
    public void A_direction_the_detective_has_no_move_for_changes_nothing(Detective sender, string direction)
    {
        var table = PhoneSolved();

        table.Move(sender, direction);

        Assert.Equal(WelcomeSlice.Scramble, table.Positions());
        Assert.All(table.Welcome.letters, l => Assert.Equal(0, l.controlledBy));
    }

    [Theory]
    // VavAzu turns the sign: six letters slide by one and are held, the one wrapping round trails.
    [InlineData(Detective.VavAzu, "right", "4325106", "1111101")]
    [InlineData(Detective.VavAzu, "left", "2103654", "1111011")]
    // Riru swaps: the neighbours are both held; across the sign the one from slot 0 hops, the other trails.
    [InlineData(Detective.Riru, "left", "3204165", "0010100")]
    [InlineData(Detective.Riru, "right", "3214056", "0000022")]
    [InlineData(Detective.Riru, "down", "3214605", "0000200")]
    public void A_move_sets_the_new_slots_and_who_holds_each_moved_letter(Detective sender, string direction, string positions, string held)
    {
        var table = PhoneSolved();

        table.Move(sender, direction);

        // The character's index is the letter and the digit its slot. From 3214065, VavAzu's
        // "right" adds one to each slot and wraps 6 to 0, giving 4325106.
        Assert.Equal(positions, string.Concat(table.Positions()));
        var code = sender == Detective.VavAzu ? '1' : '2';
        // Turns each non-zero mark into the sender's number, 1 for VavAzu and 2 for Riru:
        // "0010100" is compared as "0020200" for Riru.
        Assert.Equal(held.Replace('1', code).Replace('2', code), string.Concat(table.Welcome.letters.Select(l => l.controlledBy)));
    }

    [Fact]
    public void Moves_closer_than_the_cooldown_are_dropped()
    {
        var table = PhoneSolved();
        table.Move(Detective.VavAzu, "right");
        var after = table.Positions();

        table.Advance(Level1WelcomeRules.MoveCooldown / 2);
        // Sent directly, because Move would first wait out the cooldown. The other detective is
        // the sender, which shows that both share one cooldown.
        table.Send("WelcomeMoveLetterLevel1Command", Detective.Riru, ("direction", "left"));

        Assert.Equal(after, table.Positions());
        // The same move is accepted after the wait, so timing alone caused the earlier drop.
        table.Move(Detective.Riru, "left");
        Assert.NotEqual(after, table.Positions());
    }

    [Fact]
    public void Force_puts_every_letter_home_then_solves_later_once_the_phone_is_solved()
    {
        var table = PhoneSolved();

        table.Send("WelcomeSolvedLevel1Command", Detective.Riru);

        Assert.Equal(Enumerable.Range(0, 7), table.Positions().Select(p => (int)p));
        // Force skips the moves but not the delay, so the sign is solved only after SolveDelay has
        // passed.
        Assert.False(table.Welcome.solved);
        table.Advance(Level1WelcomeRules.SolveDelay);
        Assert.True(table.Welcome.solved);
    }

    [Fact]
    public void A_damaged_sign_is_left_alone()
    {
        var table = PhoneSolved();
        // Slot 9 lies outside 0 to 6. Neither a move nor the force command may act on such a sign,
        // so the bad value has to survive both.
        table.Welcome.letters[3].position = 9;

        table.Move(Detective.VavAzu, "right");
        table.Send("WelcomeSolvedLevel1Command", Detective.Riru);
        table.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(9, table.Welcome.letters[3].position);
        Assert.False(table.Welcome.solved);
    }
}
