/*
 * Checks the level 4 audio toy, mostly by pressing animals on a fresh Level4Table and reading the
 * toy's state back. The right animal extends the lit sequence, a wrong one raises the error
 * counter and restarts the tune, and the full tune solves the toy for good. One test also replays
 * the changes through the tracker and decoder to see what a client is told, and another tries all
 * orders of the tune's length.
 */
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Server.Tests.Level4;

public sealed class AudioToyRulesTests
{
    [Fact]
    public void The_toy_starts_silent_with_its_lamps_out()
    {
        var toy = new Level4Table().Toy;

        Assert.Equal((false, 0, (byte)0, ""), (toy.solved, toy.sequence.Count, toy.errorId, toy.lastPressedButton));
    }

    [Fact]
    public void The_tune_in_order_lights_one_lamp_a_press_and_solves_the_toy_at_the_last()
    {
        var table = new Level4Table();
        var lamps = new List<int>();

        foreach (var animal in AudioToySlice.Target)
        {
            Assert.False(table.Toy.solved);
            table.Animal(Detective.Riru, animal);
            lamps.Add(table.Toy.sequence.Count);
        }

        // The count is taken after each press, so a lamp that lit late, or two lit at once, would
        // break the run from 1 to 6.
        Assert.Equal([1, 2, 3, 4, 5, 6], lamps);
        Assert.True(table.Toy.solved);
        Assert.Equal(AudioToySlice.Target, table.Toy.sequence.ToArray());
        Assert.Equal(0, table.Toy.errorId);
    }

    [Fact]
    public void Every_press_is_a_new_value_so_the_same_animal_twice_sounds_twice_even_after_solving()
    {
        var table = new Level4Table();
        var heard = new List<string?>();
        // Covers three phases: two wrong opening presses, the whole tune, then two presses on a
        // solved toy. The stored value must differ each time, because setting an equal value would
        // give clients no change to react to; AnimalOf recovers the plain name from it.
        foreach (var animal in new[] { "cat", "cat" }.Concat(AudioToySlice.Target).Append("cat").Append("cat"))
        {
            table.Animal(Detective.Riru, animal);
            heard.Add(table.Toy.lastPressedButton);
        }

        Assert.Equal(heard.Count, heard.Distinct().Count());
        Assert.Equal(["cat", "cat"], heard.Take(2).Select(AudioToySlice.AnimalOf));
        Assert.Equal(["cat", "cat"], heard.TakeLast(2).Select(AudioToySlice.AnimalOf));
        Assert.True(table.Toy.solved);
    }

    /// <summary>
    /// Each row contains exactly one wrong press, so the error is 1 throughout. In the second row
    /// the third press, horse, fails as the next note but is then taken as the first note of a new
    /// attempt, leaving one lamp lit.
    /// </summary>
    [Theory]
    // horse, cat, then a wrong sheep: lamps out.
    [InlineData(new[] { "horse", "cat", "sheep" }, 0)]
    // A wrong press that is the tune's first animal lights the first lamp again.
    [InlineData(new[] { "horse", "cat", "horse" }, 1)]
    [InlineData(new[] { "cat" }, 0)]
    public void A_wrong_animal_raises_the_error_and_starts_the_tune_over(string[] presses, int lamps)
    {
        var table = new Level4Table();

        foreach (var animal in presses)
            table.Animal(Detective.Riru, animal);

        Assert.Equal(1, table.Toy.errorId);
        Assert.Equal(lamps, table.Toy.sequence.Count);
        Assert.False(table.Toy.solved);
    }

    [Fact]
    public void The_error_wraps_around_a_byte()
    {
        var table = new Level4Table();
        // One wrong press takes 255 to 256, which a byte holds as 0. Clients can therefore rely on
        // the value changing, not on it growing.
        table.Toy.errorId = 255;

        table.Animal(Detective.Riru, "sheep");

        Assert.Equal(0, table.Toy.errorId);
    }

    [Fact]
    public void Presses_after_solving_only_sound()
    {
        var table = new Level4Table();
        foreach (var animal in AudioToySlice.Target)
            table.Animal(Detective.Riru, animal);

        table.Animal(Detective.Riru, "sheep");

        // The wrong sheep leaves the six lamps and the zero error alone; lastPressedButton is the
        // part that still moves.
        Assert.Equal((true, 6, (byte)0), (table.Toy.solved, table.Toy.sequence.Count, table.Toy.errorId));
        Assert.Equal("sheep", AudioToySlice.AnimalOf(table.Toy.lastPressedButton));
    }

    /// <summary>
    /// Covers the wrong seat and names that are not exact keys: the match is case-sensitive, and a
    /// name with a suffix is refused too.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu, "horse", "the toy is in Riru's hands")]
    [InlineData(Detective.Riru, "Horse", "no key \"Horse\"")]
    [InlineData(Detective.Riru, "dog", "no key \"dog\"")]
    [InlineData(Detective.Riru, "horse-3", "no key \"horse-3\"")]
    [InlineData(Detective.Riru, "", "no key \"\"")]
    public void A_press_that_does_not_count_is_silent_changes_nothing_and_is_answered_to_its_sender(Detective sender, string button, string reason)
    {
        var table = new Level4Table();
        // An accepted press first gives the toy one lit lamp and a sound, so a refusal that
        // wrongly reset the state would show up against the snapshot.
        table.Animal(Detective.Riru, "horse");
        var before = (table.Toy.solved, table.Toy.sequence.Count, table.Toy.errorId, table.Toy.lastPressedButton);

        table.Animal(sender, button);

        Assert.Equal(before, (table.Toy.solved, table.Toy.sequence.Count, table.Toy.errorId, table.Toy.lastPressedButton));
        var refusal = Assert.Single(table.Refusals);
        Assert.Equal(sender.ToString(), refusal.SessionId);
        Assert.Contains(reason, refusal.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lamps_change_in_place_and_a_client_hears_the_animal_before_the_buzz()
    {
        var table = new Level4Table();
        var client = new NetworkGameState();
        var tracker = new ChangeTracker(table.State);
        var decoder = new StateDecoder(client);
        using var writer = new WireWriter();
        tracker.WriteFullState(writer);
        // The client already holds this baseline, so pending changes are dropped; the later patch
        // then carries just the two presses.
        tracker.DiscardChanges();
        decoder.ApplyFullState(writer.WrittenSpan);
        // Kept to prove below that the client's list object survives the patch. Code holding a
        // reference to it would go stale if it were replaced.
        var sequence = client.level4.audioToy.sequence;
        var heard = new List<string>();
        client.level4.audioToy.OnChange += list => heard.AddRange(list.Select(c => c.Field));

        table.Animal(Detective.Riru, "horse");
        table.Animal(Detective.Riru, "sheep");
        writer.Reset();
        // The frame type leads the written bytes, and the slice from index 1 strips it again
        // because the decoder is given the patch body alone.
        writer.WriteByte((byte)FrameType.Patch);
        Assert.True(tracker.WritePatch(writer));
        decoder.ApplyPatch(writer.WrittenSpan[1..]);

        Assert.Same(sequence, client.level4.audioToy.sequence);
        Assert.Empty(sequence);
        // Both presses travel in one patch, so lastPressedButton is reported once although it was
        // set twice. The order matters: the animal must come before the error. The lamps went from
        // 0 to 1 and back to 0 inside the list, without a field change on the toy.
        Assert.Equal(["lastPressedButton", "errorId"], heard);
    }

    /// <summary>
    /// Riru presses every animal key in every order up to the tune's length: exactly one order
    /// solves the toy. VavAzu's presses, whatever they are, change nothing.
    /// </summary>
    [Fact]
    public void Solver_one_order_solves_the_toy_and_VavAzu_alone_cannot_press_it()
    {
        var solving = new List<string>();
        // A new table for each order keeps one attempt from feeding the next. The number of orders
        // is the count of animals raised to the tune's length, so adding animals or notes makes
        // this test grow quickly.
        foreach (var order in Orders(AudioToySlice.Target.Count))
        {
            var table = new Level4Table();
            foreach (var animal in order)
                table.Animal(Detective.Riru, animal);
            if (table.Toy.solved)
                solving.Add(string.Join(",", order));
        }
        Assert.Equal([string.Join(",", AudioToySlice.Target)], solving);

        var alone = new Level4Table();
        foreach (var animal in AudioToySlice.Target)
            alone.Animal(Detective.VavAzu, animal);
        Assert.Equal((false, 0, ""), (alone.Toy.solved, alone.Toy.sequence.Count, alone.Toy.lastPressedButton));
    }

    /// <summary>
    /// Builds the orders recursively by appending each animal to each shorter order: two animals a
    /// and b at length 2 would give aa, ab, ba, bb. Length 0 must yield one empty order rather than
    /// none, or SelectMany would have nothing to extend.
    /// </summary>
    private static IEnumerable<string[]> Orders(int length) =>
        length == 0
            ? [[]]
            : Orders(length - 1).SelectMany(o => AudioToySlice.Animals.Select(a => o.Append(a).ToArray()));
}
