/*
 * Registers named still pictures of the level with SceneViews, each a delegate that poses the
 * built scene when the view is asked for. View wraps every delegate: it picks the language and
 * reseeds the jigsaw's scatter before the pose runs. The poses stack on one another: ShowAs sets
 * the detective and feeds a made-up room state from Sample, Opened adds the solved slider, and
 * Open or Bomb then shows a close-up. No server takes part, so what a live room would send is fed
 * or called directly.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level5;
using Brellin.Level5.Bomb;
using Brellin.Level5.Jigsaw;
using Brellin.Level5.Slider;
using Brellin.Localization;
using Brellin.Rooms;
using Brellin.State;
using Brellin.UI;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Scenes;

/// <summary>Still pictures of the basement for the screenshot command: both views, every close-up open and solved.</summary>
internal static class Level5Views
{
    public static void Register()
    {
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var who = detective.ToString().ToLowerInvariant();
            View(who, () => ShowAs(detective, Sample()));
            View("open-" + who, () => Opened(detective, Sample()));
            // One view per detective and puzzle, named like "hints-slider-vavazu"; a puzzle added
            // to Level5Hints.Puzzles gets its views here without further change.
            foreach (var puzzle in Level5Hints.Puzzles)
            {
                View("hints-" + puzzle.ToLowerInvariant() + "-" + who, () => ShowHints(detective, puzzle));
            }
        }

        View("slider", () => Open(Detective.VavAzu, "SliderCloseUp", Sample()));
        View("slider-solved", () =>
        {
            Open(Detective.Riru, "SliderCloseUp", Sample());
            if (GameObject.FindFirstComponent<SliderPuzzle>(includeInactive: true) is { } puzzle)
            {
                // The clicks were worked out from a new SliderBoard, so they fit only a board
                // still in its starting arrangement.
                foreach (var block in SliderSolution)
                {
                    puzzle.Board.Click(block);
                }

                puzzle.ResetPictures();
            }
        });
        View("jigsaw", () => Open(Detective.Riru, "JigsawCloseUp", Sample()));
        View("jigsaw-done", () =>
        {
            Open(Detective.Riru, "JigsawCloseUp", Sample());
            // Snapping starts each real piece first, so its authored place is recorded even if it
            // never ran; the last snap completes the board and brings up the done caption.
            GameObject.FindFirstComponent<JigsawBoard>(includeInactive: true)?.SnapAllPiecesToPosition();
        });
        View("badges", () => Open(Detective.VavAzu, "BadgesCloseUp", Sample()));
        View("badges-spread", () =>
        {
            Open(Detective.VavAzu, "BadgesCloseUp", Sample());
            Spread();
        });
        View("bomb", () => Bomb(Sample(combination: "3810")));
        View("bomb-validating", () => Bomb(Sample(combination: "3816", validating: true)));
        View("bomb-error", () =>
        {
            Bomb(Sample(combination: "1234"));
            foreach (var wheel in GameObject.FindComponents<BombLockDigit>(includeInactive: true))
            {
                // Sample sets no error, so the change is handed straight to each wheel instead of
                // arriving through the fed state.
                wheel.OnChange([new FieldChange(nameof(NetworkBombDigits.error), (byte)1, (byte)0)]);
            }
        });
        View("bomb-open", () => Bomb(Sample(solved: true), secondsAgo: 43));
        View("bomb-kaboom", () => Bomb(Sample(solved: true), secondsAgo: 302));
        View("bomb-disarmed", () => Bomb(Sample(solved: true, disarmed: true), secondsAgo: 200));

        // The texts in two more languages, Cyrillic and CJK.
        foreach (var language in new[] { "ru-RU", "ja-JP" })
        {
            View(language + "-slider", () => Open(Detective.VavAzu, "SliderCloseUp", Sample()), language);
            View(language + "-bomb", () => Bomb(Sample(combination: "3810")), language);
            View(language + "-bomb-disarmed", () => Bomb(Sample(solved: true, disarmed: true), secondsAgo: 200), language);
            View(language + "-jigsaw-done", () =>
            {
                Open(Detective.Riru, "JigsawCloseUp", Sample());
                GameObject.FindFirstComponent<JigsawBoard>(includeInactive: true)?.SnapAllPiecesToPosition();
            }, language);
            View(language + "-badges", () => Open(Detective.VavAzu, "BadgesCloseUp", Sample()), language);
            View(language + "-hints-lock-riru", () => ShowHints(Detective.Riru, "LOCK"), language);
        }
    }

    /// <summary>The shortest way to open the case: the blocks clicked in turn.</summary>
    public static readonly int[] SliderSolution = ShortestOpening();

    /// <summary>
    /// Breadth-first search over block arrangements: boards leave the queue in order of clicks, so
    /// the first solved one has the fewest. It runs once, when SliderSolution is initialised.
    /// </summary>
    private static int[] ShortestOpening()
    {
        var start = new SliderBoard();
        var seen = new HashSet<string> { Key(start) };
        var queue = new Queue<(SliderBoard Board, List<int> Clicks)>();
        queue.Enqueue((start, []));
        while (queue.Count > 0)
        {
            var (board, clicks) = queue.Dequeue();
            if (board.Solved)
            {
                return [.. clicks];
            }

            // Boards reached in 12 clicks are still tested for being solved above, but not
            // expanded, which bounds the search.
            if (clicks.Count >= 12)
            {
                continue;
            }

            for (var i = 0; i < board.Blocks.Count; i++)
            {
                // Each click is tried on its own board. The search needs that board not to share
                // blocks with its parent, or one trial would change the start of the next.
                var next = new SliderBoard(board.Blocks);
                next.Click(i);
                // A click that moves nothing gives a key already seen, so it is dropped like any
                // repeated arrangement.
                if (seen.Add(Key(next)))
                {
                    queue.Enqueue((next, [.. clicks, i]));
                }
            }
        }

        // With no solution within the limit the list is empty, and the "slider-solved" view clicks
        // nothing.
        return [];
    }

    /// <summary>
    /// Lists position and direction in block order, as in "0,1,2;3,0,1", so two blocks that trade
    /// places count as a new arrangement.
    /// </summary>
    private static string Key(SliderBoard board) => string.Join(';', board.Blocks.Select(b => $"{b.X},{b.Y},{(int)b.Direction}"));

    private static void View(string view, Action show, string language = "en-US") => SceneViews.Register(Level5Scene.Name, view, _ =>
    {
        // An unknown culture code gives -1 and leaves the current language. English views pass
        // through here too, which undoes the language of a view shown before them.
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language) is var index and >= 0)
        {
            LocalizationManager.ChangeLanguage(index);
        }

        // A new generator with the same seed for every view makes the scatter repeatable, whatever
        // was shown earlier; it must be set before the pose starts any pieces.
        JigsawPiece.Dice = new Random(5);
        show();
    });

    private static NetworkGameState Sample(string combination = "0000", bool validating = false, bool solved = false, bool disarmed = false)
    {
        var state = new NetworkGameState();
        var digits = state.level5.digits;
        // A solved lock always shows the real combination, and the combination argument is then
        // ignored.
        digits.currentCombination = solved ? BombDigitsSlice.Combination : combination;
        digits.validating = validating;
        digits.solved = solved;
        state.level5.disarm.solved = disarmed;
        return state;
    }

    private static void ShowAs(Detective detective, NetworkGameState state)
    {
        GameObject.FindObject("Cover")?.SetActive(false);
        // True when there is no player and also when the current one is already being destroyed.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = detective);
        }

        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
            player.DetectWhichDetectivePlayerIsControlling();
        }

        // Inactive objects are included so that a side hidden for one detective can come back for
        // the other.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }

        // Fed last, once the player and the visible side are settled.
        Levels.Kit.RoomBinding.Feed(state);
    }

    /// <summary>The case opened on this device: its slider solved.</summary>
    private static void Opened(Detective detective, NetworkGameState state)
    {
        ShowAs(detective, state);
        if (GameObject.FindFirstComponent<SliderSolvedController>(includeInactive: true) is { } slider)
        {
            // The flag is set before the event, so a listener that reads it finds the slider
            // solved.
            slider.solved = true;
            slider.onSolved.Invoke();
        }
    }

    private static void Open(Detective detective, string closeUp, NetworkGameState state)
    {
        ShowAs(detective, state);
        // Close-ups are built inactive, so the search must include inactive ones; an unmatched
        // name leaves just the room.
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == closeUp)?.Show();
    }

    private static void Bomb(NetworkGameState state, double? secondsAgo = null)
    {
        Opened(Detective.VavAzu, state);
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == "BombCloseUp")?.Show();
        if (secondsAgo is { } ago)
        {
            foreach (var screen in GameObject.FindComponents<BombScreen>(includeInactive: true))
            {
                // Dates the start back from now: with 43 seconds ago and a clock at 100, the
                // screen is told 57.
                screen.StartedAtForStill(Time.Now - ago);
            }
        }
    }

    /// <summary>The badges laid out in a row, each readable.</summary>
    private static void Spread()
    {
        var badges = GameObject.FindComponents<Level5.Badges.Badge>(includeInactive: true).ToList();
        for (var i = 0; i < badges.Count; i++)
        {
            if (badges[i].RectTransform is { } rt)
            {
                // Badges step 420 to the right and alternate in height: the first three land at
                // (-1050, 80), (-630, -160) and (-210, 80).
                rt.AnchoredPosition = new System.Numerics.Vector2(-1050 + (i * 420), i % 2 == 0 ? 80 : -160);
            }
        }
    }

    private static void ShowHints(Detective detective, string puzzle)
    {
        ShowAs(detective, Sample());
        if (GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == Levels.Kit.LevelHintPanels.PanelName(puzzle)) is { } hints)
        {
            hints.Show();
            hints.ShowHint(0);
        }
    }
}
