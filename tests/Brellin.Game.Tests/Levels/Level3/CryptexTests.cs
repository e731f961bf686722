/*
 * Drives the cryptex from its letter wheels to the taken paper. Spell turns the four wheels,
 * Validate submits the word and ticks, and a correct word makes the Cryptex hand over to the
 * CryptexController, which steps through Closed, CoverMoved, CoverOpened and PaperTaken. The
 * constructor builds a small object tree with a real animator, and the listeners it adds count
 * stages, letter changes and papers taken. Tests compare those counters with the controller's
 * state to show that a step runs once and only in its turn.
 */
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Level3.Cryptex;
using static Brellin.Game.Tests.Toolkit.Kit;

namespace Brellin.Game.Tests.Level3;

public sealed class CryptexTests : IDisposable
{
    private readonly Level3Fixture _f = new();
    private readonly Cryptex _cryptex;
    private readonly CryptexController _controller;
    private readonly Animator _cover;
    private readonly GameObject _handle;
    private readonly GameObject _coverTrigger;
    private readonly GameObject _paperTrigger;
    private readonly GameObject _paper;
    private readonly Func<int> _errors;
    private readonly Func<int> _opens;
    private int _stages;
    private int _changes;
    private int _papersTaken;

    public CryptexTests()
    {
        var root = new GameObject("Cryptex");
        _handle = new GameObject("Hold", root.Transform);
        _coverTrigger = new GameObject("Cover", root.Transform);
        _paperTrigger = new GameObject("PaperTrigger", root.Transform);
        _paper = new GameObject("Paper", root.Transform);
        var controller = new AnimatorController();
        controller.AddState("Closed");
        controller.AddState("Moved");
        // Both cover steps fire the same trigger and land in the same state. Without the
        // self-transition the second trigger would not re-enter Moved, and _stages would stop at 1
        // instead of reaching 2.
        controller.AddTransition(null, "Moved").WhenTrigger(CryptexController.NextStageTrigger).CanTransitionToSelf = true;
        _cover = root.AddComponent<Animator>(a => a.Controller = controller);
        _cover.StateEntered += _ => _stages++;
        _controller = root.AddComponent<CryptexController>(c =>
        {
            c.coverAnimator = _cover;
            c.holdToOpenObject = _handle;
            c.coverTrigger = _coverTrigger;
            c.paperTrigger = _paperTrigger;
            c.paper = _paper;
            c.onPaperTaken.AddListener(() => _papersTaken++);
        });
        (var error, _errors) = CountingFeedback(root, "error");
        (var solved, _opens) = CountingFeedback(root, "solved");
        _cryptex = root.AddComponent<Cryptex>(c =>
        {
            c.correctCombination = "PLAY";
            c.currentCombination = "AAAA";
            c.cryptexController = _controller;
            c.onErrorFeedback = error;
            c.onSolvedFeedback = solved;
            c.onCombinationChange.AddListener(() => _changes++);
        });
        // The set-up tick runs before the counter is cleared, so a state entered while the
        // animator starts up is not counted as a stage.
        _f.Harness.Tick();
        _stages = 0;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A wheel takes its letter from the start of the item's name, so "PLAY" passes P_item, L_item,
    /// A_item and Y_item to wheels 1 to 4.
    /// </summary>
    private void Spell(string word)
    {
        Action<GameObject?>[] wheels = [_cryptex.SetNumber1, _cryptex.SetNumber2, _cryptex.SetNumber3, _cryptex.SetNumber4];
        for (var w = 0; w < 4; w++)
            wheels[w](new GameObject(word[w] + "_item"));
    }

    /// <summary>
    /// The ticks let the feedback and the animator trigger take effect before a test reads the
    /// counters.
    /// </summary>
    private void Validate()
    {
        _cryptex.ValidateCombination();
        _f.Harness.Tick(2);
    }

    /// <summary>
    /// "play" is wrong although its letters match, so the comparison is case-sensitive. "POOO"
    /// earns the achievement as well as "POOP", while "PLAN" shows that an ordinary mistake does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("POOP", true)]
    [InlineData("POOO", true)]
    [InlineData("PLAN", false)]
    [InlineData("play", false)]
    public void A_wrong_word_plays_the_error_keeps_the_wheels_and_poop_is_a_sticky_situation(string word, bool sticky)
    {
        Spell(word);

        // Validating twice without turning a wheel must give two errors, which shows that a wrong
        // attempt does not block the next one.
        Validate();
        Validate();

        Assert.Equal(2, _errors());
        Assert.Equal(0, _opens());
        Assert.Equal(sticky, _f.Unlocked("STICKY_SITUATION"));
        Assert.Equal(CryptexState.Closed, _controller._state);
        Assert.True(_handle.ActiveSelf);
        Assert.Equal(0, _stages);
    }

    [Fact]
    public void Turning_a_wheel_to_the_letter_it_shows_raises_no_change()
    {
        Spell("AAAA");
        Assert.Equal(0, _changes);

        // The wheels still show AAAA, so only the first one really changes and the count goes from
        // 0 to 1, not to 4.
        Spell("PAAA");
        Assert.Equal((1, "PAAA"), (_changes, _cryptex.currentCombination));
    }

    [Fact]
    public void The_word_opens_the_cover_once_and_the_cover_then_the_paper_follow_in_order()
    {
        Assert.False(_coverTrigger.ActiveSelf || _paperTrigger.ActiveSelf || _paper.ActiveSelf);
        // Clicks that come before the word is found must leave the state at Closed, whichever
        // trigger they arrive on.
        _controller.OnPaperTriggerClicked();
        _controller.OnCoverTriggerClicked();
        Assert.Equal(CryptexState.Closed, _controller._state);

        Spell("PLAY");
        Validate();
        Assert.Equal((CryptexState.CoverMoved, 1, 1), (_controller._state, _opens(), _stages));
        Assert.True(_coverTrigger.ActiveSelf);
        Assert.False(_handle.ActiveSelf);

        // A second long press on the right word must not run the opening again.
        Validate();
        // Calling the controller directly goes round the Cryptex, so its own state check has to
        // refuse the repeat.
        _controller.OnCorrectCombination();
        _f.Harness.Tick(2);
        Assert.Equal((CryptexState.CoverMoved, 1, 1), (_controller._state, _opens(), _stages));

        _controller.OnCoverTriggerClicked();
        _f.Harness.Tick(2);
        Assert.Equal((CryptexState.CoverOpened, 2), (_controller._state, _stages));
        Assert.True(_paperTrigger.ActiveSelf);
        Assert.False(_coverTrigger.ActiveSelf);

        // The second click finds the state already at PaperTaken, so the listener must have run
        // just once.
        _controller.OnPaperTriggerClicked();
        _controller.OnPaperTriggerClicked();
        Assert.Equal((CryptexState.PaperTaken, 1), (_controller._state, _papersTaken));
        Assert.True(_paper.ActiveSelf);
        Assert.False(_paperTrigger.ActiveSelf);
    }

    [Fact]
    public void A_wheel_item_without_a_name_is_ignored()
    {
        // An empty name has no first letter to read and a null item has no name at all. Both must
        // leave the word unchanged and raise no event.
        _cryptex.SetNumber2(new GameObject(""));
        _cryptex.SetNumber3(null);

        Assert.Equal("AAAA", _cryptex.currentCombination);
        Assert.Equal(0, _changes);
    }
}
