/*
 * Drives the Letter components of a seven-letter sign against two records: _f.Mobile, whose solved
 * flag decides whether the letters stand at home or scrambled, and _f.Welcome, which holds each
 * letter's position and the sign's own solved flag. The constructor lays out the slots and fills
 * the letter records, so a test only makes the letters it needs and ticks until they are bound.
 * Changes are patched into a record and handed to a letter's change method. Movements are delayed
 * and take time, so tests step the clock around the expected moments and read _played, where
 * entries look like L0:move.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level1.Welcome;
using Brellin.State;
using static Brellin.Game.Tests.Level1.Level1Fixture;

namespace Brellin.Game.Tests.Level1;

public sealed class WelcomeTests : IDisposable
{
    /// <summary>
    /// The letter E occurs at indexes 1 and 6, which is why letters 1 and 6 count as right in
    /// either of those slots.
    /// </summary>
    private const string Word = "WELCOME";
    /// <summary>
    /// Entry k is the slot where letter k starts: W, letter 0, stands in slot 3. No letter is in a
    /// slot that would light it, and neither E is in slot 1 or 6, so the whole scrambled sign is
    /// expected to be dark.
    /// </summary>
    private static readonly byte[] Scramble = [3, 2, 1, 4, 0, 6, 5];

    private readonly Level1Fixture _f;
    private readonly List<string> _played = [];
    private readonly GameObject _slots;

    /// <summary>
    /// xUnit accepts one public constructor on a test class, so the one that takes a detective is
    /// private and this one selects VavAzu, whose view the tests look from.
    /// </summary>
    public WelcomeTests()
        : this(Detective.VavAzu)
    {
    }

    private WelcomeTests(Detective local)
    {
        _f = new Level1Fixture(local);
        _slots = new GameObject("Slots");
        for (var k = 0; k < 7; k++)
        {
            // Slots stand 200 units apart, from 0 to 1200. The Slot helper divides by the same
            // 200, so the two must change together.
            new GameObject("Slot" + k, _slots.Transform).Transform.LocalPosition = new Vector2(k * 200, 0);
        }

        for (var k = 0; k < 7; k++)
        {
            // The list index, the i value and the letter number are all k; MovePosition relies on
            // this when it looks up a record by letterNumber.
            _f.Welcome.letters.Add(new NetworkLetter { i = (byte)k, letter = Word[k].ToString(), position = Scramble[k] });
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Appends the parent's and its own name to _played. With a duration, a position and a scale
    /// effect run side by side first and the event effect comes after them, so the entry marks the
    /// end of the movement. Without one, the entry appears as soon as the player is started.
    /// </summary>
    private FeedbackPlayer Recording(GameObject parent, string name, float seconds = 0f)
    {
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        if (seconds > 0)
        {
            player.AddEffect(new PositionEffect { Target = parent.Transform, Duration = seconds });
            player.AddEffect(new ScaleEffect { Target = parent.Transform, Duration = seconds, RunAlongsidePrevious = true });
        }

        var effect = new EventEffect();
        effect.Raised += () => _played.Add(parent.Name + ":" + name);
        player.AddEffect(effect);
        return player;
    }

    /// <summary>
    /// Letters move and swap in 0.3 seconds, while the sound and drop players have no duration. The
    /// configure callback runs last, so a test can override the defaults set before it.
    /// </summary>
    private Letter MakeLetter(int k, Action<Letter>? configure = null)
    {
        var go = new GameObject("L" + k);
        go.Transform.Position = new Vector2(k * 200, 500);
        go.AddComponent<SpriteRenderer>();
        return go.AddComponent<Letter>(l =>
        {
            l.letterNumber = k;
            l.finalPositions = _slots;
            l.playSounds = true;
            l.litSpriteVavAzu = Named("litV");
            l.unlitSpriteVavAzu = Named("unlitV");
            l.litSpriteRiru = Named("litR");
            l.unlitSpriteRiru = Named("unlitR");
            l.moveFeedback = Recording(go, "move", 0.3f);
            l.swapFeedback = Recording(go, "swap", 0.3f);
            l.moveSoundFeedback = Recording(go, "moveSound");
            l.swapSoundFeedback = Recording(go, "swapSound");
            l.scrambleSoundFeedback = Recording(go, "scrambleSound");
            l.dropFeedback = Recording(go, "drop");
            configure?.Invoke(l);
        });
    }

    /// <summary>
    /// Rounds to the nearest slot, so 600 gives 3. During a slide it gives whichever slot is
    /// closest, so use it once the movement has ended.
    /// </summary>
    private static int Slot(Letter letter) => (int)MathF.Round(letter.Transform.Position.X / 200f);

    private static string? Sprite(Letter letter) => letter.spriteRenderer?.Sprite?.Name;

    private void MovePosition(Letter letter, byte position, byte controlledBy)
    {
        // The holder is written straight into the record before the patch, because the letter
        // chooses its movement from controlledBy while handling the position change. Zero means
        // that nobody holds it.
        var record = _f.Welcome.letters[letter.letterNumber];
        record.controlledBy = controlledBy;
        Toolkit.Kit.Patch(record, letter.LetterChange, ("position", position));
    }

    /// <summary>
    /// The phone is solved before the letters are made, so they bind directly to their scrambled
    /// slots without the timed scramble. Clearing _played afterwards leaves only what the test
    /// itself causes. The result is indexed by letter number.
    /// </summary>
    private List<Letter> SolvedPhoneSign()
    {
        _f.Mobile.solved = true;
        var letters = Enumerable.Range(0, 7).Select(k => MakeLetter(k)).ToList();
        _f.Harness.Tick(2);
        _played.Clear();
        return letters;
    }

    [Fact]
    public void While_the_phone_is_dead_every_letter_stands_lit_at_home()
    {
        var letters = Enumerable.Range(0, 7).Select(k => MakeLetter(k)).ToList();
        _f.Harness.Tick(2);

        Assert.Equal(Enumerable.Range(0, 7), letters.Select(Slot));
        Assert.All(letters, l => Assert.Equal("litV", Sprite(l)));
        // A previousPosition of -1 shows that no placement has been taken from the record yet,
        // although the records already hold the scrambled slots.
        Assert.All(letters, l => Assert.Equal(-1, l.previousPosition));
    }

    [Fact]
    public void The_phone_solved_scrambles_the_letters_after_a_second_over_three_seconds_with_the_scramble_sound()
    {
        var letters = Enumerable.Range(0, 7).Select(k => MakeLetter(k)).ToList();
        _f.Harness.Tick();

        foreach (var letter in letters)
        {
            // Each patch notifies just one letter, so it is repeated for all seven even though the
            // flag is already true after the first.
            Toolkit.Kit.Patch(_f.Mobile, letter.MobileStateChange, ("solved", true));
        }

        Assert.Equal(7, _played.Count(p => p.EndsWith(":scrambleSound", StringComparison.Ordinal)));
        _f.Harness.RunFor(0.9);
        Assert.Equal(Enumerable.Range(0, 7), letters.Select(Slot));
        // Makes 4.2 seconds in all, a little past the one second of waiting and three of
        // scrambling. At 0.9 seconds the letters still had to be at home.
        _f.Harness.RunFor(3.3);
        Assert.Equal(Scramble.Select(p => (int)p), letters.Select(Slot));
        Assert.All(letters, l => Assert.Equal("unlitV", Sprite(l)));
    }

    /// <summary>
    /// Letter 1 in slot 6 and letter 6 in slot 1 are lit because both are E, while letter 6 in slot
    /// 2 is not. The position is written to the record without a patch, since ShouldLitLetter looks
    /// it up when called.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 6, true)]
    [InlineData(6, 1, true)]
    [InlineData(6, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void A_letter_is_lit_in_its_own_slot_and_an_E_in_either_E_slot(int letterNumber, int position, bool lit)
    {
        var letter = MakeLetter(letterNumber);
        _f.Welcome.letters[letterNumber].position = (byte)position;

        Assert.Equal(lit, letter.ShouldLitLetter());
    }

    /// <summary>
    /// The rows start from slot 3, so slot 2 is one away, slot 1 is two away and slot 0 is three
    /// away with nobody holding the letter.
    /// </summary>
    [Theory]
    // One slot: at once, slide. Held and two or more: at once, hop. Not held: slide after 0.7 s.
    [InlineData(2, 1, 0.0, "move")]
    [InlineData(0, 1, 0.0, "swap")]
    [InlineData(0, 0, 0.7, "move")]
    public void A_placement_chooses_its_movement_by_distance_and_holder(int to, int controlledBy, double delay, string movement)
    {
        // Letter 0 stands in slot 3 of the scramble; its slide takes 0.3 s.
        var letter = SolvedPhoneSign()[0];

        MovePosition(letter, (byte)to, (byte)controlledBy);
        // Stops 0.1 seconds short of the expected start; Math.Max keeps the rows without a delay
        // from asking for negative time. The letter must still be at 600, which is slot 3 times
        // 200.
        _f.Harness.RunFor(Math.Max(0, delay - 0.1));
        Assert.Equal(600f, letter.Transform.Position.X);
        _f.Harness.RunFor(0.2);
        Assert.NotEqual(600f, letter.Transform.Position.X);
        // In the delayed row this reaches 1.1 seconds, past the 0.7 of waiting and the 0.3 of
        // sliding, so the movement has been recorded and the letter has arrived.
        _f.Harness.RunFor(0.3);
        Assert.Equal(["L0:" + movement], _played.Where(p => p is "L0:move" or "L0:swap"));
        Assert.Equal(to, Slot(letter));
    }

    /// <summary>
    /// Letter 3 stands in slot 4. Its first placement, slot 0 with no holder, would wait 0.7
    /// seconds, and the second arrives after 0.3 and replaces it.
    /// </summary>
    [Fact]
    public void A_newer_placement_replaces_one_still_waiting_and_the_letter_ends_in_the_newer_slot()
    {
        var letter = SolvedPhoneSign()[3];

        MovePosition(letter, 0, 0);
        _f.Harness.RunFor(0.3);
        MovePosition(letter, 1, 1);
        _f.Harness.RunFor(2);

        Assert.Equal(1, Slot(letter));
        // Both placements sound, but only the newer one moves the letter. It is a slide although
        // the letter travels from slot 4 to slot 1, because the distance counts from the earlier
        // placement: 0 to 1 is one slot.
        Assert.Equal(["L3:moveSound", "L3:moveSound", "L3:move"], _played);
    }

    [Fact]
    public void A_letter_made_right_lights_when_it_arrives_and_one_made_wrong_goes_dark_at_once()
    {
        var letters = SolvedPhoneSign();
        var w = letters[0];
        MovePosition(w, 0, 1);
        // One tick in, the letter is still travelling from slot 3, so it must stay dark although
        // its recorded position is already right.
        _f.Harness.Tick();
        Assert.Equal("unlitV", Sprite(w));
        _f.Harness.RunFor(0.5);
        Assert.Equal("litV", Sprite(w));

        MovePosition(w, 1, 1);
        // Checked without a tick in between: going dark must happen while the change is being
        // handled, not on arrival.
        Assert.Equal("unlitV", Sprite(w));
    }

    [Fact]
    public void The_solved_sign_drops_the_letters_of_this_view_after_three_seconds_and_uncovers_what_they_hid()
    {
        var clueHere = new GameObject("ClueHere");
        clueHere.SetActive(false);
        var clueThere = new GameObject("ClueThere");
        clueThere.SetActive(false);
        _f.Mobile.solved = true;
        var dropsHere = MakeLetter(2, l => { l.droppedForVavAzu = true; l.objectsToEnableAfterDrop = [clueHere]; });
        var dropsThere = MakeLetter(4, l => { l.droppedForRiru = true; l.objectsToEnableAfterDrop = [clueThere]; });
        _f.Harness.Tick(2);

        _f.Welcome.letters[2].position = 2;
        _f.Welcome.letters[4].position = 4;
        foreach (var letter in new[] { dropsHere, dropsThere })
        {
            Toolkit.Kit.Patch(_f.Welcome, letter.StateChange, ("solved", true));
            // The same change is delivered twice on purpose; only one drop may follow, as the
            // count below requires.
            Toolkit.Kit.Patch(_f.Welcome, letter.StateChange, ("solved", true));
        }

        // The drop must fall between 2.9 and 3.1 seconds. The clue is still hidden then and is
        // uncovered within the next second.
        _f.Harness.RunFor(2.9);
        Assert.DoesNotContain("L2:drop", _played);
        _f.Harness.RunFor(0.2);
        Assert.Equal(1, _played.Count(p => p == "L2:drop"));
        Assert.False(clueHere.ActiveSelf);
        _f.Harness.RunFor(1.0);
        Assert.True(clueHere.ActiveSelf);
        Assert.False(clueThere.ActiveSelf);
        Assert.DoesNotContain("L4:drop", _played);
        // The letter meant for Riru's view is marked as dropped too, but in VavAzu's view it plays
        // no drop and leaves its clue hidden.
        Assert.True(dropsThere.dropped);
    }

    [Fact]
    public void Binding_to_a_solved_sign_places_letters_home_hides_this_views_drops_and_uncovers_only_their_clues()
    {
        var clueHere = new GameObject("ClueHere");
        clueHere.SetActive(false);
        var clueThere = new GameObject("ClueThere");
        clueThere.SetActive(false);
        _f.Mobile.solved = true;
        _f.Welcome.solved = true;
        // The two E letters are recorded in each other's slots, which still solves the sign. On
        // binding, letter 1 must go to its own slot 1 and not to the recorded 6.
        _f.Welcome.letters[1].position = 6;
        _f.Welcome.letters[6].position = 1;

        var e = MakeLetter(1);
        var dropsHere = MakeLetter(2, l => { l.droppedForVavAzu = true; l.objectsToEnableAfterDrop = [clueHere]; });
        var dropsThere = MakeLetter(4, l => { l.droppedForRiru = true; l.objectsToEnableAfterDrop = [clueThere]; });
        _f.Harness.Tick(3);

        Assert.Equal(1, Slot(e));
        // The drop already lies in the past for this view, so the letter is simply not drawn and
        // its clue is shown at once, with nothing played.
        Assert.False(dropsHere.spriteRenderer!.Enabled);
        Assert.True(dropsThere.spriteRenderer!.Enabled);
        Assert.True(clueHere.ActiveSelf);
        Assert.False(clueThere.ActiveSelf);
        Assert.Empty(_played);
    }

    /// <summary>
    /// The local detective is VavAzu, so a letter flagged as Riru's background must ignore both the
    /// binding and a later placement: it keeps its starting position and never gets a sprite.
    /// </summary>
    [Fact]
    public void The_other_detectives_background_letter_is_never_touched()
    {
        _f.Mobile.solved = true;
        var background = MakeLetter(0, l => l.isRiruBackgroundLetter = true);
        var start = background.Transform.Position;
        _f.Harness.Tick(2);
        MovePosition(background, 5, 1);
        _f.Harness.RunFor(1);

        Assert.Equal(start, background.Transform.Position);
        Assert.Null(Sprite(background));
    }

    /// <summary>
    /// Riru's background letters are full size at slot 6 and 0.76 at slot 0, and VavAzu's run the
    /// other way round. A letter with neither flag keeps scale 1. The comparison is made to three
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 1f)]
    [InlineData(true, false, 0, 0.76f)]
    [InlineData(true, false, 6, 1f)]
    [InlineData(false, true, 0, 1f)]
    [InlineData(false, true, 6, 0.76f)]
    public void Background_letters_shrink_towards_their_far_end(bool riru, bool vavAzu, int slot, float scale)
    {
        var letter = MakeLetter(0, l => { l.isRiruBackgroundLetter = riru; l.isVavAzuBackgroundLetter = vavAzu; });

        Assert.Equal(scale, letter.CalculateLetterScale(slot), 3);
    }

    /// <summary>
    /// The phone is unsolved here, so MoveLetter leads to the remark and sets the flag. Switching
    /// the object off and on must clear the flag, which allows the remark again in the next
    /// activation.
    /// </summary>
    [Fact]
    public void Direction_controls_before_the_phone_works_make_one_remark_per_activation()
    {
        var controller = new GameObject("Welcome").AddComponent<WelcomeController>();
        _f.Harness.Tick();

        controller.MoveLetter("left");
        Assert.True(controller.detectiveCommentPlayed);
        controller.GameObject.SetActive(false);
        controller.GameObject.SetActive(true);

        Assert.False(controller.detectiveCommentPlayed);
    }
}
