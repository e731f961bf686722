/*
 * Registers named still views of level 4, each a callback that puts the scene into one state when
 * it is run. A callback goes through View, which sets the language first, and then mostly through
 * ShowAs, which picks the detective and feeds a state built by Sample into the room binding. Open
 * adds a close-up on top of that, and the remaining helpers drive the scene's own components
 * (antenna, flashlight, lock, hints) through the methods they expose. Nothing here resets what an
 * earlier view changed in the scene, apart from the language, detective and room state.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level4;
using Brellin.Level4.Beakers;
using Brellin.Level4.ColorLock;
using Brellin.Level4.Flashlight;
using Brellin.Level4.PowerLock;
using Brellin.Level4.TV;
using Brellin.Localization;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>Still pictures of the level for the screenshot command: both views, every close-up open and solved.</summary>
internal static class Level4Views
{
    public static void Register()
    {
        // The loop variables are fresh in each pass, so every registered callback keeps its own
        // detective and puzzle although it runs later.
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            // Lower case with the invariant culture keeps view names independent of the current
            // language: VavAzu gives "vavazu", and so "solved-vavazu".
            var who = detective.ToString().ToLowerInvariant();
            View(who, () => ShowAs(detective, Sample(power: false, channel: "___", toy: 0)));
            View("solved-" + who, () => Solved(detective));
            foreach (var puzzle in Level4Scene.HintPuzzles)
            {
                // Only the view's name is lowered. ShowHints gets the puzzle name unchanged,
                // because the panel's name is built from it.
                View("hints-" + puzzle.ToLowerInvariant() + "-" + who, () => ShowHints(detective, puzzle));
            }
        }

        // Zero seconds leaves the set in the static that feeding a powered state has started. The
        // value is only compared with zero and nothing waits, so 3f simply means "past the
        // static".
        View("tv-static", () => Tv(channel: "322", antenna: true, seconds: 0f));
        View("tv-zarn", () => Tv(channel: "322", antenna: true, seconds: 3f));
        View("tv-zarn-distorted", () => Tv(channel: "322", antenna: false, seconds: 3f));
        View("tv-trophies", () => Tv(channel: "117", antenna: true, seconds: 3f));
        View("remote", () => Open(Detective.Riru, "RemoteCloseUp", Sample(power: false, channel: "___", toy: 0)));
        View("remote-refused", () =>
        {
            Open(Detective.Riru, "RemoteCloseUp", Sample(power: false, channel: "___", toy: 0));
            // The notice is looked up by the name of its parent, and Single throws unless exactly
            // one matches, so the close-up must keep one RefusalNotice as a direct child.
            Refuse("RemoteCloseUp", TVSlice.Button.Type + ": " + TVSlice.SetIsOff);
        });
        View("toy-refused", () =>
        {
            // Three animals are the start of the target sequence, so the toy is partly played and
            // not marked solved as long as the target is longer than three.
            Open(Detective.Riru, "ToyCloseUp", Sample(power: true, channel: "322", toy: 3));
            Refuse("ToyCloseUp", AudioToySlice.Button.Type + ": " + AudioToySlice.NotThePlayer);
        });
        View("guide", () => Open(Detective.Riru, "GuideCloseUp", Sample(power: false, channel: "___", toy: 0)));
        View("toy", () => Open(Detective.Riru, "ToyCloseUp", Sample(power: true, channel: "322", toy: 3)));
        View("toy-solved", () => Open(Detective.Riru, "ToyCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("toy-note", () =>
        {
            Open(Detective.Riru, "ToyCloseUp", Sample(power: true, channel: "322", toy: 6));
            GameObject.FindFirstComponent<Brellin.Level4.AudioToy.HiddenNote>()?.Toggle();
        });
        View("flashlight", () => Open(Detective.VavAzu, "FlashlightCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("flashlight-solved", () =>
        {
            Open(Detective.VavAzu, "FlashlightCloseUp", Sample(power: true, channel: "322", toy: 6));
            SolveFlashlight();
        });
        View("bottles", () => Open(Detective.VavAzu, "BottlesCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("bottles-lit", () =>
        {
            // The flashlight is solved before the close-up opens. Its controller is searched for
            // among inactive objects too, so its own close-up need not be shown.
            SolveFlashlight();
            Open(Detective.VavAzu, "BottlesCloseUp", Sample(power: true, channel: "322", toy: 6));
        });
        View("bench", () => Open(Detective.Riru, "BenchCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("bench-mixed", () =>
        {
            Open(Detective.Riru, "BenchCloseUp", Sample(power: true, channel: "322", toy: 6));
            var mixer = GameObject.FindFirstComponent<Mixer>(includeInactive: true);
            // The two pours go through the mixer itself, one after the other, so the bench shows
            // whatever the mixer makes of that pair.
            mixer?.Pour(BeakerType.Au_79);
            mixer?.Pour(BeakerType.Mg_12);
        });
        View("table", () => Open(Detective.Riru, "TableCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("colour-lock", () => Open(Detective.VavAzu, "ColourLockCloseUp", Sample(power: true, channel: "322", toy: 6)));
        View("colour-lock-solved", () =>
        {
            Open(Detective.VavAzu, "ColourLockCloseUp", Sample(power: true, channel: "322", toy: 6));
            SetLock(Level4Content.LockCombination);
        });
        // The texts in two more languages, Latin and CJK: the hints, the guide, the box's note.
        foreach (var language in new[] { "pl-PL", "ja-JP" })
        {
            // The culture code serves both as the name's prefix and as the language argument,
            // giving for example "pl-PL-hints-tv-vavazu".
            View(language + "-hints-tv-vavazu", () => ShowHints(Detective.VavAzu, "TV"), language);
            View(language + "-hints-bench-riru", () => ShowHints(Detective.Riru, "BENCH"), language);
            View(language + "-guide", () => Open(Detective.Riru, "GuideCloseUp", Sample(power: false, channel: "___", toy: 0)), language);
            View(language + "-bottles-lit", () =>
            {
                SolveFlashlight();
                Open(Detective.VavAzu, "BottlesCloseUp", Sample(power: true, channel: "322", toy: 6));
            }, language);
            View(language + "-stripes", () =>
            {
                // The box is opened straight after Solved returns, without waiting for the power
                // lock's delayed closing.
                Solved(Detective.VavAzu);
                GameObject.FindFirstComponent<Level4Ending>(includeInactive: true)?.OpenBox();
            }, language);
        }

        View("cell-stone", () =>
        {
            ShowAs(Detective.Riru, Sample(power: false, channel: "___", toy: 0));
            if (GameObject.FindFirstComponent<GameMenuHandler>() is { } menu)
            {
                // The stone belongs to the level 1 view, so that view is activated before the
                // stone's close-up is shown over it.
                menu.level1View?.SetActive(true);
                GameObject.FindFirstComponent<Brellin.Level1.Stone.StoneOnTheGround>(includeInactive: true)?.zoomHandler?.Show();
            }
        });
        View("stripes", () =>
        {
            Solved(Detective.Riru);
            GameObject.FindFirstComponent<Level4Ending>(includeInactive: true)?.OpenBox();
        });
    }

    /// <summary>
    /// The language is set when the view is run, before show draws any text. Since the default is
    /// "en-US", a view run after a Polish one goes back to English. A culture code that is not in
    /// the list gives index -1 and leaves the current language as it is.
    /// </summary>
    private static void View(string view, Action show, string language = "en-US") => SceneViews.Register(Level4Scene.Name, view, _ =>
    {
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language) is var index and >= 0)
        {
            LocalizationManager.ChangeLanguage(index);
        }

        show();
    });

    /// <summary>
    /// Builds a new state on each call, so no two views share one. The toy argument is the number
    /// of correct animals already played.
    /// </summary>
    private static NetworkGameState Sample(bool power, string channel, int toy)
    {
        var state = new NetworkGameState();
        state.level4.tv.power = power;
        state.level4.tv.channel = channel;
        // Take stops at the end of the target: 0 adds nothing, and a number above its length adds
        // the whole sequence without failing.
        foreach (var animal in AudioToySlice.Target.Take(toy))
        {
            state.level4.audioToy.sequence.Add(animal);
        }

        // Solved is derived from the same number, so the flag and the sequence cannot disagree: it
        // is true only once the full target has been added.
        state.level4.audioToy.solved = toy >= AudioToySlice.Target.Count;
        return state;
    }

    /// <summary>
    /// The order matters: the player's side comes first, then the visibility that depends on it,
    /// and last the state, so that bound components draw for the right detective.
    /// </summary>
    private static void ShowAs(Detective detective, NetworkGameState state)
    {
        GameObject.FindObject("Cover")?.SetActive(false);
        // True both when there is no local player and when the present one is already being
        // destroyed; either way a new player is made.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = detective);
        }

        // Read again because the player may have just been created. One left from an earlier view
        // is switched to the requested detective here.
        if (Player.localPlayer is { } player)
        {
            player.detective = detective;
            player.DetectWhichDetectivePlayerIsControlling();
        }

        // Inactive objects are included, since those hidden for the other detective must be able
        // to come back.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }

        Levels.Kit.RoomBinding.Feed(state);
    }

    /// <summary>
    /// The close-up is found by its exact object name, active or not. If none has that name, the
    /// view shows just the room and raises no error.
    /// </summary>
    private static void Open(Detective detective, string closeUp, NetworkGameState state)
    {
        ShowAs(detective, state);
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == closeUp)?.Show();
    }

    private static void Tv(string channel, bool antenna, float seconds)
    {
        ShowAs(Detective.VavAzu, Sample(power: true, channel: channel, toy: 0));
        var tv = GameObject.FindFirstComponent<TV>();
        if (tv?.antenna is { } a)
        {
            // Goes after the feed in ShowAs, which attaches the set to the state; each piece
            // toggled from then on makes the set choose its picture again.
            SetAntenna(a, antenna);
        }

        if (seconds > 0f && tv is not null)
        {
            // A still: the static is skipped, the chosen picture is shown at once.
            tv.HideAllChannels();
            // Reads the antenna's own verdict rather than the argument, and picks by the same rule
            // as SwitchToACorrectChannel. The static routine still running therefore ends on this
            // same picture.
            var correct = tv.antenna?.correctlySet ?? false;
            var target = channel == TVSlice.ClueChannel
                ? correct ? tv.zarnChannel : tv.zarnDistortionChannel
                : correct ? tv.trophiesChannel : tv.trophiesDistortionChannel;
            tv.SwitchChannel(target, true);
        }
    }

    private static void SetAntenna(Antenna antenna, bool correct)
    {
        // The wrong pattern differs from the right one at triangles 0 and 2 and at circle 2. From
        // all pieces long, the right pattern takes three toggles and the wrong one two.
        bool[] t = correct ? Antenna.correctAntennaRodTrianglePieces : [true, true, true];
        bool[] c = correct ? Antenna.correctAntennaRodCirclePieces : [true, false, false];
        for (var k = 0; k < 3; k++)
        {
            // Toggling, instead of writing isLong, raises onChange, and only that makes the
            // antenna judge itself again. Both lists need at least three entries.
            if (antenna.antennaRodTrianglePieces[k] is { } tp && tp.isLong != t[k])
            {
                tp.ToggleLength();
            }

            if (antenna.antennaRodCirclePieces[k] is { } cp && cp.isLong != c[k])
            {
                cp.ToggleLength();
            }
        }
    }

    private static void SolveFlashlight()
    {
        if (GameObject.FindFirstComponent<FlashlightController>(includeInactive: true) is { } light)
        {
            // Presses the buttons in the order of the code, as a player would, so the controller
            // reaches its solved state by its normal path.
            foreach (var shape in Level4Content.FlashlightCode)
            {
                light.ButtonPressed(shape);
            }
        }
    }

    private static void SetLock(string combination)
    {
        var slots = GameObject.FindComponents<ColourSlot>(includeInactive: true).OrderBy(s => s.place).ToList();
        foreach (var slot in slots)
        {
            // A slot's place is its index in the combination, and a piece matches by the first
            // character of its name. The loop ends only on a match, so each slot needs a piece for
            // its character.
            while (slot.pieces[slot.shown].Name[0] != combination[slot.place])
            {
                slot.Next();
            }
        }
    }

    private static void Solved(Detective detective)
    {
        ShowAs(detective, Sample(power: true, channel: "322", toy: 6));
        SolveFlashlight();
        if (GameObject.FindFirstComponent<PowerLockState>(includeInactive: true) is { } power)
        {
            // Does nothing if the power is already on; otherwise it raises onPowerOn, which
            // refreshes the power box.
            power.TurnPowerOn();
        }

        _ = GameObject.FindFirstComponent<LockCombination>(includeInactive: true);
    }

    private static void ShowHints(Detective detective, string puzzle)
    {
        ShowAs(detective, Sample(power: false, channel: "___", toy: 0));
        // Panels are matched by the name the scene itself derives from the puzzle. The panel is
        // shown first, then its hint at index 0.
        if (GameObject.FindComponents<Hints>(includeInactive: true).FirstOrDefault(h => h.GameObject.Name == Level4Scene.HintPanelName(puzzle)) is { } hints)
        {
            hints.Show();
            hints.ShowHint(0);
        }
    }

    /// <summary>A refusal from the server, as it reaches the close-up's notice.</summary>
    private static void Refuse(string closeUp, string message) =>
        GameObject.FindComponents<Brellin.Levels.Kit.RefusalNotice>(includeInactive: true)
            .Single(n => n.GameObject.Transform.Parent?.GameObject.Name == closeUp)
            .OnRoomError(4411, message);
}
