/*
 * Exercises the chemistry bench: the mixing vessel, a beaker that can be dragged onto it, and the
 * magnifying glass. The constructor builds one vessel with four two-part solutions and ticks once,
 * so each test starts from an empty vessel that already shows its look. Most tests pour directly
 * and read the liquid's colour, the pattern, the bubbling and the reset mark. The last two add
 * their own object to the same canvas and drag it with simulated input.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level4.Beakers;
using Brellin.Level4.PeriodicTable;
using static Brellin.Level4.Beakers.BeakerType;

namespace Brellin.Game.Tests.Level4;

public sealed class BenchTests : IDisposable
{
    /// <summary>
    /// The colours all differ, so the liquid's colour alone tells which look the mixer chose.
    /// </summary>
    private static readonly Color Empty = Color.FromHex("#808080"), One = Color.FromHex("#909090"), Two = Color.FromHex("#a0a0a0"), Wrong = Color.FromHex("#ff0000");
    private static readonly Color[] Solutions = [Color.FromHex("#0000ff"), Color.FromHex("#00ff00"), Color.FromHex("#ffff00"), Color.FromHex("#ff00ff")];
    private readonly Level4Fixture _f = new();
    private readonly GameObject _canvas;
    private readonly Mixer _mixer;
    private readonly SpriteRenderer _liquid;
    private readonly SpriteRenderer _pattern;
    private readonly GameObject _bubbleSound;
    private readonly GameObject _reset;
    private readonly List<string> _log = [];

    public BenchTests()
    {
        // With a width of 3840 the view reaches 1920 either side of its centre, the bound the
        // magnifying glass test checks.
        _f.Harness.Input.WindowSize = new Vector2(3840, 2160);
        _canvas = Kit.Canvas();
        var vessel = Kit.Box(_canvas, "Vessel", new Vector2(0, 0), new Vector2(400, 400));
        _liquid = new GameObject("Liquid", vessel.Transform).AddComponent<SpriteRenderer>();
        _pattern = new GameObject("Pattern", vessel.Transform).AddComponent<SpriteRenderer>();
        _bubbleSound = new GameObject("Bubbling", vessel.Transform);
        _reset = new GameObject("Reset", vessel.Transform);
        // The four solutions share no ingredient, so a pair drawn from two of them cannot match a
        // third.
        _mixer = vessel.AddComponent<Mixer>(m =>
        {
            m.mixingSprite = _liquid;
            m.patternSpriteRenderer = _pattern;
            m.bubbleParticlesSound = _bubbleSound;
            m.resetButton = _reset;
            (m.colorDefault, m.colorTemp1, m.colorTemp2, m.colorError) = (Empty, One, Two, Wrong);
            (m.colorSolution1, m.colorSolution2, m.colorSolution3, m.colorSolution4) = (Solutions[0], Solutions[1], Solutions[2], Solutions[3]);
            // The listed order is not the required one: the tests pour this pair both ways round
            // and expect the same result.
            m.solution1 = [Fe_26, Li_03];
            m.solution2 = [Au_79, Mg_12];
            m.solution3 = [Se_34, Ag_47];
            m.solution4 = [Hg_80, Ir_77];
            m.patternSolution1 = new Sprite(Texture.White, name: "p1");
            m.patternSolution2 = new Sprite(Texture.White, name: "p2");
            m.patternSolution3 = new Sprite(Texture.White, name: "p3");
            m.patternSolution4 = new Sprite(Texture.White, name: "p4");
            // Resets leave a trace in the log, which is how a reset of an already empty vessel can
            // be noticed.
            m.resetFeedback = _f.Logged(_log, "reset");
        });
        _f.Harness.Tick();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_empty_vessel_shows_its_default_colour_and_no_reset_mark()
    {
        Assert.Equal(Empty, _liquid.Color);
        Assert.False(_reset.ActiveSelf);
        Assert.False(_bubbleSound.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { Li_03, Fe_26 }, 1)]
    [InlineData(new[] { Fe_26, Li_03 }, 1)]
    [InlineData(new[] { Mg_12, Au_79 }, 2)]
    [InlineData(new[] { Ag_47, Se_34 }, 3)]
    [InlineData(new[] { Ir_77, Hg_80 }, 4)]
    public void A_solution_poured_in_any_order_shows_its_colour_bubbles_and_pattern(BeakerType[] pours, int solution)
    {
        foreach (var pour in pours)
        {
            _mixer.Pour(pour);
        }

        Assert.Equal(solution, _mixer.ShownSolution);
        // Solutions are numbered from 1 while the array starts at 0, so solution 3 is compared
        // with the colour at index 2.
        Assert.Equal(Solutions[solution - 1], _liquid.Color);
        Assert.Equal("p" + solution, _pattern.Sprite?.Name);
        Assert.True(_bubbleSound.ActiveSelf);
        Assert.True(_reset.ActiveSelf);
    }

    /// <summary>
    /// A repeated ingredient counts as a second pour, and a third pour gives the error look
    /// whatever it is. Fe, Li, Fe passes through solution 1 at its second pour and loses it at the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(new[] { Li_03 }, "one")]
    [InlineData(new[] { Li_03, Li_03 }, "two")]
    [InlineData(new[] { Li_03, Mg_12 }, "two")]
    [InlineData(new[] { Li_03, Fe_26, Mg_12 }, "error")]
    [InlineData(new[] { Fe_26, Li_03, Fe_26 }, "error")]
    public void Anything_else_only_tells_how_much_was_poured_and_the_contents_only_grow(BeakerType[] pours, string look)
    {
        foreach (var pour in pours)
        {
            _mixer.Pour(pour);
        }

        Assert.Equal(look switch { "one" => One, "two" => Two, _ => Wrong }, _liquid.Color);
        Assert.Equal(0, _mixer.ShownSolution);
        Assert.Null(_pattern.Sprite);
        Assert.False(_bubbleSound.ActiveSelf);
        // Pours beyond the second are stored too, so the contents match the number poured even in
        // the error state.
        Assert.Equal(pours.Length, _mixer.currentContents.Count);
    }

    [Fact]
    public void A_click_empties_the_vessel_and_an_empty_vessel_still_answers_it()
    {
        _mixer.Pour(Fe_26);
        _mixer.Pour(Li_03);

        _mixer.Reset();
        // The second call finds nothing to empty, yet it must play its feedback again, hence two
        // entries in the log.
        _mixer.Reset();

        Assert.Empty(_mixer.currentContents);
        Assert.Equal(Empty, _liquid.Color);
        Assert.False(_reset.ActiveSelf);
        Assert.Equal(["reset", "reset"], _log);
    }

    [Fact]
    public void A_beaker_dropped_on_the_vessel_pours_and_glides_back_to_its_place()
    {
        // The beaker starts well clear of the vessel, which is 400 wide around the centre, so only
        // the drag can bring the two together.
        var beakerObject = Kit.Box(_canvas, "Fe", new Vector2(-1000, 0), new Vector2(200, 300));
        var glide = new GameObject("Glide", beakerObject.Transform).AddComponent<Brellin.Engine.Feedback.FeedbackPlayer>();
        // No destination is set on the effect here, yet the beaker has to finish at the place it
        // was dragged from.
        glide.AddEffect(new Brellin.Engine.Feedback.PositionEffect { Target = beakerObject.Transform, Duration = 0.2f });
        beakerObject.AddComponent<Beaker>(b =>
        {
            b.beakerType = Fe_26;
            b.hitArea = beakerObject.GetComponent<Image>();
            b.onEndDragFeedback = glide;
        });
        _f.Harness.Tick();

        _f.Harness.DragFromTo(new Vector2(-1000, 0), new Vector2(0, 0), steps: 8);
        // Leaves 0.4 seconds for a glide of 0.2, so the position is read after it has ended.
        _f.Harness.RunFor(0.4);

        Assert.Equal([Fe_26], _mixer.currentContents);
        Assert.Equal(new Vector2(-1000, 0), beakerObject.Transform.Position);
        // The image must take the pointer again after the drop, or the beaker could not be picked
        // up a second time.
        Assert.True(beakerObject.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void The_magnified_table_moves_against_the_glass_and_stays_with_it_at_the_edge()
    {
        var copy = new GameObject("Magnified", _canvas.Transform);
        var glassObject = Kit.Box(_canvas, "Glass", Vector2.Zero, new Vector2(300, 300));
        glassObject.AddComponent<MagnifyingGlass>(g => g.magnifiedSprite = copy.Transform);
        _f.Harness.Tick();

        _f.Harness.DragFromTo(Vector2.Zero, new Vector2(10, 0), steps: 1);
        // The copy mirrors the glass: 10 to the right for one is 10 to the left for the other.
        Assert.Equal(new Vector2(-10, 0), copy.Transform.Position);

        // Far beyond the view's right edge: the glass stops at the edge and the copy with it.
        _f.Harness.DragFromTo(new Vector2(10, 0), new Vector2(5000, 0), steps: 3);
        // The stopping place is read from the glass, not fixed in the test. A copy that followed
        // the pointer instead would end near -5000 and fail the comparison below.
        var stopped = glassObject.RectTransform!.AnchoredPosition;
        Assert.True(stopped.X < 1920, stopped.ToString());
        Assert.Equal(-stopped, copy.Transform.Position);
    }
}
