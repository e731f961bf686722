/*
 * Checks the level 4 television: how power and digit keys change its channel, whose presses count,
 * and which payloads the message table rejects before the rules see them. Rule tests press keys on
 * a Level4Table and compare power, channel and refusals. The last test explores the reachable
 * states by breadth-first search, once for each detective.
 */
using Brellin.Server.Shapes;
using Brellin.State;

namespace Brellin.Server.Tests.Level4;

public sealed class TvRulesTests
{
    [Fact]
    public void The_set_starts_dark_on_a_blank_channel()
    {
        var tv = new Level4Table().Tv;

        Assert.False(tv.power);
        Assert.Equal("___", tv.channel);
    }

    /// <summary>
    /// The channel keeps three places. With 32240 the first three keys fill it, the fourth starts
    /// over as 4__ and the fifth gives 40_. A zero is a digit like the others, so 0000 ends at 0__
    /// and not at the blank.
    /// </summary>
    [Theory]
    [InlineData("", "___")]
    [InlineData("3", "3__")]
    [InlineData("32", "32_")]
    [InlineData("322", "322")]
    // A fourth key starts a new number: the placeholders are never pushed off the left.
    [InlineData("3224", "4__")]
    [InlineData("32240", "40_")]
    [InlineData("0000", "0__")]
    public void Digits_fill_the_placeholders_left_to_right_and_a_full_number_starts_again(string keys, string channel)
    {
        var table = new Level4Table();
        table.Power(Detective.Riru);

        foreach (var key in keys)
            table.Key(Detective.Riru, key - '0');

        Assert.Equal(channel, table.Tv.channel);
        Assert.Empty(table.Refusals);
    }

    [Fact]
    public void Switching_off_clears_the_number_so_the_set_comes_back_blank()
    {
        var table = new Level4Table();
        table.Power(Detective.Riru);
        foreach (var key in new[] { 3, 2, 2 })
            table.Key(Detective.Riru, key);

        // The second power press switches off and must blank the number at once; the third shows
        // that 322 was not remembered.
        table.Power(Detective.Riru);
        Assert.Equal((false, "___"), (table.Tv.power, table.Tv.channel));

        table.Power(Detective.Riru);
        Assert.Equal((true, "___"), (table.Tv.power, table.Tv.channel));
    }

    [Theory]
    [InlineData(Detective.VavAzu, true, 3, "the remote is in Riru's hands")]
    [InlineData(Detective.Riru, false, 3, "the set is off")]
    [InlineData(Detective.Riru, true, 10, "the remote has no key 10")]
    [InlineData(Detective.Riru, true, -1, "the remote has no key -1")]
    public void A_key_that_does_not_count_changes_nothing_and_is_answered_to_its_sender(Detective sender, bool on, long key, string reason)
    {
        var table = new Level4Table();
        if (on)
            table.Power(Detective.Riru);
        // With the set on this leaves 5__, so an unwanted change is visible against a non-blank
        // channel. With it off the key is itself refused, which is why the refusals are cleared
        // before the press under test.
        table.Key(Detective.Riru, 5);
        var before = (table.Tv.power, table.Tv.channel);
        table.Refusals.Clear();

        table.Key(sender, key);

        Assert.Equal(before, (table.Tv.power, table.Tv.channel));
        var (session, said) = Assert.Single(table.Refusals);
        Assert.Contains(reason, said, StringComparison.Ordinal);
        Assert.Equal(sender.ToString(), session);
        Assert.StartsWith(TVSlice.Button.Type, said, StringComparison.Ordinal);
    }

    [Fact]
    public void VavAzu_cannot_switch_the_set_on()
    {
        var table = new Level4Table();

        table.Power(Detective.VavAzu);

        Assert.False(table.Tv.power);
        Assert.Single(table.Refusals);
    }

    /// <summary>
    /// The rows fail by type or by range: null, a string and a double are not the whole number
    /// wanted, while 10 and -1 lie just outside the keys 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("3")]
    [InlineData(3.0)]
    [InlineData(10L)]
    [InlineData(-1L)]
    public void The_servers_drop_a_key_payload_of_the_wrong_shape_before_the_rules(object? button)
    {
        var shape = MessageTable.Game[TVSlice.Button.Type];

        var check = shape.Check(new Dictionary<string, object?> { ["button"] = button });

        Assert.False(check.IsValid);
    }

    [Theory]
    [InlineData("Horse")]
    [InlineData("dog")]
    [InlineData("cat-1")]
    [InlineData(3L)]
    public void The_servers_drop_a_toy_key_that_is_not_one_of_its_animals(object button)
    {
        var check = MessageTable.Game[AudioToySlice.Button.Type].Check(new Dictionary<string, object?> { ["button"] = button });

        Assert.False(check.IsValid);
        // A valid animal passes the same check, which shows that the refusal above comes from the
        // value and not from a shape that rejects everything.
        Assert.True(MessageTable.Game[AudioToySlice.Button.Type].Check(new Dictionary<string, object?> { ["button"] = "rooster" }).IsValid);
    }

    /// <summary>
    /// Every state the two players can reach, with who may press what. Only Riru's presses move
    /// the set, and they reach the clue channel from the start; VavAzu's never change it.
    /// </summary>
    [Fact]
    public void Solver_the_clue_channel_is_reached_only_through_Riru_s_remote()
    {
        Assert.Contains((true, TVSlice.ClueChannel), Reachable(Detective.Riru));
        // The starting state is the whole set, so none of VavAzu's presses leads anywhere else.
        Assert.Equal([(false, "___")], Reachable(Detective.VavAzu));
    }

    /// <summary>
    /// Breadth-first search from the starting state. The pair of power and channel is treated as
    /// the set's entire state, so a further field that affects presses would have to join the
    /// tuple.
    /// </summary>
    private static HashSet<(bool Power, string Channel)> Reachable(Detective presser)
    {
        var seen = new HashSet<(bool, string)>();
        var start = new Level4Table();
        var frontier = new Queue<(bool, string)>([(start.Tv.power, start.Tv.channel!)]);
        seen.Add(frontier.Peek());
        while (frontier.TryDequeue(out var state))
        {
            // Yields -1 to 9: -1 stands for the power key and the rest are the digits.
            foreach (var press in Enumerable.Range(-1, 11))
            {
                // The rules act on the state in place, so each press gets its own table with the
                // explored state written into it.
                var table = new Level4Table();
                (table.Tv.power, table.Tv.channel) = state;
                if (press < 0)
                    table.Power(presser);
                else
                    table.Key(presser, press);
                var next = (table.Tv.power, table.Tv.channel!);
                // Add returns false for a state already seen, which is what ends the search. For
                // Riru that is at most 1112 states: one off, one on and blank, then 10, 100 and
                // 1000 with one, two or three digits.
                if (seen.Add(next))
                    frontier.Enqueue(next);
            }
        }
        return seen;
    }
}
