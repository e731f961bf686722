using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>The level's three hint panels (phone, sign, chest), each opened by its button along the top.</summary>
public static class Level1Hints
{
    /// <summary>The puzzles with a hint panel, by the middle part of their text keys.</summary>
    public static readonly IReadOnlyList<string> Puzzles = ["PHONE", "SIGN", "CHEST"];

    public static string PanelName(string puzzle)
    {
        ArgumentException.ThrowIfNullOrEmpty(puzzle);
        return puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints";
    }

    /// <summary>The text key of a page of a puzzle's hints, as VavAzu reads it (page 1 to 3).</summary>
    public static string PageKey(string puzzle, int page) =>
        Level1Content.HintPrefix + puzzle + "_" + page.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_VAVAZU";

    public static void Build(GameObject canvas, PlayerInput input)
    {
        var panels = new List<Hints>();
        var x = -1450f;
        foreach (var puzzle in Puzzles)
        {
            var title = PanelName(puzzle);
            var hints = Panel(canvas, title, puzzle);
            panels.Add(hints);
            var button = Level1Content.Picture(canvas, title + "Button", "hint", new Vector2(x, 990), new Vector2(130, 130));
            var label = SceneKit.Box(button, "Mark", new Vector2(120, 0), new Vector2(110, 110));
            label.AddComponent<Image>(i =>
            {
                // The sign is too long to read at this size: one of its tiles stands for it.
                i.Sprite = Level1Content.Art(puzzle switch { "PHONE" => "phone-hanging", "SIGN" => "letter-lit-vavazu", _ => "chest" });
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
            if (puzzle == "SIGN")
            {
                SceneKit.Label(label, "Glyph", WelcomeSlice.Word[..1], Vector2.Zero, new Vector2(110, 110), 64f).Color = SceneKit.Ink;
            }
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
    }

    private static Hints Panel(GameObject canvas, string name, string puzzle)
    {
        // Below the menu button in the corner.
        var panel = SceneKit.Box(canvas, name, new Vector2(-1080, 400), new Vector2(1500, 900));
        // Framed, so the panel stands out against the wall of the same colour.
        panel.AddComponent<Image>(i => i.Color = SceneKit.Ochre);
        SceneKit.Box(panel, "Inside", Vector2.Zero, new Vector2(1480, 880)).AddComponent<Image>(i => i.Color = SceneKit.Navy);
        var body = new GameObject("Body", panel.Transform, isUi: true);
        SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 370), new Vector2(1400, 100), 64f).GameObject.AddComponent<TranslatedLabel>().Key = "H_TITLE";
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 90), new Vector2(1400, 420));

        // The panel adds the number of hints to the first label of its introduction; a translated
        // label would write it over with the next translation, so the count has a plain one.
        SceneKit.Label(intro, "Count", string.Empty, new Vector2(0, -150), new Vector2(1400, 160), 46f).Color = SceneKit.Ochre;
        var introLabel = SceneKit.Translated(intro, "Text", Level1Content.HintPrefix + puzzle + "_INTRO", new Vector2(0, 50), new Vector2(1400, 320), 54f);
        introLabel.Wrap = true;
        var hints = HintPanelBuilder.Build(panel, body, intro, Level1Content.HintPrefix + puzzle + "_", new HintPanelLayout
        {
            PageCentre = new Vector2(0, 90),
            PageSize = new Vector2(1400, 420),
            PillsY = -200,
            PillSprite = Level1Content.Art("pill-on"),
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
