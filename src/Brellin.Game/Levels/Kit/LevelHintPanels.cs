using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>Where a level's hint buttons and panels sit and how they are framed.</summary>
public sealed record LevelHintLook
{
    /// <summary>The first puzzle's button; the others follow to its right.</summary>
    public required Vector2 FirstButton { get; init; }

    public float ButtonSpacing { get; init; } = 300f;

    public required Vector2 PanelPosition { get; init; }

    public required Color Frame { get; init; }

    /// <summary>The colour of the line that counts the hints.</summary>
    public required Color Count { get; init; }

    public required Sprite ButtonIcon { get; init; }

    public required Sprite Pill { get; init; }

    /// <summary>Where the panel waits, smaller, while a close-up is open: beside the puzzle, not over it.</summary>
    public Vector2 AsidePosition { get; init; } = new(-1480, 560);

    /// <summary>The menus' paper card with ink text, instead of a framed navy panel.</summary>
    public bool Paper { get; init; }

    public float PageFontSize { get; init; } = 52f;

    /// <summary>For hints that run to two or three lines: the pages wrap instead of shrinking (false leaves the label's own setting).</summary>
    public bool WrapPages { get; init; }

    /// <summary>A sound (under Assets/Sounds, without ".wav") when a panel opens; null for none.</summary>
    public string? ShowSound { get; init; }

    /// <summary>The hint key toggles the first of these panels; off where another set of the level's panels has it.</summary>
    public bool BindHintKey { get; init; } = true;
}

/// <summary>
/// A level's hint panels: one per puzzle, each opened by its button (a hint icon and the
/// puzzle's mark); one open at a time, and the hint key toggles the first.
/// </summary>
public static class LevelHintPanels
{
    public static string PanelName(string puzzle)
    {
        ArgumentException.ThrowIfNullOrEmpty(puzzle);
        return puzzle[0] + puzzle[1..].ToLowerInvariant() + "Hints";
    }

    /// <param name="puzzles">The middle part of each puzzle's text keys, and what draws its mark beside the button.</param>
    public static IReadOnlyList<Hints> Build(GameObject canvas, PlayerInput input, string hintPrefix, IReadOnlyList<(string Puzzle, Action<GameObject> Mark)> puzzles, LevelHintLook look)
    {
        ArgumentNullException.ThrowIfNull(puzzles);
        ArgumentNullException.ThrowIfNull(look);
        var panels = new List<Hints>();
        var at = look.FirstButton;
        foreach (var (puzzle, mark) in puzzles)
        {
            var title = PanelName(puzzle);
            var hints = Panel(canvas, title, hintPrefix + puzzle, look);
            panels.Add(hints);
            var button = LevelParts.Picture(canvas, title + "Button", look.ButtonIcon, at, new Vector2(130, 130));
            mark(SceneKit.Box(button, "Mark", new Vector2(120, 0), new Vector2(110, 110)));
            LevelButtons.On(button, () =>
            {
                foreach (var other in panels.Where(p => p != hints && p.hintsVisible))
                {
                    other.Hide();
                }

                hints.Toggle();
            });
            at.X += look.ButtonSpacing;
        }

        if (look.BindHintKey)
        {
            var relay = canvas.AddComponent<PlayerInputOnPress>();
            relay.OnPress.AddListener(() => panels[0].Toggle());
            input.Bind("Common/Toggle Hints", relay.InputTrigger);
        }

        return panels;
    }

    private static Hints Panel(GameObject canvas, string name, string keyPrefix, LevelHintLook look)
    {
        GameObject panel;
        if (look.Paper)
        {
            // The menus' paper card: it stands out against a dark wall and reads as the game's own.
            panel = MenuKit.Card(canvas, name, look.PanelPosition, new Vector2(1500, 900));
        }
        else
        {
            panel = SceneKit.Box(canvas, name, look.PanelPosition, new Vector2(1500, 900));

            // Framed, so the panel stands out against a wall of the same colour.
            panel.AddComponent<Image>(i => i.Color = look.Frame);
            SceneKit.Box(panel, "Inside", Vector2.Zero, new Vector2(1480, 880)).AddComponent<Image>(i => i.Color = SceneKit.Navy);
        }

        var body = new GameObject("Body", panel.Transform, isUi: true);
        // On paper the title keeps clear of the card's border.
        var titleLabel = look.Paper
            ? SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 320), new Vector2(1300, 100), 72f)
            : SceneKit.Label(panel, "Title", string.Empty, new Vector2(0, 370), new Vector2(1400, 100), 64f);
        if (look.Paper)
        {
            LanguageFonts.UseDisplayFace(titleLabel);
            titleLabel.Color = SceneKit.Ink;
        }

        var title = titleLabel.GameObject;
        title.AddComponent<TranslatedLabel>().Key = "H_TITLE";
        title.AddComponent<DynamicTranslator>();
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 90), new Vector2(1400, 420));

        // The panel adds the number of hints to the first label of its introduction; a translated
        // label would write it over with the next translation, so the count has a plain one.
        SceneKit.Label(intro, "Count", string.Empty, new Vector2(0, -150), new Vector2(1400, 160), 46f).Color = look.Count;
        var introLabel = SceneKit.Translated(intro, "Text", keyPrefix + "_INTRO", new Vector2(0, 50), new Vector2(1400, 320), 54f);
        introLabel.Wrap = true;
        if (look.Paper)
        {
            introLabel.Color = SceneKit.Ink;
        }

        var hints = HintPanelBuilder.Build(panel, body, intro, keyPrefix + "_", new HintPanelLayout
        {
            PageCentre = new Vector2(0, 90),
            PageSize = new Vector2(1400, 420),
            PageFontSize = look.PageFontSize,
            PillsY = -200,
            PillSprite = look.Pill,
            NextButton = new Vector2(360, -340),
            ButtonSize = new Vector2(660, 130),
            ButtonFontSize = 54f,
            CloseButton = new Vector2(670, 370),
        });
        foreach (var page in body.Find("List")!.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (look.WrapPages)
            {
                page.Wrap = true;
            }

            if (look.Paper)
            {
                page.Color = SceneKit.Ink;
            }
        }

        if (look.ShowSound is { } sound)
        {
            hints.showFeedback = LevelFeedback.Player(panel, "ShowFx", LevelFeedback.WithSound(sound));
        }

        panel.AddComponent<StepAsideForCloseUps>(a => a.asidePosition = look.AsidePosition);
        hints.OnShow.AddListener(() => panel.SetActive(true));
        hints.OnHide.AddListener(() => panel.SetActive(false));
        panel.AddComponent<StartHidden>(s => s.hints = hints);
        return hints;
    }
}
