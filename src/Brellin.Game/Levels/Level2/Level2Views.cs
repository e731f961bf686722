/*
 * Registers named still pictures of the ward scene, one set for each pairing of language and
 * detective. Registering only stores actions; when one runs, View switches the language and then
 * calls the picture's own steps. Those start with Show, which feeds a made-up game state from
 * Sample and sets whose view it is. Open, Playing and SolveFile then work on the objects already
 * in the scene, so they have to come after Show.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level2.Asylum;
using Brellin.Level2.PoliceReport;
using Brellin.Level2.TrueFalse;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.State;

namespace Brellin.Level2;

/// <summary>
/// The level's still pictures for the screenshot command: the ward from both views, every
/// close-up open and solved, in English and two other languages.
/// </summary>
internal static class Level2Views
{
    /// <summary>A board for the pictures only; the server deals the real ones.</summary>
    private const string SampleLayout =
        "##########" +
        "#..#.##.V#" +
        "#....X...#" +
        "#.#..#...#" +
        "#.#..X...#" +
        "##########";

    private static readonly string[] Languages = ["en-US", "de-DE", "ja-JP"];

    public static void Register()
    {
        foreach (var language in Languages)
        {
            // English pictures carry no suffix, so Riru's ward is "ward-riru" in English and
            // "ward-riru-de-DE" in German.
            var suffix = language == "en-US" ? "" : "-" + language;
            foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
            {
                var who = detective.ToString().ToLowerInvariant() + suffix;
                // The loop variables are new on each pass, so each stored action keeps its own
                // detective, and the state is built only when the picture is shown.
                View("ward-" + who, language, () => Show(detective, Sample(board: 1)));
                View("console-title-" + who, language, () =>
                {
                    Show(detective, Sample(board: 1));
                    Open("ConsoleCloseUp");
                    Find<GameController>()?.TogglePower();
                });
                View("console-board-" + who, language, () =>
                {
                    Show(detective, Sample(board: 1));
                    Open("ConsoleCloseUp");
                    Playing();
                });
                View("console-final-" + who, language, () =>
                {
                    Show(detective, Sample(board: 6));
                    Open("ConsoleCloseUp");
                });
                View("panel-" + who, language, () =>
                {
                    Show(detective, Sample(board: 1));
                    Open("PanelCloseUp");
                });
                View("panel-solved-" + who, language, () =>
                {
                    Show(detective, Sample(board: 6, lamps: true));
                    Open("PanelCloseUp");
                });
                View("ward-solved-" + who, language, () => Show(detective, Sample(board: 6, lamps: true)));
                View("file-" + who, language, () =>
                {
                    Show(detective, Sample(board: 6, lamps: true));
                    Open("FileCloseUp");
                    Find<ReportsController>()?.SetPage(2);
                });
                View("file-solved-" + who, language, () =>
                {
                    Show(detective, Sample(board: 6, lamps: true));
                    Open("FileCloseUp");
                    Find<ReportsController>()?.SetPage(1);
                    SolveFile();
                });
            }
        }
    }

    /// <summary>
    /// Changes the language before the picture's steps run. FindIndex gives -1 for a culture the
    /// string store lacks; the language then stays as it was and the picture is shown anyway.
    /// </summary>
    private static void View(string view, string language, Action show) => SceneViews.Register(Scenes.Level2Scene.Name, view, _ =>
    {
        if (StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language) is var index and >= 0)
        {
            LocalizationManager.ChangeLanguage(index);
        }

        show();
    });

    /// <summary>
    /// A fresh state for each call, so no picture alters another's. The board number is cast to a
    /// byte and has to stay within 0 to 255.
    /// </summary>
    private static NetworkGameState Sample(int board, bool lamps = false)
    {
        var state = new NetworkGameState();
        var asylum = state.level2.asylum;
        asylum.level = (byte)board;
        // The layout is six rows of ten characters. Read row by row from zero, VavAzu's x 8, y 1
        // is index 18, the V in the string.
        asylum.levelLayout = SampleLayout;
        (asylum.vavAzu.x, asylum.vavAzu.y) = ((byte)8, (byte)1);
        (asylum.riru.x, asylum.riru.y) = ((byte)4, (byte)4);
        // Both boxes stand on open cells: x 4, y 1 is index 14 and x 3, y 3 is index 33, each a
        // dot in the layout.
        asylum.boxes.Add(new NetworkAsylumPosition { x = 4, y = 1 });
        asylum.boxes.Add(new NetworkAsylumPosition { x = 3, y = 3 });
        // One entry for each of the panel's eight lamps, all lit or all dark; the count has to
        // follow the panel's if that changes.
        for (var i = 0; i < 8; i++)
        {
            state.level2.trueFalse.indicators.Add(lamps);
        }

        return state;
    }

    /// <summary>
    /// Puts the scene into the given state as the given detective sees it. The state is fed last,
    /// when the player and the visibility of each detective's objects are already settled.
    /// </summary>
    private static void Show(Detective detective, NetworkGameState state)
    {
        // The state an earlier picture fed is not this picture's.
        RoomBinding.Feed(null);
        // A still picture has no partner to wait for: the cover goes, and a player stands in.
        GameObject.FindObject("Cover")?.SetActive(false);
        // True both when there is no local player and when the one there is about to be destroyed.
        if (Player.localPlayer is not { IsDestroyRequested: false })
        {
            new GameObject("Player").AddComponent<Player>(p => p.detective = detective);
        }

        // A player left from an earlier picture may be the other detective, so this is set even
        // when none was created. It relies on a new Player having become the local one by now.
        Player.localPlayer!.detective = detective;
        Player.localPlayer.DetectWhichDetectivePlayerIsControlling();
        // Inactive objects are included, or those hidden for the previous detective would never
        // come back.
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
        {
            v.DetectVisibility();
        }

        RoomBinding.Feed(state);
    }

    /// <summary>The machine as it is mid-game: switched on, started, its own screens out of the way.</summary>
    private static void Playing()
    {
        // The flags are set directly instead of through TogglePower, so the dark screen has to be
        // hidden by hand below.
        if (Find<GameController>() is { } machine)
        {
            machine._power = true;
            machine._isInTheGame = true;
        }

        GameObject.FindObject("ScreenOff")?.SetActive(false);
    }

    /// <summary>
    /// Searches inactive objects too, so a shut close-up can be found. A name without a match does
    /// nothing.
    /// </summary>
    private static void Open(string closeUp) =>
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).FirstOrDefault(z => z.GameObject.Name == closeUp)?.Show();

    /// <summary>
    /// The first match, active or not, or null, which is why callers use a null check.
    /// </summary>
    private static T? Find<T>()
        where T : Component => GameObject.FindComponents<T>(includeInactive: true).FirstOrDefault();

    /// <summary>The four required photographs on their places, as a player would drop them.</summary>
    private static void SolveFile()
    {
        // Two places with the same id would make ToDictionary throw.
        var zones = GameObject.FindComponents<PictureDropzone>(includeInactive: true).ToDictionary(z => z.dropzoneId);
        foreach (var picture in GameObject.FindComponents<Picture>(includeInactive: true))
        {
            // Photographs outside the solution stay where they are; ids 1, 3, 5 and 6 go to places
            // 1, 2, 3 and 4.
            if (DetectIfAllPicturesAreInTheCorrectDropzones.Solution.TryGetValue(picture.id, out var place) && zones.TryGetValue(place, out var zone))
            {
                var mark = zone._dropPositionDummy ?? (Transform)zone.Transform;
                picture.SnapToPosition(mark.Position, mark.Rotation, place);
            }
        }

        // SnapToPosition raises no drop event, so the check is called by hand. It counts only
        // photographs active in the hierarchy, so the close-up has to be open first.
        Find<DetectIfAllPicturesAreInTheCorrectDropzones>()?.Validate();
    }
}
