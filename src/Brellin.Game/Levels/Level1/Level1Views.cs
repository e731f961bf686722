/*
 * Registers named views of the cell with SceneViews, each a callback that brings the scene to the
 * moment its picture shows. Views of a puzzle pick the detective in ShowAs, open a close-up if
 * they need one, and feed RoomBinding a state from SampleState, whose phone grids come from
 * SampleDeal. The language is shared between views: those registered through View set en-US first,
 * while the language views set their own and leave it. Panels and props are found by object name,
 * so renaming one in a builder makes the view skip that step without an error.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level1.Paper;
using Brellin.Level1.Stone;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Lock;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>
/// The level's still pictures for the screenshot tool: each view loads the scene, stands in for
/// the partner and the server with a sample state, and opens what the picture shows.
/// </summary>
public static class Level1Views
{
    /// <summary>
    /// The candidates that SayLongestLine measures. A speech key not listed here is not considered,
    /// however long its text.
    /// </summary>
    private static readonly SpeechBubbleKeys[] Lines =
    [
        SpeechBubbleKeys.G_COMBINATION, SpeechBubbleKeys.G_DANGING_DEVICE, SpeechBubbleKeys.G_SOMETHING_ON_THE_GROUND,
        SpeechBubbleKeys.G_OPEN_CHEST, SpeechBubbleKeys.G_WELCOME, SpeechBubbleKeys.G_CHAINS_HURT, SpeechBubbleKeys.G_HEART_PUNDING,
        SpeechBubbleKeys.G_YELLOW, SpeechBubbleKeys.G_MEAL, SpeechBubbleKeys.C_BOX, SpeechBubbleKeys.C_HANGING_DEVICE,
        SpeechBubbleKeys.C_FLOOR, SpeechBubbleKeys.C_OPEN_CHEST, SpeechBubbleKeys.C_WELCOME, SpeechBubbleKeys.C_CHILLY,
        SpeechBubbleKeys.C_VISIBILITY, SpeechBubbleKeys.C_UNSHACKLED, SpeechBubbleKeys.O_L1_NOT_WORKING, SpeechBubbleKeys.A_L1_NOT_WORKING,
    ];

    public static void Register()
    {
        // The lambdas run after this method has returned. A foreach variable is new in each pass,
        // so every lambda keeps its own detective, name and puzzle.
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var who = detective.ToString().ToLowerInvariant();
            View(who, () => ShowRoom(detective, phoneSolved: false, signSolved: false));
            View("phone-" + who, () => ShowPhone(detective, stage: 0));
            // View names count phone stages from 1 and the state counts them from 0, so
            // "phone-stage2" deals stage 1.
            View("phone-stage2-" + who, () => ShowPhone(detective, stage: 1));
            View("phone-stage3-" + who, () => ShowPhone(detective, stage: 2));
            View("phone-solved-" + who, () => ShowSolvedPhone(detective));
            View("sign-" + who, () => ShowRoom(detective, phoneSolved: true, signSolved: false));
            View("sign-solved-" + who, () => ShowRoom(detective, phoneSolved: true, signSolved: true));
            foreach (var puzzle in Level1Hints.Puzzles)
            {
                // The first page: there the two detectives read different advice.
                View("hints-" + puzzle.ToLowerInvariant() + "-" + who, () => ShowHints(detective, puzzle, page: 0));
            }
        }

        // Pages count from 0, so -1 asks for what stands before the first page.
        View("hints-phone-intro", () => ShowHints(Detective.VavAzu, "PHONE", page: -1));
        View("lock", () =>
        {
            ShowRoom(Detective.VavAzu, phoneSolved: true, signSolved: true);
            FindZoom("LockCloseUp")?.Show();
        });
        View("lock-opened", () => OpenChest(closeUp: true));
        View("chest-opened", () => OpenChest(closeUp: false));
        View("paper", () => Unfold());
    }

    /// <summary>A picture in the default language: one in another language leaves it behind.</summary>
    private static void View(string view, Action show) => SceneViews.Register(Level1Scene.Name, view, _ =>
    {
        // FindIndex gives -1 when no language has exactly this code; the pattern then fails and
        // the current language stays as it is.
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == "en-US") is var english and >= 0)
        {
            LocalizationManager.ChangeLanguage(english);
        }

        show();
    });

    /// <summary>
    /// Each language's longest hint page and longest captive line, for their glyphs and wrapping.
    /// Registered with the scene, after the menu's own view (which sets no language), so that
    /// the pictures in other languages come last.
    /// </summary>
    public static void RegisterLanguageViews()
    {
        var languages = StringStore.Languages;
        for (var l = 0; l < languages.Count; l++)
        {
            // A for loop has one variable for all its passes. Without this copy, both callbacks
            // would read l after the loop, when it equals languages.Count and is past the last
            // language.
            var index = l;
            var code = languages[l].CultureCode;
            SceneViews.Register(Level1Scene.Name, "hints-" + code, _ =>
            {
                LocalizationManager.ChangeLanguage(index);
                ShowLongestHint();
            });
            SceneViews.Register(Level1Scene.Name, "speech-" + code, _ =>
            {
                LocalizationManager.ChangeLanguage(index);
                SayLongestLine();
            });
        }
    }

    /// <summary>
    /// Uncover comes first because it may create the player that receives the detective here.
    /// Visibility is worked out last, since it depends on who is playing.
    /// </summary>
    private static void ShowAs(Detective detective)
    {
        Uncover();
        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
            player.DetectWhichDetectivePlayerIsControlling();
        }

        // Objects now switched off are included, or one hidden from the previous detective could
        // not come back for this one.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }
    }

    private static void Uncover()
    {

        // A still picture has no partner to wait for: the cover goes, and a player stands in.
        GameObject.FindObject("Cover")?.SetActive(false);
        // True in two cases: there is no local player, or the one still referenced is already due
        // to be destroyed. ShowAs replaces the VavAzu set below; Unfold calls Uncover alone and
        // keeps it.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = Detective.VavAzu);
        }
    }

    private static ZoomHandler? FindZoom(string name) =>
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == name);

    /// <summary>A room state dealt as the server deals it, for the still pictures.</summary>
    private static NetworkGameState SampleState(int phoneStage, bool phoneSolved, bool signSolved)
    {
        var state = new NetworkGameState();
        var rules = new SampleDeal();
        rules.Deal(state.level1.mobile, phoneStage);
        state.level1.mobile.solved = phoneSolved;
        if (phoneSolved)
        {
            // Replaces the stage Deal has just written. The grids stay those of the dealt stage,
            // which is 0 for the solved pictures.
            state.level1.mobile.stage = MobileSlice.Stages;
        }

        for (var k = 0; k < WelcomeSlice.Slots; k++)
        {
            // The letter for k = 2 is Word[2] either way; it stands at position 2 when the sign is
            // solved and at Scramble[2] when not. Word and Scramble therefore need at least Slots
            // entries.
            state.level1.welcome.letters.Add(new NetworkLetter { i = (byte)k, letter = WelcomeSlice.Word[k].ToString(), position = signSolved ? (byte)k : WelcomeSlice.Scramble[k] });
        }

        state.level1.welcome.solved = signSolved;
        return state;
    }

    private static void Rebind(NetworkGameState state) => RoomBinding.Feed(state);

    private static void ShowRoom(Detective detective, bool phoneSolved, bool signSolved)
    {
        ShowAs(detective);
        Rebind(SampleState(0, phoneSolved, signSolved));
    }

    private static void ShowPhone(Detective detective, int stage)
    {
        ShowAs(detective);
        FindZoom("PhoneCloseUp")?.Show();
        var state = SampleState(stage, phoneSolved: false, signSolved: false);
        // Set before the state is fed, so whatever binds to it sees the progress from the start.
        // All three stage pictures use the same value.
        state.level1.mobile.stageProgress = 2;
        Rebind(state);
    }

    private static void ShowSolvedPhone(Detective detective)
    {
        ShowAs(detective);
        FindZoom("PhoneCloseUp")?.Show();
        Rebind(SampleState(0, phoneSolved: true, signSolved: false));
    }

    private static Hints? FindHints(string puzzle) =>
        GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == Level1Hints.PanelName(puzzle));

    /// <summary>
    /// Feeds no room state, unlike ShowRoom, so the panel appears over the null state that
    /// Level1Scene.Build fed.
    /// </summary>
    private static void ShowHints(Detective detective, string puzzle, int page)
    {
        ShowAs(detective);
        if (FindHints(puzzle) is { } hints)
        {
            hints.Show();
            hints.ShowHint(page);
        }
    }

    /// <summary>The hint page with the longest text in the current language, as VavAzu reads it.</summary>
    private static void ShowLongestHint()
    {
        // Keys number pages from 1 and ShowHints from 0: "L1_HINT_PHONE_1_VAVAZU" pairs with page
        // 0. Length counts characters, not drawn width. The detective shown must stay VavAzu, as
        // the keys measured are his.
        var (puzzle, page, _) = Level1Hints.Puzzles
            .SelectMany(p => Enumerable.Range(1, HintPanelBuilder.Pages).Select(n => (Puzzle: p, Page: n - 1, Key: Level1Hints.PageKey(p, n))))
            .MaxBy(h => LocalizationManager.Translate(h.Key).Length);
        ShowHints(Detective.VavAzu, puzzle, page);
    }

    private static void SayLongestLine()
    {
        ShowRoom(Detective.VavAzu, phoneSolved: false, signSolved: false);
        // Measured in the language the caller has just set. A key without a text counts as length
        // 0 and does not stop the search.
        var line = Lines.MaxBy(k => (StringStore.GetText(Level1Content.SpeechTable, k.ToString()) ?? string.Empty).Length);
        if (GameObject.FindFirstComponent<SpeechBubble>() is { } speech)
        {
            // The voices have to be in place before Say starts the line. Its result is discarded,
            // so the view does not wait for the line to finish.
            CaptiveLine.GiveSilentVoices(speech, [line]);
            _ = SpeechBubble.Say(line, SpeechBubble.DefaultTimeoutDelay);
        }
    }

    private static void Unfold()
    {
        Uncover();
        if (GameObject.FindObject("Canvas/Room/FloorProps/Paper/Hit") is { } hit)
        {
            // The button is looked up anew for each click, so the second is skipped if the first
            // took the button away.
            hit.GetComponent<BrellinButton>()?.Click();
            hit.GetComponent<BrellinButton>()?.Click();
        }

        GameObject.FindFirstComponent<StoneUnfold>()?.Unfold();
        GameObject.FindFirstComponent<StoneUnfold>()?.Unfold();
    }

    /// <summary>The wheels set to the combination from both views and the handle held: the lock opens.</summary>
    private static void OpenChest(bool closeUp)
    {
        ShowRoom(Detective.VavAzu, phoneSolved: true, signSolved: true);
        var zoom = FindZoom("LockCloseUp");
        zoom?.Show();
        if (GameObject.FindFirstComponent<LockCombination>() is not { } lockCombination)
        {
            return;
        }

        // "7351" becomes the steps 7, 3, 5 and 1, one count of forward turns for each wheel from
        // the left.
        WheelLockBuilder.Turn(lockCombination.GameObject, [.. Level1Scene.Combination.Select(c => c - '0')]);
        // Set directly, so the check does not depend on the wheels having reported their centred
        // digits yet.
        lockCombination.currentCombination = Level1Scene.Combination;
        // Turning the wheels does not validate, as ChestBuilder switches that off. Success runs
        // Level1Ending.ChestOpened, which hides the close-up after 0.6 seconds and changes level
        // 1.5 seconds later, so the picture must be taken before then.
        lockCombination.ValidateCombination();
        if (!closeUp)
        {
            zoom?.Hide();
        }
    }

    /// <summary>The server's deal for one phone stage, for the still pictures only.</summary>
    private sealed class SampleDeal
    {
        private const string O = MobileSlice.Open;
        private const string C = MobileSlice.Closed;

        /// <summary>
        /// Appends to the grids without clearing them, so it needs a fresh NetworkMobile. The
        /// presser's cells go to grid1 and the reader's to grid2, in order, and both arrays must
        /// have the same length.
        /// </summary>
        public void Deal(NetworkMobile mobile, int stage)
        {
            string[] reader, presser;
            switch (stage)
            {
                case 0:
                    presser = [.. new[] { 1, 3, 2, 4, 1, 3, 2, 2, 4 }.Select(MobileSlice.Symbol)];
                    reader = [.. presser];
                    // The reader's array is a copy, so only grid2 changes: index 5 loses
                    // Symbol(3), which the presser's grid still holds.
                    reader[5] = O;
                    break;
                case 1:
                    // Open cells are 3, 4 and 5 for the reader and 1, 4 and 7 for the presser;
                    // only index 4 is open in both.
                    reader = [C, C, C, O, O, O, C, C, C];
                    presser = [C, O, C, C, O, C, C, O, C];
                    break;
                default:
                    // Steps 1, 2 and 3 stand at indexes 5, 1 and 6. The presser's grid is closed
                    // throughout, so the order can be read only from grid2.
                    reader = [C, MobileSlice.SequenceStep(2), C, C, C, MobileSlice.SequenceStep(1), MobileSlice.SequenceStep(3), C, C];
                    presser = [.. Enumerable.Repeat(C, MobileSlice.Cells)];
                    break;
            }

            mobile.stage = (byte)stage;
            // Riru is challenged whichever detective the picture is for, so the two views of a
            // stage show both sides of one deal.
            mobile.challengedPlayer = DetectiveCode.Riru;
            foreach (var cell in presser)
            {
                mobile.grid1.Add(cell);
            }

            foreach (var cell in reader)
            {
                mobile.grid2.Add(cell);
            }
        }
    }
}
