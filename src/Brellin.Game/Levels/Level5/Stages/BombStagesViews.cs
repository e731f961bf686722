/*
 * Builds the bomb's close-up as a scene of its own and registers named still views of it. Showing
 * a view sets the language, composes a NetworkGameState locally, and hands it to RoomBinding.Feed,
 * so a picture depends on a made-up record and not on play. Stage composes the base record, the
 * two HeldBy helpers alter one button on top of it, and ShowAs puts the record before a chosen
 * detective. Refused and ShowHints go through ShowAs first and then add what the record alone
 * doesn't show.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Level5.Bomb;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Network;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Level5.Stages;

/// <summary>
/// A scene of the bomb's later stages alone, on the bomb's close-up without the room around it, and
/// its still pictures: every stage open and solved, from both views, in English
/// and two more languages. No menu leads here; the screenshot tool and the readability test do.
/// </summary>
public static class BombStagesViews
{
    public const string SceneName = "BombStages";

    public static void Register()
    {
        SceneRegistry.Register(SceneName, Build);
        // The detective's lowercased name ends each view name, as in "lock-open-vavazu". The
        // records are composed inside the lambdas, so each showing starts from a fresh one that no
        // earlier view has changed.
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var who = detective.ToString().ToLowerInvariant();
            View("lock-open-" + who, () => ShowAs(detective, Stage(1)));
            View("pucks-home-" + who, () => ShowAs(detective, Stage(2)));
            View("valves-set-" + who, () => ShowAs(detective, Stage(3)));
            View("gate-held-" + who, () => ShowAs(detective, GateHeldByPartner()));
            View("gates-solved-" + who, () => ShowAs(detective, Stage(4)));
            View("disarm-partner-" + who, () => ShowAs(detective, DisarmHeldBy(StagesContent.Partner(detective))));
            View("disarmed-" + who, () => ShowAs(detective, Stage(5)));
            View("refused-" + who, () => Refused(detective));
            foreach (var puzzle in StagesContent.HintPuzzles)
                View("hints-" + puzzle.ToLowerInvariant() + "-" + who, () => ShowHints(detective, puzzle));
        }

        foreach (var language in new[] { "ja-JP", "ru-RU" })
        {
            View("gate-held-riru-" + language, () => ShowAs(Detective.Riru, GateHeldByPartner()), language);
            View("pucks-home-vavazu-" + language, () => ShowAs(Detective.VavAzu, Stage(2)), language);
            View("disarm-partner-vavazu-" + language, () => ShowAs(Detective.VavAzu, DisarmHeldBy(Detective.Riru)), language);
            View("hints-gates-riru-" + language, () => ShowHints(Detective.Riru, "GATES"), language);
        }
    }

    public static void Build(Scene scene)
    {
        // The player comes first and an existing live one is kept. The input must exist before the
        // stages are built, since they take it, and the fonts are applied last, when the canvas
        // already holds its content.
        ArgumentNullException.ThrowIfNull(scene);
        if (Player.localPlayer is not { IsDestroyRequested: false })
            new GameObject("Player").AddComponent<Player>(p => p.detective = Detective.VavAzu);
        SceneKit.Camera();
        var canvas = SceneKit.Canvas();
        SceneKit.Panel(canvas, "Backdrop", SceneKit.Ink);
        var input = new GameObject("Input").AddComponent<PlayerInput>();
        var bomb = BombCloseUpBuilder.Build(canvas);
        BombStagesBuilder.Build(canvas, bomb.Panel, input);
        bomb.Zoom.Show();
        SceneKit.ModalManager();
        LanguageFontsSetup.Apply(canvas);
    }

    private static void View(string view, Action show, string language = "en-US") => SceneViews.Register(SceneName, view, _ =>
    {
        // Views without a language ask for "en-US", so a Japanese or Russian view shown before
        // doesn't carry over. FindIndex gives -1 for a language that isn't in the store, and the
        // current one then stays.
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language) is var index and >= 0)
            LocalizationManager.ChangeLanguage(index);
        show();
    });

    /// <summary>A level-5 record with the first <paramref name="solved"/> stages solved (1 the lock … 5 the disarm), as their solutions leave it.</summary>
    public static NetworkGameState Stage(int solved)
    {
        // Each threshold includes the ones before it: Stage(2) solves the lock and the pucks and
        // leaves valves, gates and disarm open. Values below 0 act as 0 and values above 5 as 5.
        var state = new NetworkGameState();
        var level = state.level5;
        level.digits.currentCombination = BombDigitsSlice.Combination;
        level.digits.solved = solved >= 1;
        var (one, two) = solved >= 2 ? (PuckBoardSlice.Target1, PuckBoardSlice.Target2) : (new PuckCell(3, 0), new PuckCell(5, 3));
        (level.puckBoard.puck1.x, level.puckBoard.puck1.y) = ((byte)one.X, (byte)one.Y);
        (level.puckBoard.puck2.x, level.puckBoard.puck2.y) = ((byte)two.X, (byte)two.Y);
        level.puckBoard.solved = solved >= 2;
        ushort[] valves = solved >= 3 ? [2, 2, 3, 1] : [1, 0, 2, 0];
        for (var v = 0; v < BombCornersSlice.Count; v++)
        {
            level.bombCorners.valves.Add(valves[v]);
            // A corner's count is the sum of the turns of the valves that move it, not reduced to
            // a full circle. With the solved valves 2, 2, 3, 1, a corner moved by valves 0 and 2
            // gets 2 + 3 = 5.
            var corner = 0;
            for (var k = 0; k < BombCornersSlice.Count; k++)
            {
                if (BombCornersSlice.TurnedBy(k).Contains(v))
                    corner += valves[k];
            }

            level.bombCorners.corners.Add((ushort)corner);
        }

        level.bombCorners.solved = solved >= 3;
        for (var g = 0; g < GateSlice.Count; g++)
        {
            // Unsolved gates 0, 1 and 2 start at square and slant (0, 2), (1, 1) and (2, 0).
            var glyph = solved >= 4 ? GateSlice.Targets[g] : new GateGlyph(g, 2 - g);
            level.gates.buttons.Add((byte)(solved >= 4 ? 2 : 0));
            level.gates.indexSquare.Add((byte)glyph.Square);
            level.gates.indexSlant.Add((byte)glyph.Slant);
        }

        level.gates.solved = solved >= 4;
        level.disarm.solved = solved >= 5;
        return state;
    }

    private static NetworkGameState GateHeldByPartner()
    {
        // Stage(3) leaves every gate button at 0, so gate 1 alone stands out.
        var state = Stage(3);
        state.level5.gates.buttons[1] = 1;
        return state;
    }

    private static NetworkGameState DisarmHeldBy(Detective holder)
    {
        // Starts from solved gates, because DisarmView.StatusKey reports the button as covered
        // until then, whoever holds it.
        var state = Stage(4);
        if (holder == Detective.VavAzu)
            state.level5.disarm.buttonPressed1 = true;
        else
            state.level5.disarm.buttonPressed2 = true;
        return state;
    }

    private static void Refused(Detective detective)
    {
        // With Stage(3) the gates are still unsolved, which suits both refusals: Riru's concerns a
        // gate, the other detective's the covered disarm button. The error goes straight to the
        // views as "type: reason", after the record is in place.
        ShowAs(detective, Stage(3));
        var (type, reason) = detective == Detective.Riru
            ? (GateSlice.TogglePattern.Type, BombRefusals.GateClosed)
            : (DisarmSlice.Press.Type, BombRefusals.UnderCover);
        if (detective == Detective.Riru)
            GameObject.FindComponents<GateView>().FirstOrDefault(g => g.gateIndex == 0)?.Turn();
        foreach (var gate in GameObject.FindComponents<GateView>())
            gate.OnRoomError(StageNote.RefusedCode, type + ": " + reason);
        foreach (var note in GameObject.FindComponents<StageNote>())
            note.OnRoomError(StageNote.RefusedCode, type + ": " + reason);
    }

    private static void ShowAs(Detective detective, NetworkGameState state)
    {
        if (Player.localPlayer is not { IsDestroyRequested: false })
            new GameObject("Player").AddComponent<Player>(p => p.detective = detective);
        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
            player.DetectWhichDetectivePlayerIsControlling();
        }

        // Inactive objects are included, so that what was hidden from the previous detective can
        // come back. The record is fed last, once the player and visibility match the detective.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
            v.DetectVisibility();
        RoomBinding.Feed(state);
    }

    private static void ShowHints(Detective detective, string puzzle)
    {
        ShowAs(detective, Stage(2));
        // A hint panel may be inactive until shown, so the search includes those. If no panel
        // bears the puzzle's name, the view shows just the stage.
        if (GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == LevelHintPanels.PanelName(puzzle)) is { } hints)
        {
            hints.Show();
            hints.ShowHint(0);
        }
    }
}
