using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>The level's three hint panels (the handheld, the panel, the file), each opened by its button in the top right corner.</summary>
public static class Level2Hints
{
    /// <summary>The puzzles with a hint panel, by the middle part of their text keys, and the picture on each button.</summary>
    public static readonly IReadOnlyList<(string Puzzle, string Mark)> Puzzles = [("GAME", "console-small"), ("PANEL", "panel-wall"), ("FILE", "folder-closed")];

    public static string PanelName(string puzzle) => puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints";

    public static void Build(GameObject canvas, PlayerInput input)
    {
        LevelTexts.Share(Table, HintPrefix, restToSpeech: false);
        var panels = new List<Hints>();
        var x = 1000f;
        foreach (var (puzzle, mark) in Puzzles)
        {
            var title = PanelName(puzzle);
            var hints = Panel(canvas, title, puzzle);
            panels.Add(hints);
            var button = Picture(canvas, title + "Button", "hint", new Vector2(x, 990), new Vector2(130, 130));
            Picture(button, "Mark", mark, new Vector2(125, 0), new Vector2(120, 90), hit: false).GetComponent<Image>()!.PreserveAspect = true;
            button.AddComponent<PlainButton>().Clicked += () =>
            {
                foreach (var other in panels.Where(p => p != hints && p.hintsVisible))
                {
                    other.Hide();
                }

                hints.Toggle();
            };
            button.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
            x += 300f;
        }

        var relay = canvas.AddComponent<PlayerInputOnPress>();
        relay.OnPress.AddListener(() => panels[0].Toggle());
        input.Bind("Common/Toggle Hints", relay.InputTrigger);
    }

    private static Hints Panel(GameObject canvas, string name, string puzzle)
    {
        // Under the hint buttons, on the right where the close-ups leave room.
        var panel = SceneKit.Box(canvas, name, new Vector2(1080, 400), new Vector2(1500, 900));
        panel.AddComponent<Image>(i => i.Color = SceneKit.Paper);
        SceneKit.Box(panel, "Inside", Vector2.Zero, new Vector2(1470, 870)).AddComponent<Image>(i => i.Color = SceneKit.Navy);
        var body = new GameObject("Body", panel.Transform, isUi: true);
        SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 370), new Vector2(1400, 100), 64f).GameObject.AddComponent<TranslatedLabel>().Key = "H_TITLE";
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 90), new Vector2(1400, 420));

        // The panel writes the number of hints into the introduction's first label, so that one is plain.
        SceneKit.Label(intro, "Count", string.Empty, new Vector2(0, -150), new Vector2(1400, 160), 46f).Color = SceneKit.Paper;
        var introLabel = SceneKit.Translated(intro, "Text", HintPrefix + puzzle + "_INTRO", new Vector2(0, 50), new Vector2(1400, 320), 54f);
        introLabel.Wrap = true;
        var hints = HintPanelBuilder.Build(panel, body, intro, HintPrefix + puzzle + "_", new HintPanelLayout
        {
            PageCentre = new Vector2(0, 90),
            PageSize = new Vector2(1400, 420),
            PillsY = -200,
            PillSprite = LevelArt("lamp-on"),
            NextButton = new Vector2(360, -340),
            ButtonSize = new Vector2(660, 130),
            ButtonFontSize = 54f,
        });
        hints.OnShow.AddListener(() => panel.SetActive(true));
        hints.OnHide.AddListener(() => panel.SetActive(false));
        panel.AddComponent<StartHidden>(s => s.hints = hints);
        return hints;
    }
}
