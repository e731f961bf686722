/*
 * Covers the colour lock, the power box that it serves and the stripes that can be dragged, each
 * built by hand under the fixture's root instead of loading the scene. Events and feedback write
 * words into the shared log, so a test can check what fired, how often and in which order. xUnit
 * makes a new instance per test, so the log starts empty, and Dispose releases the fixture.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level4.ColorLock;
using Brellin.Level4.MorseCode;
using Brellin.Level4.PowerLock;

namespace Brellin.Game.Tests.Level4;

public sealed class LocksTests : IDisposable
{
    private readonly Level4Fixture _f = new();
    private readonly List<string> _log = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Passing null leaves the component's own default combination in force. The listeners are
    /// added after the setup, so the log holds what the test itself causes.
    /// </summary>
    private LockCombination Lock(string? correct = null)
    {
        var colourLock = new GameObject("ColourLock", _f.Root.Transform).AddComponent<LockCombination>();
        if (correct is not null)
        {
            colourLock.correctCombination = correct;
        }

        colourLock.onSolved.AddListener(() => _log.Add("solved"));
        colourLock.onError.AddListener(() => _log.Add("error"));
        colourLock.onCombinationChange.AddListener(() => _log.Add("change"));
        return colourLock;
    }

    /// <summary>
    /// The lock reads a piece by its object's name, where the leading digit counts: "9_blue" stands
    /// for 9.
    /// </summary>
    private static GameObject Piece(string name) => new(name);

    /// <summary>
    /// Needs four names, given in the order of the lock's places.
    /// </summary>
    private static void Choose(LockCombination l, params string[] pieces)
    {
        l.SetNumber1(Piece(pieces[0]));
        l.SetNumber2(Piece(pieces[1]));
        l.SetNumber3(Piece(pieces[2]));
        l.SetNumber4(Piece(pieces[3]));
    }

    /// <summary>
    /// Choosing pieces may log changes but no verdict, even when the combination is already right.
    /// The verdict is the last entry after ValidateCombination.
    /// </summary>
    [Theory]
    // The default combination is "9086"; pieces 3, 5, 0, 4 open a lock that the scene sets to "3504".
    [InlineData(null, new[] { "9_blue", "0_ink", "8_yellow", "6_brick" }, "solved")]
    [InlineData(null, new[] { "3_a", "5_b", "0_c", "4_d" }, "error")]
    [InlineData("3504", new[] { "3_a", "5_b", "0_c", "4_d" }, "solved")]
    public void The_lock_judges_only_when_validated(string? correct, string[] pieces, string outcome)
    {
        var l = Lock(correct);
        Choose(l, pieces);
        Assert.DoesNotContain("solved", _log);
        Assert.DoesNotContain("error", _log);

        l.ValidateCombination();

        Assert.Equal(outcome, _log.Last());
    }

    /// <summary>
    /// The lock starts at "0000", so a 0 in the first place alters nothing, and the empty name and
    /// the null are passed over. The 7 in the fourth place is the one change, giving "0007".
    /// </summary>
    [Fact]
    public void Choosing_the_piece_already_in_place_is_no_change_and_a_nameless_piece_is_ignored()
    {
        var l = Lock();

        l.SetNumber1(Piece("0_ink"));
        l.SetNumber2(Piece(""));
        l.SetNumber3(null);
        l.SetNumber4(Piece("7_blue"));

        Assert.Equal(["change"], _log);
        Assert.Equal("0007", l.currentCombination);
    }

    /// <summary>
    /// The starting "0000" differs from the default "9086", so it is judged as an error. No
    /// "change" in the log shows that a failed check does not reset or rewrite the digits.
    /// </summary>
    [Fact]
    public void Validating_the_start_errors_and_changes_nothing()
    {
        var l = Lock();

        l.ValidateCombination();

        Assert.Equal(["error"], _log);
        Assert.Equal("0000", l.currentCombination);
    }

    /// <summary>
    /// The box is ticked once while the power is off, so the later lit picture must come from a
    /// refresh and not from its first setup.
    /// </summary>
    [Fact]
    public void The_power_comes_on_once_closes_the_lock_close_up_and_refreshes_a_box_already_in_view()
    {
        var closeUp = new GameObject("CloseUp", _f.Root.Transform);
        var zoom = closeUp.AddComponent<ZoomHandler>();
        zoom.Show();
        var state = new GameObject("Power", _f.Root.Transform).AddComponent<PowerLockState>(p =>
        {
            p.colorLockZoomHandler = zoom;
            p.powerOnFeedback = _f.Logged(_log, "hum");
        });
        state.onPowerOn.AddListener(() => _log.Add("on"));
        var screen = new GameObject("Screen", _f.Root.Transform);
        var open = new GameObject("Open", _f.Root.Transform);
        var box = new GameObject("Box", _f.Root.Transform).AddComponent<SpriteRenderer>();
        var dark = new Sprite(Texture.White, name: "dark");
        var lit = new Sprite(Texture.White, name: "lit");
        box.GameObject.AddComponent<PowerLockController>(c =>
        {
            c._powerLockState = state;
            c._powerLockSpriteRenderer = box;
            (c._powerOffSprite, c._powerOnSprite) = (dark, lit);
            (c._powerScreen, c._openButton) = (screen, open);
        });
        _f.Harness.Tick();
        Assert.Equal(("dark", false, false), (box.Sprite?.Name, screen.ActiveSelf, open.ActiveSelf));

        // The second call must do nothing: the log at the end holds one "on" and one "hum", in
        // that order.
        state.TurnPowerOn();
        state.TurnPowerOn();
        _f.Harness.Tick();
        Assert.Equal(("lit", true, true), (box.Sprite?.Name, screen.ActiveSelf, open.ActiveSelf));
        // The close-up stays open at first, so the player can see the result, and has closed once
        // another 1.1 seconds have run.
        Assert.True(zoom.IsShown);
        _f.Harness.RunFor(1.1);

        Assert.False(zoom.IsShown);
        Assert.Equal(["on", "hum"], _log);
    }

    /// <summary>
    /// The stripes are 300 wide and 400 apart, so they do not overlap and a drag starting at zero
    /// takes hold of the first alone. The second keeping its folded picture shows that the stripes
    /// do not share the pick-up.
    /// </summary>
    [Fact]
    public void A_stripe_picked_up_and_dropped_keeps_its_face_up_picture_and_order_4()
    {
        _f.Harness.Input.WindowSize = new Vector2(3840, 2160);
        var canvas = Kit.Canvas();
        var stripes = new List<SpriteRenderer>();
        Stripe? first = null;
        for (var k = 0; k < 3; k++)
        {
            var go = Kit.Box(canvas, "Stripe" + k, new Vector2(k * 400, 0), new Vector2(300, 100));
            var renderer = go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(Texture.White, name: "folded"));
            stripes.Add(renderer);
            var stripe = go.AddComponent<Stripe>(s =>
            {
                s._spriteOfterPickUp = new Sprite(Texture.White, name: "open");
                s.sortingOrderSpriteRenderers = [renderer];
                s.hitArea = go.GetComponent<Image>();
            });
            first ??= stripe;
        }

        _f.Harness.Tick();

        _f.Harness.DragFromTo(Vector2.Zero, new Vector2(0, -300));

        Assert.Equal(("open", 4), (stripes[0].Sprite?.Name, stripes[0].SortingOrder));
        Assert.Equal("folded", stripes[1].Sprite?.Name);
        Assert.True(first!.PickedUp);
        // After the drop the image must take pointer hits again, or the stripe could not be picked
        // up a second time.
        Assert.True(stripes[0].GameObject.GetComponent<Image>()!.RaycastTarget);
    }
}
