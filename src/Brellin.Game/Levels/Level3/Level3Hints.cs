using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Level3;

/// <summary>The study's hint panels, one per puzzle, each opened by a button in the top bar that shows the puzzle's prop.</summary>
internal static class Level3Hints
{
    public const int HintsPerPuzzle = 3;

    /// <summary>The puzzles, by the middle part of their text keys, with the picture on their button.</summary>
    public static readonly (string Puzzle, string Art)[] Puzzles =
    [
        ("NOTEBOOK", "mark-1"), ("DISCS", "disc"), ("CRYPTEX", "cryptex-prop"), ("CONSOLE", "console-prop"),
    ];

    public static List<Hints> Build(GameObject canvas, PlayerInput input)
    {
        var panels = new List<Hints>();
        var x = -560f;
        foreach (var (puzzle, art) in Puzzles)
        {
            var hints = Panel(canvas, puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints", puzzle);
            panels.Add(hints);
            var button = SceneKit.Box(canvas, hints.GameObject.Name + "Button", new Vector2(x, 990), new Vector2(260, 130));
            button.AddComponent<Image>(i => i.Sprite = Brellin.Level1.Level1Content.Art("hint"));
            var mark = SceneKit.Box(button, "Mark", new Vector2(70, 0), new Vector2(110, 110));
            mark.AddComponent<Image>(i =>
            {
                i.Sprite = Level3Content.Art(art);
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
            LevelButtons.On(button, () =>
            {
                foreach (var other in panels.Where(p => p != hints && p.hintsVisible))
                {
                    other.Hide();
                }

                hints.Toggle();
            });
            x += 300f;
        }

        var relay = canvas.AddComponent<PlayerInputOnPress>();
        relay.OnPress.AddListener(() => panels[0].Toggle());
        input.Bind("Common/Toggle Hints", relay.InputTrigger);
        return panels;
    }

    private static Hints Panel(GameObject canvas, string name, string puzzle)
    {
        var panel = SceneKit.Box(canvas, name, new Vector2(-1080, 330), new Vector2(1500, 900));
        panel.AddComponent<Image>(i => i.Color = Color.FromHex("#d3a54e"));
        SceneKit.Box(panel, "Inside", Vector2.Zero, new Vector2(1480, 880)).AddComponent<Image>(i => i.Color = SceneKit.Navy);
        var body = new GameObject("Body", panel.Transform, isUi: true);
        SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 370), new Vector2(1400, 100), 64f).GameObject.AddComponent<TranslatedLabel>().Key = "H_TITLE";
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 90), new Vector2(1400, 420));

        // The panel adds the number of hints to the first label of its introduction; the count has a plain label of its own.
        SceneKit.Label(intro, "Count", string.Empty, new Vector2(0, -150), new Vector2(1400, 160), 46f).Color = Color.FromHex("#d3a54e");
        SceneKit.Translated(intro, "Text", Level3Content.HintPrefix + puzzle + "_INTRO", new Vector2(0, 50), new Vector2(1400, 320), 52f).Wrap = true;
        var hints = HintPanelBuilder.Build(panel, body, intro, Level3Content.HintPrefix + puzzle + "_", new HintPanelLayout
        {
            PageCentre = new Vector2(0, 90),
            PageSize = new Vector2(1400, 420),
            PageFontSize = 50f,
            PillsY = -200,
            PillSprite = Brellin.Level1.Level1Content.Art("pill-on"),
            NextButton = new Vector2(360, -340),
            ButtonSize = new Vector2(660, 130),
            ButtonFontSize = 54f,
        });
        hints.showFeedback = Feedback(panel, "ShowFx", WithSound("page_turn"));
        hints.OnShow.AddListener(() => panel.SetActive(true));
        hints.OnHide.AddListener(() => panel.SetActive(false));
        panel.AddComponent<StartHidden>(s => s.hints = hints);
        return hints;
    }
}
