/*
 * Runs the level's later stages through StagesWire: a command passes the real rules, the resulting
 * patch updates the client record, and the views react to that change. Tests that need the scene
 * build their own wire for one detective, open stages with SolveUpTo, and then read positions,
 * sprites, texts and sound counts from the views. A Send changes the record at once, while
 * movement and timed effects need engine ticks, so the order of sends, ticks and asserts is part
 * of what is tested. Some tests also call a view directly, for input or errors local to this
 * device. Feeding the client record again stands for a reconnection.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level5.Stages;
using Brellin.State;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level5.Stages;

/// <summary>The stages' scene fed by the real rules: what each device shows at each stage, and how the pieces follow the record.</summary>
public sealed class StagesTests
{
    /// <summary>
    /// Builds a feedback player whose only effect adds one to a captured local each time it is
    /// raised. The count comes back as a function because it must be read after the plays happen; a
    /// plain int would stay at the 0 it had on return.
    /// </summary>
    private static (FeedbackPlayer Player, Func<int> Plays) Counting(string name)
    {
        var plays = 0;
        var player = new GameObject(name).AddComponent<FeedbackPlayer>();
        var effect = new EventEffect();
        effect.Raised += () => plays++;
        player.AddEffect(effect);
        return (player, () => plays);
    }

    /// <summary>
    /// Each row gives the local detective, how many stages are solved, and the parts expected to
    /// show. The words must follow the order of the parts dictionary in the test, since the joined
    /// string is compared whole.
    /// </summary>
    public static TheoryData<Detective, int, string> Shown => new()
    {
        // Before the lock opens nothing of the later stages shows; then each comes with its stage.
        { Detective.VavAzu, 0, "" },
        { Detective.VavAzu, 1, "pucks rings corners" },
        { Detective.Riru, 1, "pucks arrows corners" },
        { Detective.VavAzu, 2, "pucks rings corners valves" },
        { Detective.Riru, 3, "pucks arrows corners valves gates pages" },
        { Detective.VavAzu, 3, "pucks rings corners valves gates guide" },
    };

    /// <summary>
    /// Looks up one path per part and keeps the names of those that are active. Stages add up: with
    /// 3 solved, the pucks, corners and valves of earlier stages still show beside the gates. Rings
    /// and guide belong to VavAzu, arrows and pages to Riru.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shown))]
    public void Each_stage_shows_once_the_server_opens_it_and_each_detective_sees_their_own_pieces(Detective local, int solved, string expected)
    {
        using var w = new StagesWire(local);
        w.SolveUpTo(solved);
        w.Harness.Engine.TickSeconds(1);
        var parts = new Dictionary<string, string>
        {
            ["pucks"] = "PuckStage/Content/Board",
            ["rings"] = "PuckStage/Content/Board/Rings",
            ["arrows"] = "PuckStage/Content/Arrows",
            ["corners"] = "Corners/Content/Corner1",
            ["valves"] = "ValveStage/Content",
            ["gates"] = "GateStage/Content/Gate1",
            ["pages"] = "GateStage/Content/WindPages",
            ["guide"] = "GateStage/Content/GatesGuide",
        };
        // Shows finds active objects only, so a part under a hidden parent counts as not shown
        // even if it is active itself.
        var shown = parts.Where(p => w.Shows(p.Value)).Select(p => p.Key);
        Assert.Equal(expected, string.Join(' ', shown));
    }

    /// <summary>
    /// Compares the pane's position with its resting place at three moments: two frames after
    /// opening, a second later, and one frame after the record is fed again. Only the first may
    /// differ.
    /// </summary>
    [Fact]
    public void A_stage_opened_while_watching_slides_out_and_one_open_on_attach_stands_in_place()
    {
        using var w = new StagesWire();
        w.SolveUpTo(1);
        // Two frames are enough for the pane to become active, which Find requires, but too few
        // for the slide to finish.
        w.Harness.Engine.Tick(2);
        var pane = w.Find<Brellin.Engine.Core.Transform>("PuckStage/Content");
        Assert.NotEqual(BombStagesBuilder.PuckPaneAt, pane.GameObject.RectTransform!.AnchoredPosition);
        w.Harness.Engine.TickSeconds(1);
        Assert.Equal(BombStagesBuilder.PuckPaneAt, pane.GameObject.RectTransform.AnchoredPosition);

        // A new attach (a reconnection) shows the open stage where it belongs at once.
        Brellin.Levels.Kit.RoomBinding.Feed(w.Client);
        // A single frame is allowed here, so a slide started again by the new attach would be
        // caught out of place.
        w.Harness.Engine.Tick();
        Assert.Equal(BombStagesBuilder.PuckPaneAt, pane.GameObject.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Queues three moves before any frame runs, then samples the puck after every tick. This
    /// proves that the view walks through the intermediate cells rather than heading straight for
    /// the last reported one.
    /// </summary>
    [Fact]
    public void The_pucks_travel_every_reported_cell_in_order_with_a_step_sound_each()
    {
        using var w = new StagesWire(Detective.Riru);
        w.SolveUpTo(1);
        w.Harness.Engine.TickSeconds(1);
        var board = w.Find<PuckBoardView>("PuckStage/Content/Board");
        var (steps, plays) = Counting("Steps");
        // The counting player replaces the board's own after the stage has opened, so only steps
        // made from here on are counted.
        board.stepFeedback = steps;
        var puck1 = board.puck1!;

        // Three presses delivered before a frame: (0,0) → (1,0) → (2,0) → (3,0), never a jump.
        for (var k = 0; k < 3; k++)
            w.Send(PuckBoardSlice.Move, ServerDetective.Riru, ("direction", "right"));
        // No tick has run since the sends, so all three cells are still waiting.
        Assert.Equal(3, board.Queued(1));
        var visited = new List<Vector2>();
        // The cap of 120 frames ends the test with a failed assert instead of an endless loop if
        // the queue never empties.
        for (var frame = 0; frame < 120 && board.Queued(1) > 0; frame++)
        {
            w.Harness.Engine.Tick();
            // Only changes of position are stored. The sample follows the tick, so the frame that
            // empties the queue still records the last cell.
            if (visited.Count == 0 || visited[^1] != puck1.AnchoredPosition)
                visited.Add(puck1.AnchoredPosition);
        }

        var cells = new[] { 1, 2, 3 }.Select(x => board.CellCentre(x, 0)).ToList();
        // The comparison is exact: the puck must stand precisely on each cell's centre in some
        // frame, not merely pass near it.
        Assert.All(cells, c => Assert.Contains(c, visited));
        Assert.True(visited.IndexOf(cells[0]) < visited.IndexOf(cells[1]) && visited.IndexOf(cells[1]) < visited.IndexOf(cells[2]));
        Assert.All(visited, p => Assert.Equal(board.CellCentre(0, 0).Y, p.Y));
        Assert.Equal(3, plays());

        // A reconnection stands them where the record says and drops what was still queued.
        w.Send(PuckBoardSlice.Move, ServerDetective.Riru, ("direction", "down"));
        // No tick lies between the move down and this feed, so the step is still queued when the
        // new attach has to discard it.
        Brellin.Levels.Kit.RoomBinding.Feed(w.Client);
        Assert.Equal(0, board.Queued(1));
        Assert.Equal(board.CellCentre(w.Level.puckBoard.puck1.x, w.Level.puckBoard.puck1.y), puck1.AnchoredPosition);
    }

    /// <summary>
    /// Corners 1 and 2 are read by VavAzu and 3 and 4 by Riru; the other pair stays masked. The
    /// test solves the pucks, checks the eyes before and after their delay, then compares the
    /// sprites of the read pair and the names on the masked pair.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu, new[] { 1, 2 }, new[] { 3, 4 })]
    [InlineData(Detective.Riru, new[] { 3, 4 }, new[] { 1, 2 })]
    public void The_eyes_light_a_while_after_the_pucks_come_home_on_the_readers_bomb_and_stay_masked_with_the_readers_name_on_the_other(Detective local, int[] read, int[] masked)
    {
        using var w = new StagesWire(local);
        w.SolveUpTo(1);
        w.Harness.Engine.TickSeconds(1);
        var corners = Enumerable.Range(1, 4).Select(c => w.Find<CornerDial>($"Corners/Content/Corner{c}")).ToList();
        var (light, lights) = Counting("Lights");
        // All four dials share one counter, so the total covers the whole device.
        foreach (var corner in corners)
            corner.lightFeedback = light;
        // While the pucks are unsolved, the masks cover all four corners, including those this
        // detective will read. The dial's index starts at 0 and the object names at 1.
        Assert.All(corners, c => Assert.True(w.Shows($"Corners/Content/Corner{c.index + 1}/Mask")));

        w.SolveUpTo(2);
        // Another change of the board while the eyes wait does not light them twice.
        w.Send(PuckBoardSlice.ForceSolved, ServerDetective.Riru);
        // The eyes are still shut after one second and open after four in all, so the delay must
        // end between those two points.
        w.Harness.Engine.TickSeconds(1);
        Assert.All(corners, c => Assert.False(c.EyesOpen));
        w.Harness.Engine.TickSeconds(3);
        Assert.All(corners, c => Assert.True(c.EyesOpen));
        // Four dials report open eyes, yet only two sounds are due on one device. A second
        // lighting caused by the repeated ForceSolved would push the count above 2.
        Assert.Equal(2, lights());
        foreach (var n in read)
        {
            var corner = corners[n - 1];
            var eyes = w.Find<Image>($"Corners/Content/Corner{n}/Eyes").Sprite;
            // The expected sprite is derived from the rules' own target for this corner, so the
            // test follows a change of Targets. Any target other than the left or right eye means
            // both.
            var expected = (CornerSolutionState)BombCornersSlice.Targets[n - 1] switch
            {
                CornerSolutionState.LeftEye => corner.eyesLeft,
                CornerSolutionState.RightEye => corner.eyesRight,
                _ => corner.eyesBoth,
            };
            Assert.Same(expected, eyes);
            Assert.False(w.Shows($"Corners/Content/Corner{n}/Mask"));
        }

        foreach (var n in masked)
            Assert.Equal(BombCornersSlice.EyesShownTo(n - 1), w.Find<TextLabel>($"Corners/Content/Corner{n}/Mask/PartnerMark/Name").Text);
    }

    /// <summary>
    /// Covers two separate effects of a valve command: the sound and turn of the valve itself, and
    /// the turns of the corners it is linked to.
    /// </summary>
    [Fact]
    public void A_valve_turn_squeaks_on_its_own_valve_only_and_each_corner_turns_through_every_reported_count()
    {
        using var w = new StagesWire();
        w.SolveUpTo(2);
        w.Harness.Engine.TickSeconds(1);
        var valves = Enumerable.Range(1, 4).Select(v => w.Find<ValveWheel>($"ValveStage/Content/Valve{v}")).ToList();
        // ToList makes the query run once. Left lazy, each later enumeration would attach fresh
        // players and hand back counters at 0.
        var squeaks = valves.Select(v =>
        {
            var (player, plays) = Counting("Squeak" + v.index);
            v.turnFeedback = player;
            return plays;
        }).ToList();
        var corner1 = w.Find<CornerDial>("Corners/Content/Corner1");

        // Valve 1 turns corners 1, 2 and 3; valve 3 turns 3, 4 and 1: corner 1 is reported 1 then 2.
        w.Send(BombCornersSlice.ToggleValve, ServerDetective.Riru, ("valve", 0L));
        w.Send(BombCornersSlice.ToggleValve, ServerDetective.VavAzu, ("valve", 2L));
        // Read before any frame runs, so the squeak has to come with the change notice and not
        // with the animation. The command numbers valves from 0, hence counts for the first and
        // third.
        Assert.Equal([1, 0, 1, 0], squeaks.Select(s => s()));
        var angles = new List<float>();
        // Both counts were reported before the first tick, so the dial has to pass through 1 on
        // its way to 2. The limit of 200 frames keeps a stuck dial from hanging the test.
        for (var frame = 0; frame < 200 && corner1.ShownTurns != 2; frame++)
        {
            w.Harness.Engine.Tick();
            angles.Add(corner1.Angle);
        }

        Assert.Equal(2, corner1.ShownTurns);
        // Requires a frame with exactly the angle for one turn; a dial that swept straight to the
        // second count could miss it.
        Assert.Contains(CornerDial.AngleOf(1), angles);
        Assert.Equal(CornerDial.AngleOf(2), corner1.Angle);
        w.Harness.Engine.TickSeconds(1);
        // The pressed valve rests one turn on, while valve 2 has not moved although its corners
        // overlap with those of valve 1.
        Assert.Equal(CornerDial.AngleOf(1), valves[0].Angle);
        Assert.Equal(0f, valves[1].Angle);
    }

    /// <summary>
    /// Number of hands on a gate and the share its doors open: none 0, one PartlyOpen, two 1. Three
    /// is more than the two detectives can give and falls back to closed.
    /// </summary>
    public static TheoryData<int, float> Doors => new()
    {
        { 0, 0f }, { 1, GateView.PartlyOpen }, { 2, 1f }, { 3, 0f },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_gates_doors_open_as_far_as_its_hands_and_any_other_count_closes_them(int holders, float share) =>
        Assert.Equal(share, GateView.OpenFor(holders));

    /// <summary>
    /// Runs from both sides, because which places are readable and which pieces appear there depend
    /// on the local detective.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu)]
    [InlineData(Detective.Riru)]
    public void A_gate_shows_this_detectives_half_of_its_glyph_and_hatches_the_partners(Detective local)
    {
        using var w = new StagesWire(local);
        w.SolveUpTo(3);
        w.Harness.Engine.TickSeconds(1);
        var gate = w.Find<GateView>("GateStage/Content/Gate1");
        // The partner holds the gate; this detective's press steps this detective's half.
        var (holder, presser) = local == Detective.VavAzu ? (ServerDetective.Riru, ServerDetective.VavAzu) : (ServerDetective.VavAzu, ServerDetective.Riru);
        // Button 0 is Gate1. The partner's hold is sent before the pattern press, and it is also
        // what the door share and the status line are checked against at the end.
        w.Send(GateSlice.ToggleGate, holder, ("button", 0L), ("pressed", true));
        w.Send(GateSlice.TogglePattern, presser, ("button", 0L));
        w.Harness.Engine.TickSeconds(1);

        // Square row 1 (left, right) or 0 (top, bottom); slant row 0 (both slants) or 1 (two from the top left).
        var expected = local == Detective.VavAzu
            ? new[] { "piece-left", "piece-right", "piece-slant-tl", "piece-slant-tr" }
            : new[] { "piece-top", "piece-bottom", "piece-slant-tl", "piece-slant-tl" };
        for (var p = 0; p < 4; p++)
        {
            var sprite = gate.places[p]!.Sprite;
            if (Glyphs.IsHalfOf(p, local))
                Assert.Same(StagesContent.Art(expected[p]), sprite);
            else
                Assert.Same(gate.hiddenPiece, sprite);
        }

        // One hand holds the gate, so it stands at PartlyOpen, not at 1.
        Assert.Equal(GateView.PartlyOpen, gate.OpenShare);
        var key = "L5S_GATE_PARTNER_HOLDS" + StagesContent.Suffix(local);
        Assert.Equal(StagesContent.Text(key), gate.status!.Text);
    }

    /// <summary>
    /// The same error is handed to two gates and the disarm note, and each must decide whether it
    /// is meant for it. Time then runs out and the ordinary lines must return.
    /// </summary>
    [Fact]
    public void A_refusal_is_told_on_the_gate_this_device_pressed_last_and_on_the_stage_it_names_only_for_a_while()
    {
        using var w = new StagesWire(Detective.Riru);
        w.SolveUpTo(3);
        w.Harness.Engine.TickSeconds(1);
        var gate1 = w.Find<GateView>("GateStage/Content/Gate1");
        var gate2 = w.Find<GateView>("GateStage/Content/Gate2");
        var note = w.Find<StageNote>("GateStage/Content/DisarmNote");
        // A refusal reads as the command type, a colon and a space, then the reason. The type
        // tells the stage, the reason picks the text.
        var message = GateSlice.TogglePattern.Type + ": " + BombRefusals.GateClosed;

        // Makes gate 2 the last one pressed on this device. The message names no gate, so this is
        // what lets gate 2 take the refusal and gate 1 ignore it.
        gate2.Turn();
        gate1.OnRoomError(StageNote.RefusedCode, message);
        gate2.OnRoomError(StageNote.RefusedCode, message);
        note.OnRoomError(StageNote.RefusedCode, message);
        // The same message under another code must neither count as a refusal nor clear the one
        // already shown.
        gate2.OnRoomError(4410, message);
        w.Harness.Engine.Tick();
        Assert.Null(gate1.RefusalKey);
        Assert.Equal("L5S_NO_GATE_CLOSED", gate2.RefusalKey);
        Assert.Equal(StagesContent.Text("L5S_NO_GATE_CLOSED"), gate2.status!.Text);
        Assert.True(w.Shows("GateStage/Content/Gate2/RefusalFrame"));
        Assert.Null(note.RefusalKey);

        // The disarm's line takes the disarm's refusals, and gives way to the turn again.
        note.OnRoomError(StageNote.RefusedCode, DisarmSlice.Press.Type + ": " + BombRefusals.UnderCover);
        w.Harness.Engine.Tick();
        Assert.Equal(StagesContent.Text("L5S_NO_COVER"), note.label!.Text);
        Assert.True(note.refusalPlate!.ActiveSelf);
        // Runs slightly past the display time, so the end of the refusal does not hang on the
        // exact frame.
        w.Harness.Engine.TickSeconds(StageNote.RefusalSeconds + 0.2);
        Assert.Equal(StagesContent.Text("L5S_DISARM_COVERED"), note.label.Text);
        Assert.False(note.refusalPlate.ActiveSelf);
        Assert.Equal(StagesContent.Text("L5S_GATE_CLOSED_RIRU"), gate2.status.Text);
    }

    /// <summary>
    /// Separates what this device does, through disarm.Press, from what the server reports, through
    /// Send. The cap reacts to the local hand, the riser and HoldShare to both reported hands, and
    /// onSolved to the solved record.
    /// </summary>
    [Fact]
    public void The_riser_plays_once_while_both_hands_are_reported_the_cap_follows_this_hand_and_the_disarm_is_told_once()
    {
        using var w = new StagesWire();
        w.SolveUpTo(4);
        w.Harness.Engine.TickSeconds(1);
        var disarm = w.Find<DisarmView>("GateStage/Content/Disarm");
        var solved = 0;
        disarm.onSolved.AddListener(() => solved++);
        Assert.Same(disarm.coverOpen, disarm.cover!.Sprite);
        Assert.False(disarm.cover.RaycastTarget);

        // Only the reported hands sound the riser; this device's hold alone sinks the cap a little.
        disarm.Press(true);
        // The local hold and its report are two separate steps here; with only one hand reported,
        // the riser must stay silent.
        w.Send(DisarmSlice.Press, ServerDetective.VavAzu, ("pressed", true));
        w.Harness.Engine.TickSeconds(1);
        Assert.False(disarm.riser!.IsPlaying);
        Assert.Equal(-DisarmView.SinglePressShare * DisarmView.CapTravelY, disarm.CapOffset.Y, 0.01f);
        w.Send(DisarmSlice.Press, ServerDetective.Riru, ("pressed", true));
        w.Harness.Engine.TickSeconds(0.5);
        Assert.True(disarm.riser.IsPlaying);
        // Half a second of holding gives partial progress. The server cannot finish the disarm
        // meanwhile, because its timers wait for RunTimers.
        Assert.InRange(disarm.HoldShare, 0.1f, 0.4f);
        Assert.True(disarm.CapOffset.Y < -DisarmView.SinglePressShare * DisarmView.CapTravelY);

        // A hand that lets go stops and rewinds it; this device letting go snaps the cap back.
        w.Send(DisarmSlice.Press, ServerDetective.Riru, ("pressed", false));
        w.Harness.Engine.Tick();
        Assert.False(disarm.riser.IsPlaying);
        Assert.Equal(0f, disarm.HoldShare);
        disarm.Press(false);
        w.Harness.Engine.Tick();
        Assert.Equal(Vector2.Zero, disarm.CapOffset);

        // The disarm is told once, whatever comes after.
        w.Send(DisarmSlice.Press, ServerDetective.Riru, ("pressed", true));
        // Runs the timers queued so far and syncs the result. Engine ticks do not advance the
        // server's delays, so without this call the disarm would never be solved.
        w.RunTimers();
        w.Send(DisarmSlice.Press, ServerDetective.Riru, ("pressed", false));
        w.Send(DisarmSlice.Press, ServerDetective.VavAzu, ("pressed", false));
        // A new attach to a record that is already solved must show the end state without raising
        // onSolved again.
        Brellin.Levels.Kit.RoomBinding.Feed(w.Client);
        w.Harness.Engine.Tick();
        Assert.True(w.Level.disarm.solved);
        Assert.Equal(1, solved);
        Assert.Equal(1f, disarm.HoldShare);
    }

    /// <summary>
    /// Reads the active page, then turns, four times. The indexes 0, 1, 2, 0 show that the third
    /// page leads back to the first, and exactly one page is active at each step.
    /// </summary>
    [Fact]
    public void The_wind_pages_turn_round_one_at_a_time()
    {
        using var w = new StagesWire(Detective.Riru);
        w.SolveUpTo(3);
        w.Harness.Engine.TickSeconds(1);
        var pages = w.Find<WindPages>("GateStage/Content/WindPages");
        var shown = new List<int>();
        for (var k = 0; k < 4; k++)
        {
            Assert.Single(pages.pages, p => p.ActiveSelf);
            shown.Add(pages.pages.FindIndex(p => p.ActiveSelf));
            pages.NextPage();
        }

        Assert.Equal([0, 1, 2, 0], shown);
        // With no pages there is nothing to turn to; the call only has to return without throwing.
        new GameObject("Empty").AddComponent<WindPages>().NextPage();
    }
}
