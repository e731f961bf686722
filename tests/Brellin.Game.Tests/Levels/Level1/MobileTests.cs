/*
 * Exercises the MobileController phones, and the ProgressController pills, against one shared
 * record, _f.Mobile. A test writes the record with Deal or by hand, builds its phones, and ticks
 * the harness so that they take up that state. Later changes go through Toolkit.Kit.Patch, which
 * passes them to OnDataChange, because a plain write to the record reaches no phone by itself.
 * Presentations are checked through _played, where the recording feedback players append their
 * names as they run. Since that list is rarely examined before the end, most expectations also
 * cover what the first draw did or did not play.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level1.Mobile;
using Brellin.State;
using static Brellin.Game.Tests.Level1.Level1Fixture;

namespace Brellin.Game.Tests.Level1;

public sealed class MobileTests : IDisposable
{
    /// <summary>
    /// Each entry is both the name of a MobileController field and the name given to the sprite
    /// stored in it, so an assertion on a drawn sprite tells which field it came from. Phone looks
    /// these names up by reflection, so they must follow the fields exactly.
    /// </summary>
    private static readonly string[] SpriteNames =
    [
        "S1BWOpen", "S1H1Hint", "S1H2Hint", "S1H3Hint", "S1H4Hint",
        "S2BWOpen", "S2BWClosed", "S2H1Hint", "S2H2Hint", "S2H3Hint", "S2H4Hint",
        "S3BWClosed", "S3BWOpen", "S3H1Hint", "S3H2Hint", "S3H3Hint", "S3H4Hint",
    ];

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the fixture and the list
    /// below start fresh and nothing carries over between theory rows.
    /// </summary>
    private readonly Level1Fixture _f = new();
    private readonly List<string> _played = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a child object whose player has a single effect that appends the given name to
    /// _played. Two phones in one test record the same names, so an entry tells what was played but
    /// not by which phone.
    /// </summary>
    private FeedbackPlayer Recording(GameObject parent, string name)
    {
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        var effect = new EventEffect();
        effect.Raised += () => _played.Add(name);
        player.AddEffect(effect);
        return player;
    }

    /// <summary>A phone with three stages of nine cells, each sprite named after its field.</summary>
    private MobileController Phone(Detective controlledBy, GameObject? parent = null)
    {
        var root = new GameObject("Phone" + controlledBy, parent?.Transform);
        // ToList fixes the three wrappers. Without it the query would create new objects each time
        // it was enumerated, and the cells would hang under different wrappers than the controller
        // holds.
        var wrappers = Enumerable.Range(1, 3).Select(s => new GameObject("Stage" + s, root.Transform)).ToList();
        var phone = root.AddComponent<MobileController>(m =>
        {
            m.controlledBy = controlledBy;
            m.stageWrappers = [.. wrappers];
            m.stage1Items = Enumerable.Range(0, 9).Select(i => Cell(wrappers[0], "c" + i)).ToList();
            m.stage2Items = Enumerable.Range(0, 9).Select(i => Cell(wrappers[1], "c" + i)).ToList();
            m.stage3Items = Enumerable.Range(0, 9).Select(i => Cell(wrappers[2], "c" + i)).ToList();
            foreach (var name in SpriteNames)
            {
                // GetField finds public fields only and returns null for an unknown name. The
                // null-forgiving operator does not guard against that, so a renamed field makes
                // every test that builds a phone throw here.
                typeof(MobileController).GetField(name)!.SetValue(m, Named(name));
            }

            m.completeSprite = Cell(root, "Complete");
            // Starts fully transparent, so an alpha of 1 later on can only come from the picture
            // having been revealed.
            m.completeSprite.Color = SceneColor.WithAlpha(0f);
            m.onErrorFeedback = Recording(root, "error");
            m.onCorrectFeedback = Recording(root, "correct");
            m.onCompleteFeedback = Recording(root, "complete");
            // The position in this list is the zero-based stage: a redraw at stage 1 is expected
            // to play fade1.
            m.stageFadeInFeedbacks = [Recording(root, "fade0"), Recording(root, "fade1"), Recording(root, "fade2")];
        });
        return phone;
    }

    private static readonly Color SceneColor = Color.FromHex("#efe6d2");

    /// <summary>
    /// A cell without a sprite becomes an empty string instead of being skipped, so positions in
    /// the result match cell positions on the screen.
    /// </summary>
    private static string[] Cells(MobileController phone, int stage) =>
        phone.stageItems[stage].Select(c => c.Sprite?.Name ?? "").ToArray();

    /// <summary>
    /// Writes the record without notifying a phone, so call it before the tick that binds one, or
    /// before a call that reads the record directly. Stages count from zero. In these tests grid1
    /// belongs to VavAzu and grid2 to Riru, and a challenged value of 1 or 2 picks between them in
    /// the same order.
    /// </summary>
    private void Deal(byte stage, byte challenged, string[] grid1, string[] grid2, byte currentPress = 0)
    {
        SetGrid(_f.Mobile.grid1, grid1);
        SetGrid(_f.Mobile.grid2, grid2);
        _f.Mobile.stage = stage;
        _f.Mobile.challengedPlayer = challenged;
        _f.Mobile.currentPress = currentPress;
    }

    private static string[] Fill(string value) => Enumerable.Repeat(value, 9).ToArray();

    /// <summary>
    /// Builds nine closed cells with the three steps marked in flashing order, not in screen order.
    /// Sequence(4, 0, 8) puts o1 at index 4, o2 at index 0 and o3 at index 8. The positions must
    /// differ, as a later step overwrites an earlier one.
    /// </summary>
    private static string[] Sequence(int first, int second, int third)
    {
        var grid = Fill("c");
        grid[first] = "o1";
        grid[second] = "o2";
        grid[third] = "o3";
        return grid;
    }

    /// <summary>
    /// The odd rows are the fallbacks. S1H1Hint stands in for a closed cell at stage 0, for the
    /// unknown value x at stage 1, and for stage 3, which lies past the last one. At stage 2 an
    /// unmatched value such as 9 gives S3BWClosed instead, and so does the step o2, which opens
    /// only while it flashes.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "S1H1Hint")]
    [InlineData(0, "4", "S1H4Hint")]
    [InlineData(0, "o", "S1BWOpen")]
    [InlineData(0, "c", "S1H1Hint")]
    [InlineData(1, "3", "S2H3Hint")]
    [InlineData(1, "o", "S2BWOpen")]
    [InlineData(1, "c", "S2BWClosed")]
    [InlineData(1, "x", "S1H1Hint")]
    [InlineData(2, "2", "S3H2Hint")]
    [InlineData(2, "o", "S3BWOpen")]
    [InlineData(2, "o2", "S3BWClosed")]
    [InlineData(2, "9", "S3BWClosed")]
    [InlineData(3, "o", "S1H1Hint")]
    public void A_cell_value_shows_its_stage_sprite(int stage, string value, string sprite)
    {
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();
        // Dealt after the tick on purpose: getHintSprite is expected to read the record at the
        // moment of the call. One cell is enough because only index 0 is asked for.
        Deal((byte)stage, 1, [value], ["1"]);

        Assert.Equal(sprite, phone.getHintSprite(0)?.Name);
    }

    /// <summary>
    /// The grid holds two values for nine cells. The first two are drawn with stage 1 sprites and
    /// the other seven get S1H1Hint, although that name belongs to the first stage.
    /// </summary>
    [Fact]
    public void A_grid_shorter_than_the_screen_draws_the_fallback_for_the_missing_cells()
    {
        Deal(1, 1, ["o", "c"], ["o"]);
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();

        Assert.Equal(new[] { "S2BWOpen", "S2BWClosed" }.Concat(Enumerable.Repeat("S1H1Hint", 7)), Cells(phone, 1));
    }

    [Fact]
    public void Each_phone_draws_its_own_detectives_grid_and_follows_every_change()
    {
        Deal(0, 1, ["1", "2", "3", "4", "o", "1", "2", "3", "4"], Fill("2"));
        var vavAzu = Phone(Detective.VavAzu);
        var riru = Phone(Detective.Riru);
        _f.Harness.Tick();

        Assert.Equal("S1BWOpen", Cells(vavAzu, 0)[4]);
        Assert.All(Cells(riru, 0), c => Assert.Equal("S1H2Hint", c));
        Assert.True(vavAzu.stageWrappers[0]!.ActiveSelf);
        Assert.False(vavAzu.stageWrappers[1]!.ActiveSelf);

        // The grids are replaced before the patch because the redraw set off by the stage change
        // reads them from the record.
        SetGrid(_f.Mobile.grid1, Fill("c"));
        SetGrid(_f.Mobile.grid2, Fill("o"));
        Toolkit.Kit.Patch(_f.Mobile, c => { vavAzu.OnDataChange(c); riru.OnDataChange(c); }, ("stage", (byte)1), ("challengedPlayer", (byte)2));

        Assert.All(Cells(vavAzu, 1), c => Assert.Equal("S2BWClosed", c));
        Assert.All(Cells(riru, 1), c => Assert.Equal("S2BWOpen", c));
        Assert.False(vavAzu.stageWrappers[0]!.ActiveSelf);
        Assert.True(riru.stageWrappers[1]!.ActiveSelf);
        Assert.Equal(["fade1"], _played.Distinct());
        // One fade per phone. As the list was not cleared after binding, the count of two also
        // shows that the first draw played no fade.
        Assert.Equal(2, _played.Count);
    }

    /// <summary>
    /// The fields are raised in the order listed, and the presentations must follow it: errorId
    /// then successId gives error, correct, fade0. Two changed counters still lead to a single
    /// fade0, and stageProgress leads to the redraw alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "errorId" }, new[] { "error" })]
    [InlineData(new[] { "successId" }, new[] { "correct" })]
    [InlineData(new[] { "successId", "errorId" }, new[] { "correct", "error" })]
    [InlineData(new[] { "errorId", "successId" }, new[] { "error", "correct" })]
    [InlineData(new[] { "stageProgress" }, new string[0])]
    public void Counter_changes_play_their_presentations_in_the_order_named_then_one_redraw(string[] fields, string[] presentations)
    {
        Deal(0, 1, Fill("1"), Fill("1"));
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();

        // The value is cast to byte first so that it is boxed as a byte and not as an int; the
        // outer cast only fits the tuple's element type.
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, fields.Select(f => (f, (object?)(byte)1)).ToArray());

        Assert.Equal([.. presentations, "fade0"], _played);
    }

    /// <summary>
    /// OnError is called directly, so the phone itself has to notice that it is inactive. It must
    /// leave exactly one info entry in the log as well as staying silent.
    /// </summary>
    [Fact]
    public void An_inactive_phone_plays_no_error_and_says_so()
    {
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();
        phone.GameObject.SetActive(false);

        phone.OnError();

        Assert.Empty(_played);
        Assert.Equal(1, Toolkit.Kit.Count(_f.Harness.Log, LogLevel.Info, MobileController.SkippingErrorLog));
    }

    [Fact]
    public void Only_the_challenged_phone_flashes_the_sequence_in_order_once_a_second()
    {
        Deal(2, 2, Fill("c"), Sequence(4, 0, 8));
        var vavAzu = Phone(Detective.VavAzu);
        var riru = Phone(Detective.Riru);
        _f.Harness.Tick();

        Assert.False(vavAzu.IsFlashing);
        Assert.True(riru.IsFlashing);
        var open = new List<int>();
        // Runs 240 frames, long enough for the three steps but, as the exact list below requires,
        // without a cell being seen to open a second time.
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            _f.Harness.Tick();
            var now = Array.IndexOf(Cells(riru, 2), "S3BWOpen");
            // Records a cell only when it differs from the last one recorded. A step that stays
            // open over many frames therefore counts once, and frames with no open cell, where
            // IndexOf gives -1, are passed over.
            if (now >= 0 && (open.Count == 0 || open[^1] != now))
            {
                open.Add(now);
            }

            Assert.DoesNotContain("S3BWOpen", Cells(vavAzu, 2));
        }

        Assert.Equal([4, 0, 8], open);
    }

    [Fact]
    public void An_error_stops_the_flashing_and_the_redraw_starts_it_again_only_at_the_sequence_start()
    {
        Deal(2, 1, Sequence(1, 2, 3), Fill("c"));
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();
        Assert.True(phone.IsFlashing);

        // The partner pressed the first cell: the record moves on, the cells are left as they are.
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("successId", (byte)1), ("currentPress", (byte)1));
        // With currentPress at 1 the success is presented, but no fade follows: the full list
        // checked further down has nothing between correct and error. The running flash is left
        // alone.
        Assert.True(phone.IsFlashing);

        // An error with currentPress back at 0 is followed by a redraw, recorded as fade2, and
        // that redraw starts the flash again from the first step.
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("errorId", (byte)1), ("currentPress", (byte)0));
        Assert.True(phone.IsFlashing);
        Assert.Equal(["correct", "error", "fade2"], _played);

        // The same kind of error with currentPress at 1 stops the flash and nothing restarts it,
        // since the sequence is no longer at its start.
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("errorId", (byte)2), ("currentPress", (byte)1));
        Assert.False(phone.IsFlashing);
    }

    [Fact]
    public void A_new_sequence_on_the_same_phone_restarts_the_flashing_with_the_new_cells()
    {
        Deal(2, 1, Sequence(1, 2, 3), Fill("c"));
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();

        // Changing the grid alone does not reach the phone; the stageProgress patch that follows
        // makes it redraw and pick up the new steps.
        SetGrid(_f.Mobile.grid1, Sequence(6, 7, 8));
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("stageProgress", (byte)1));
        _f.Harness.TickSeconds(0.5);

        // Index 6 holds o1 of the new sequence, so half a second after the change the first new
        // step must be the open one.
        Assert.Equal("S3BWOpen", Cells(phone, 2)[6]);
    }

    [Fact]
    public void The_flash_moves_to_the_other_phone_when_the_challenge_changes()
    {
        Deal(2, 1, Sequence(1, 2, 3), Fill("c"));
        var vavAzu = Phone(Detective.VavAzu);
        var riru = Phone(Detective.Riru);
        _f.Harness.Tick();

        SetGrid(_f.Mobile.grid1, Fill("c"));
        SetGrid(_f.Mobile.grid2, Sequence(0, 4, 8));
        // Both phones receive the same change. The one that lost the challenge must stop by
        // itself, and the other must start from the grid written just before.
        Toolkit.Kit.Patch(_f.Mobile, c => { vavAzu.OnDataChange(c); riru.OnDataChange(c); }, ("challengedPlayer", (byte)2), ("stageProgress", (byte)1));

        Assert.False(vavAzu.IsFlashing);
        Assert.True(riru.IsFlashing);
    }

    [Fact]
    public void Solving_while_bound_plays_the_solved_sequence_then_closes_the_close_up()
    {
        var closeUp = new GameObject("CloseUp");
        var zoom = closeUp.AddComponent<ZoomHandler>();
        var closed = 0;
        zoom.onCloseCallback.AddListener(() => closed++);
        Deal(2, 1, Sequence(1, 2, 3), Fill("c"));
        var phone = Phone(Detective.VavAzu, closeUp);
        phone.zoomHandler = zoom;
        zoom.Show();
        _f.Harness.Tick();

        // Stage 3 is one past the last stage index, which together with solved marks the finished
        // phone. No fade appears in the expected list, because all the stage wrappers are hidden
        // instead.
        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("stage", (byte)3), ("solved", true), ("successId", (byte)1));

        Assert.False(phone.IsFlashing);
        Assert.All(phone.stageWrappers, w => Assert.False(w!.ActiveSelf));
        Assert.Equal(["correct", "complete"], _played);
        // Brackets the closing time: still open 1.0 second after the patch, closed exactly once by
        // 1.6 seconds.
        _f.Harness.TickSeconds(1.0);
        Assert.Equal(0, closed);
        _f.Harness.TickSeconds(0.6);
        Assert.Equal(1, closed);
        Assert.True(phone._solved);
    }

    /// <summary>
    /// Here the record is solved before the phone first sees it, so the end state must appear
    /// without the sequence: picture opaque, nothing played, close-up left open, and
    /// _onErrorRegistered still false.
    /// </summary>
    [Fact]
    public void Binding_to_a_solved_phone_shows_the_picture_at_once_and_keeps_the_close_up_open()
    {
        var closeUp = new GameObject("CloseUp");
        var zoom = closeUp.AddComponent<ZoomHandler>();
        _f.Mobile.stage = 3;
        _f.Mobile.solved = true;
        var phone = Phone(Detective.Riru, closeUp);
        phone.zoomHandler = zoom;
        zoom.Show();
        _f.Harness.Tick(3);

        Assert.Equal(1f, phone.completeSprite!.Color.A);
        Assert.True(zoom.IsShown);
        Assert.True(phone._solved);
        Assert.Empty(_played);
        Assert.False(phone._onErrorRegistered);
    }

    /// <summary>
    /// The solved flag alone is not enough. At stage 1 it must neither set IsSolving nor play the
    /// final presentation, even after two seconds.
    /// </summary>
    [Fact]
    public void Solved_before_the_last_stage_starts_no_solved_sequence()
    {
        Deal(1, 1, Fill("c"), Fill("c"));
        var phone = Phone(Detective.VavAzu);
        _f.Harness.Tick();

        Toolkit.Kit.Patch(_f.Mobile, phone.OnDataChange, ("solved", true));
        _f.Harness.TickSeconds(2);

        Assert.False(phone.IsSolving);
        Assert.DoesNotContain("complete", _played);
    }

    /// <summary>
    /// The number lit is stage times four plus progress: stage 2 with progress 3 gives 2 * 4 + 3 =
    /// 11, and stage 3 with progress 0 fills all 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, 3)]
    [InlineData(2, 3, 11)]
    [InlineData(3, 0, 12)]
    public void The_pills_fill_four_per_stage(int stage, int progress, int filled)
    {
        var root = new GameObject("Pills");
        var pills = root.AddComponent<ProgressController>(p =>
        {
            p.progressPills = Enumerable.Range(0, 12).Select(i => Cell(root, "pill" + i)).ToList();
            p.loadingOn = Named("on");
            p.loadingOff = Named("off");
        });
        _f.Harness.Tick();

        Toolkit.Kit.Patch(_f.Mobile, pills.OnDataChange, ("stage", (byte)stage), ("stageProgress", (byte)progress));

        Assert.Equal(filled, pills.progressPills.Count(p => p.Sprite?.Name == "on"));
        Assert.Equal(12 - filled, pills.progressPills.Count(p => p.Sprite?.Name == "off"));
        // The counts above would accept lit pills anywhere; this requires them to be the first
        // ones in the list. With none filled it passes on an empty sequence.
        Assert.All(pills.progressPills.Take(filled), p => Assert.Equal("on", p.Sprite?.Name));
    }
}
