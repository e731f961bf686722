/*
 * Registers the study's still pictures and puts the built scene into the state each one needs.
 * Register pairs every view name with a closure, and nothing changes in the scene until that
 * closure runs. View switches the language first and then runs it. Each closure goes through Show,
 * which sets the detective, feeds a hand-made room state and opens a close-up. The puzzle helpers
 * come after Show and drive the puzzles' own components to a later stage.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level3.Cryptex;
using Brellin.Level3.Discs;
using Brellin.Level3.GameBoy;
using Brellin.Level3.Nonogram;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.State;
using Brellin.Scenes;

namespace Brellin.Level3;

/// <summary>Still pictures of the study for the screenshot command: both views, every close-up open and solved, in three languages.</summary>
internal static class Level3Views
{
    private static readonly string[] OtherLanguages = ["de-DE", "ja-JP"];

    public static void Register()
    {
        foreach (var language in new[] { "en-US" }.Concat(OtherLanguages))
        {
            // English names carry no suffix, the others do: "room-vavazu" and "room-vavazu-de-DE".
            var suffix = language == "en-US" ? string.Empty : "-" + language;
            foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
            {
                var who = detective.ToString().ToLowerInvariant() + suffix;
                View("room-" + who, language, () => Show(detective, "", steps: 0));
                View("notebook-" + who, language, () => Show(detective, "NotebookCloseUp", steps: 0));
                // GameBoyController draws the path's steps only while it is powered, so a view
                // that should show them has to pass power as well as steps.
                View("console-" + who, language, () => Show(detective, "ConsoleCloseUp", steps: 4, power: true));
                View("hints-console-" + who, language, () => Hints(detective, "ConsoleHints"));
                // The other languages stop here with the four views above; the rest are made in
                // English only.
                if (suffix.Length > 0)
                {
                    continue;
                }

                View("notebook-solved-" + who, language, () => { Show(detective, "NotebookCloseUp", steps: 0); ShadeNotebook(); });
                View("notebook-page2-" + who, language, () => { Show(detective, "NotebookCloseUp", steps: 0); TurnPages(1); });
                View("notebook-page3-" + who, language, () => { Show(detective, "NotebookCloseUp", steps: 0); TurnPages(2); });
                View("discs-" + who, language, () => Show(detective, "DiscsCloseUp", steps: 0));
                View("discs-placed-" + who, language, () => { Show(detective, "DiscsCloseUp", steps: 0); PlaceDiscs(); });
                View("discs-solved-" + who, language, () => { Show(detective, "DiscsCloseUp", steps: 0); PlaceDiscs(); SolveDiscs(); });
                View("room-drawer-open-" + who, language, () => { Show(detective, "", steps: 0); Find<Level3Progress>()?.OpenDrawer(); });
                View("cryptex-" + who, language, () => Show(detective, "CryptexCloseUp", steps: 0));
                View("cryptex-open-" + who, language, () => { Show(detective, "CryptexCloseUp", steps: 0); OpenCryptex(takePaper: false); });
                View("cryptex-paper-" + who, language, () => { Show(detective, "CryptexCloseUp", steps: 0); OpenCryptex(takePaper: true); });
                View("console-dark-" + who, language, () => Show(detective, "ConsoleCloseUp", steps: 0));
                // Asking for the route's full length is what makes Show mark the console record as
                // solved.
                View("console-solved-" + who, language, () => Show(detective, "ConsoleCloseUp", steps: GameBoySlice.Route.Count, power: true));
                foreach (var (puzzle, _) in Level3Hints.Puzzles)
                {
                    // Rebuilds the panel's object name from the puzzle's key: "DISCS" becomes
                    // "DiscsHints". Hints looks the panel up by exactly this name.
                    var panel = puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints";
                    View("hints-" + puzzle.ToLowerInvariant() + "-" + who, language, () => Hints(detective, panel));
                }
            }
        }
    }

    private static void View(string view, string language, Action show) => SceneViews.Register(Level3Scene.Name, view, _ =>
    {
        // FindIndex gives -1 for a culture the store does not have; the view is then shown in
        // whatever language is current.
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language) is var index and >= 0)
        {
            LocalizationManager.ChangeLanguage(index);
        }

        show();
    });

    /// <summary>
    /// Inactive objects are searched too, because close-ups and their contents are inactive until
    /// opened. Callers get null when there is no match and skip their step.
    /// </summary>
    private static T? Find<T>() where T : Component => GameObject.FindComponents<T>(includeInactive: true).FirstOrDefault();

    private static ZoomHandler? Zoom(string name) =>
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == name);

    /// <summary>The room as one detective sees it, the console's path some steps along, and one close-up open.</summary>
    private static void Show(Detective detective, string closeUp, int steps, bool power = false)
    {
        GameObject.FindObject("Cover")?.SetActive(false);
        // Makes a player only when there is none, or when the last one is already being destroyed.
        // A player that is still alive is reused and given the new detective below.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = detective);
        }

        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
        }

        // Each view starts from a fresh state, so no steps carry over from an earlier view. The
        // path is the first steps of the solving route.
        var state = new NetworkGameState();
        foreach (var step in GameBoySlice.Route.Take(steps))
        {
            state.level3.gb.sequence.Add(step);
        }

        state.level3.gb.solved = steps >= GameBoySlice.Route.Count;
        // The state is fed only once it is complete, so whatever binds to it finds the path and
        // the solved flag already in place.
        RoomBinding.Feed(state);
        if (power && Find<ConsoleSlot>() is { } slot)
        {
            // The slot has to be given the cartridge before it can be put in, the same order as in
            // play.
            slot.GiveCartridge();
            slot.InsertCartridge();
        }

        if (closeUp.Length > 0)
        {
            Zoom(closeUp)?.Show();
        }

        // The detective may have changed since these components last looked, so each one decides
        // again what this player sees. The sprites below need the same.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }

        foreach (var s in GameObject.FindComponents<SpriteForDetective>(includeInactive: true))
        {
            s.DetectSprite();
        }

        // Binds the screen to the state fed above and redraws its path. It comes last, after the
        // cartridge and the close-up are in place.
        Find<GameBoyController>()?.Attach();
    }

    private static void Hints(Detective detective, string panel)
    {
        Show(detective, "", steps: 0);
        // If no panel has this name, the view is left as the plain room.
        if (GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == panel) is { } hints)
        {
            hints.Show();
            hints.ShowHint(0);
        }
    }

    private static void ShadeNotebook()
    {
        // Row r of the picture is matched to the r-th generator by name, so the rows' names must
        // sort in ordinal order from top to bottom.
        var rows = GameObject.FindComponents<MarkGenerator>(includeInactive: true).OrderBy(g => g.GameObject.Name, StringComparer.Ordinal).ToList();
        for (var r = 0; r < rows.Count && r < NotebookPicture.Height; r++)
        {
            // The cells are made when the row starts: make them now for the still.
            rows[r].Generate();

            for (var x = 0; x < NotebookPicture.Width; x++)
            {
                // Presses only the picture's '#' cells, and only those not marked yet.
                if (NotebookPicture.Rows[r][x] == '#' && rows[r].Generated[x].GetComponent<Mark>() is { isMarked: false } mark)
                {
                    mark.OnPointerDown(null!);
                }
            }
        }
    }

    /// <summary>
    /// Counts turns, not pages: one turn from the first page shows page 2.
    /// </summary>
    private static void TurnPages(int times)
    {
        for (var k = 0; k < times; k++)
        {
            Find<PageTurnController>()?.NextPage();
        }
    }

    private static void PlaceDiscs() => Find<DiscDropzones>()?.ForceSnapAllDiscsToCorrectPosition();

    private static void SolveDiscs()
    {
        var solution = FindSolution();
        foreach (var disc in GameObject.FindComponents<Disc>(includeInactive: true))
        {
            // Disc ids start at 1 and the solution at 0, so disc 1 takes solution[0].
            disc.rotation = solution[disc.id - 1];
            if (disc._face is not null)
            {
                // The face is turned by hand so that the picture agrees with the rotation checked
                // below.
                disc._face.LocalRotation = Disc.DegreesPerTurn * disc.rotation;
            }
        }

        Find<Discs.Discs>()?.ValidateAllDiscsRotation();
    }

    /// <summary>The one set of turns that solves the board, found by trying them all (only for this still).</summary>
    private static int[] FindSolution()
    {
        var rotations = new int[DiscLayout.DiscCount];
        // Counts through the combinations, reading n as a number in base DiscLayout.Positions with
        // the first disc as its lowest digit. When n equals Positions, the first disc is at 0 and
        // the second at 1. The fixed bound reaches every combination only while Positions to the
        // power DiscCount does not exceed it.
        for (var n = 0; n < 279936; n++)
        {
            var rest = n;
            for (var d = 0; d < DiscLayout.DiscCount; d++, rest /= DiscLayout.Positions)
            {
                rotations[d] = rest % DiscLayout.Positions;
            }

            if (DiscLayout.Solved(rotations))
            {
                return rotations;
            }
        }

        // Reached when no combination solves the board; the array then holds the last one tried.
        return rotations;
    }

    private static void OpenCryptex(bool takePaper)
    {
        if (Find<Cryptex.Cryptex>() is not { } cryptex || Find<CryptexController>() is not { } controller)
        {
            return;
        }

        // Sets the word directly, and the loop then scrolls the rings so that the picture shows
        // it. Rings are paired with letters in ordinal name order, and Zip stops at the shorter of
        // the two.
        cryptex.currentCombination = CryptexBuilder.Word;
        foreach (var (list, letter) in GameObject.FindComponents<SnapScrollList>(includeInactive: true)
                     .Where(l => l.GameObject.Name.StartsWith("Ring", StringComparison.Ordinal))
                     .OrderBy(l => l.GameObject.Name, StringComparer.Ordinal)
                     .Zip(CryptexBuilder.Word))
        {
            // Counts the steps from 'A': an 'A' needs none and a 'D' needs three. This relies on
            // capital letters and on each ring starting at 'A'.
            for (var k = 0; k < letter - 'A'; k++)
            {
                list.ScrollForward();
            }
        }

        cryptex.ValidateCombination();
        if (takePaper)
        {
            // The cover is clicked before the paper, the order a player follows.
            controller.OnCoverTriggerClicked();
            controller.OnPaperTriggerClicked();
        }
    }
}
