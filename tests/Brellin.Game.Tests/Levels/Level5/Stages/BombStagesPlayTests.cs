/*
 * Plays the bomb's later stages from the opened lock to the disarm in one long test. Riru's side
 * goes through the engine and its buttons, while VavAzu's side sends commands straight to the
 * room. The stages depend on each other, so their order is fixed: lock, pucks, valves, gates,
 * disarm. Between steps the test runs frames until the shared state or the screen shows the
 * result, because a command's effect arrives later. Progress is read from State and appearance
 * from the objects under Stages.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level5.Stages;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Brellin.State.Contracts;
using Brellin.UI;

namespace Brellin.Game.Tests.Level5.Stages;

/// <summary>
/// The bomb's later stages against the real game server: this device plays Riru through the
/// stages' own controls, a bare room client plays VavAzu, and each step waits for what the other
/// side's command makes the screen show.
/// </summary>
public sealed class BombStagesPlayTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    private const string Stages = "Canvas/BombCloseUp/Panel/BombStages/";

    /// <summary>
    /// Read through the manager at each use, and valid once the room has been created; before that
    /// Room is null.
    /// </summary>
    private static NetworkGameState State => NetworkManager.Room!.State;

    /// <summary>
    /// Throws with the path when nothing is found, so a step taken before its stage is out fails
    /// with a clear message. Checks that something is absent call FindObject directly.
    /// </summary>
    private static GameObject Find(string path) =>
        GameObject.FindObject(Stages + path) ?? throw new InvalidOperationException("no active " + path);

    private static BrellinButton Button(string path) => Find(path).GetComponent<BrellinButton>()!;

    private static string Text(string key) => StagesContent.Text(key);

    private static string Label(string path) => Find(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Turns the named arguments into the dictionary sent with the command. Callers pass wheel and
    /// gate numbers as long and await the task through the harness.
    /// </summary>
    private static Task Send(Room<NetworkGameState> room, GameCommand command, params (string Key, object? Value)[] args) =>
        room.Send(command.Type, args.ToDictionary(a => a.Key, a => a.Value));

    [Fact]
    public void Riru_plays_the_pucks_valves_gates_and_disarm_through_the_stages_controls_with_VavAzu_on_the_other_device()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var code = GameServerFixture.NewCode();
        h.Await(NetworkManager.Instance!.CreateRoom(server.Endpoint, code, Detective.Riru), "the room");
        var vavAzu = h.Await(Partner.JoinAsync(server.Endpoint, code, Detective.VavAzu), "the partner");
        // The partner joins with the code of the room that Riru has just created. Both have to be
        // in the shared state before the stages load.
        h.RunUntil(() => State.players.Count == 2, "both players in the room");
        SceneManager.LoadSceneNow(BombStagesViews.SceneName);
        h.Engine.Tick(2);
        var level = State.level5;

        // Nothing of the later stages shows while the lock is shut.
        Assert.Null(GameObject.FindObject(Stages + "PuckStage/Content"));
        Assert.Null(GameObject.FindObject(Stages + "GateStage/Content"));

        // VavAzu opens the lock: the board slides out, Riru's arrows on it, VavAzu's rings not.
        foreach (var (wheel, presses) in new[] { (0L, 3), (1L, 8), (2L, 1), (3L, 6) })
        {
            for (var p = 0; p < presses; p++)
                h.Await(Send(vavAzu, BombDigitsSlice.Press, ("button", wheel)), "a wheel");
        }

        h.Await(Send(vavAzu, BombDigitsSlice.Validate, ("pressed", true)), "the validate press");
        // The pane exists before it has finished sliding, so the wait is for its final position
        // and not for the object alone.
        h.RunUntil(() => GameObject.FindObject(Stages + "PuckStage/Content") is { } pane
            && pane.RectTransform!.AnchoredPosition == BombStagesBuilder.PuckPaneAt, "the puck board out");
        Assert.Null(GameObject.FindObject(Stages + "PuckStage/Content/Board/Rings"));
        Assert.Null(GameObject.FindObject(Stages + "ValveStage/Content"));
        Assert.Equal(Text("L5S_PUCKS_RIRU"), Label("PuckStage/Content/Note/Text"));

        // The shortest way home, pressed on Riru's arrows; the pucks travel every reported cell.
        var board = Find("PuckStage/Content/Board").GetComponent<PuckBoardView>()!;
        // Twelve presses in four runs: 5 right, 2 down, 4 left and 1 up. They are clicked without
        // waiting, so the board has to queue the moves that come back.
        foreach (var (direction, times) in new[] { ("Right", 5), ("Down", 2), ("Left", 4), ("Up", 1) })
        {
            for (var t = 0; t < times; t++)
                Button("PuckStage/Content/Arrows/Arrow" + direction + "/Key").Click();
        }

        // The server's state can be solved while the pucks are still travelling. Both queues must
        // be empty before the positions below are compared.
        h.RunUntil(() => level.puckBoard.solved && board.Queued(1) == 0 && board.Queued(2) == 0, "both pucks home on screen");
        Assert.Equal(board.CellCentre(PuckBoardSlice.Target1.X, PuckBoardSlice.Target1.Y), Find("PuckStage/Content/Board/Puck1").RectTransform!.AnchoredPosition);
        Assert.Equal(board.CellCentre(PuckBoardSlice.Target2.X, PuckBoardSlice.Target2.Y), Find("PuckStage/Content/Board/Puck2").RectTransform!.AnchoredPosition);

        // Riru's bomb lights the bottom corners' eyes and keeps the top ones masked with VavAzu's name.
        var corners = Enumerable.Range(1, 4).Select(c => Find("Corners/Content/Corner" + c).GetComponent<CornerDial>()!).ToList();
        h.RunUntil(() => corners.All(c => c.EyesOpen), "the eyes to light");
        Assert.Equal("VavAzu", Label("Corners/Content/Corner1/Mask/PartnerMark/Name"));
        Assert.Same(corners[2].eyesBoth, Find("Corners/Content/Corner3/Eyes").GetComponent<Image>()!.Sprite);
        Assert.Same(corners[3].eyesRight, Find("Corners/Content/Corner4/Eyes").GetComponent<Image>()!.Sprite);

        // The valves: 2, 2, 3 and 1 turns set every corner; each dial stands at its count.
        h.RunUntil(() => GameObject.FindObject(Stages + "ValveStage/Content") is not null, "the valves out");
        foreach (var (valve, turns) in new[] { (1, 2), (2, 2), (3, 3), (4, 1) })
        {
            for (var t = 0; t < turns; t++)
                Button($"ValveStage/Content/Valve{valve}/Wheel").Click();
        }

        // The state has to be solved and each dial has to have caught up with its count there, or
        // the check below could read a dial in mid-turn.
        h.RunUntil(() => level.bombCorners.solved && corners.All(c => c.ShownTurns == level.bombCorners.corners[c.index]), "the corners set on screen");
        // Four turns bring a dial back to where it began, so counts are compared modulo 4; a dial
        // at 5 turns stands where one at 1 does.
        Assert.All(corners, c => Assert.Equal(BombCornersSlice.Targets[c.index], c.ShownTurns % 4));

        // The gates come out. A turn of a gate nobody holds is refused, and the gate says why.
        h.RunUntil(() => GameObject.FindObject(Stages + "GateStage/Content") is not null, "the gates out");
        Button("GateStage/Content/Gate1/TurnButton").Click();
        // The refusal comes from the server after the click, so the test waits for the text. Gate2
        // keeps its normal closed text, which shows that the refusal marks the one gate that was
        // tried.
        h.RunUntil(() => Label("GateStage/Content/Gate1/Status") == Text("L5S_NO_GATE_CLOSED"), "the refusal on gate I");
        Assert.True(Find("GateStage/Content/Gate1/RefusalFrame").ActiveInHierarchy);
        Assert.Equal(Text("L5S_GATE_CLOSED_RIRU"), Label("GateStage/Content/Gate2/Status"));

        // The two halves of a gate are set by different players, each while the other holds it
        // open, so both directions are played per gate. The server counts gates from 0 and the
        // objects from 1.
        for (var g = 0; g < GateSlice.Count; g++)
        {
            var gate = $"GateStage/Content/Gate{g + 1}/";
            var target = GateSlice.Targets[g];

            // VavAzu holds, Riru turns her slant half.
            h.Await(Send(vavAzu, GateSlice.ToggleGate, ("button", (long)g), ("pressed", true)), "VavAzu's hold");
            // Turning before the hold has arrived would be refused, as on Gate1 above, so Riru
            // waits until her screen says that VavAzu holds.
            h.RunUntil(() => Label(gate + "Status") == Text("L5S_GATE_PARTNER_HOLDS_RIRU"), "Riru told VavAzu holds");
            for (var t = 0; t < target.Slant; t++)
                Button(gate + "TurnButton").Click();
            h.RunUntil(() => level.gates.indexSlant[g] == target.Slant, "Riru's half set");
            h.Await(Send(vavAzu, GateSlice.ToggleGate, ("button", (long)g), ("pressed", false)), "VavAzu lets go");
            // Waits for the gate to be free, where buttons is 0, before Riru takes it; her own
            // hold then shows as 1.
            h.RunUntil(() => level.gates.buttons[g] == 0, "the gate shut again");

            // Riru holds, VavAzu turns his square half.
            Button(gate + "HoldButton").OnButtonPressed.Invoke();
            h.RunUntil(() => level.gates.buttons[g] == 1 && Label(gate + "Status") == Text("L5S_GATE_YOU_HOLD_RIRU"), "Riru's hold");
            for (var t = 0; t < target.Square; t++)
                h.Await(Send(vavAzu, GateSlice.TogglePattern, ("button", (long)g)), "VavAzu's turn");
            h.RunUntil(() => level.gates.indexSquare[g] == target.Square, "VavAzu's half set");
            Button(gate + "HoldButton").OnButtonReleased.Invoke();
        }

        // The solve is reported for the gates together, so it is awaited after the last gate and
        // not inside the loop.
        h.RunUntil(() => level.gates.solved, "the gates solved");
        var disarm = Find("GateStage/Content/Disarm").GetComponent<DisarmView>()!;
        h.RunUntil(() => Find("GateStage/Content/Disarm/Cover").GetComponent<Image>()!.Sprite == disarm.coverOpen, "the cover lifted");

        // Both hands on the button for the hold time disarm the bomb.
        Button("GateStage/Content/Disarm/Button/Socket").OnButtonPressed.Invoke();
        h.RunUntil(() => level.disarm.buttonPressed2 && Label("GateStage/Content/DisarmNote/Text") == Text("L5S_DISARM_YOU_RIRU"), "Riru's hand on it");
        var start = disarm.cap!.AnchoredPosition;
        // One second gives the cap time to settle. One hand pushes it down by SinglePressShare of
        // its full travel, which is negative in Y.
        h.Engine.TickSeconds(1);
        Assert.Equal(-DisarmView.SinglePressShare * DisarmView.CapTravelY, disarm.CapOffset.Y, 0.01f);
        h.Await(Send(vavAzu, DisarmSlice.Press, ("pressed", true)), "VavAzu's hand");
        h.RunUntil(() => level.disarm.solved, "the disarm");
        // The state is solved before the view has drawn it, so a few frames pass before the note,
        // hands and cap are read.
        h.Engine.Tick(3);
        Assert.Equal(Text("L5S_DISARM_DONE"), Label("GateStage/Content/DisarmNote/Text"));
        Assert.Same(disarm.handVavAzuOn, disarm.handVavAzu!.Sprite);
        Assert.Same(disarm.handRiruOn, disarm.handRiru!.Sprite);
        // With both hands on it, the cap must be lower than a single press takes it from where it
        // started.
        Assert.True(disarm.cap.AnchoredPosition.Y < start.Y - (DisarmView.SinglePressShare * DisarmView.CapTravelY));
    }
}
