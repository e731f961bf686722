using System.Globalization;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>Sizes and colours of a hint panel's pages, pills and buttons.</summary>
public sealed record HintPanelLayout
{
    public Vector2 PageCentre { get; init; }

    public Vector2 PageSize { get; init; }

    public float PageFontSize { get; init; } = 52f;

    public float PillsY { get; init; }

    public Vector2 PillSize { get; init; } = new(60, 60);

    public float PillSpacing { get; init; } = 90f;

    public required Sprite PillSprite { get; init; }

    public Color PillCurrent { get; init; } = Color.White;

    public Color PillOther { get; init; } = Color.White.WithAlpha(0.35f);

    /// <summary>Next sits at (X, Y), Previous at (-X, Y).</summary>
    public Vector2 NextButton { get; init; }

    public Vector2 ButtonSize { get; init; }

    /// <summary>A smaller caption so long ones ("Następna wskazówka") stay on one line; null keeps the default.</summary>
    public float? ButtonFontSize { get; init; }

    /// <summary>Where the panel's close button sits (its top right corner, say); null for none.</summary>
    public Vector2? CloseButton { get; init; }
}

/// <summary>
/// A hint panel: three pages of per-detective hints after an introduction, a row of pills for
/// the pages, and Next and Previous buttons. The caller builds the panel's frame and its
/// introduction; the pages read the keys <c>prefix + n + "_RIRU"</c> and <c>"_VAVAZU"</c>.
/// </summary>
public static class HintPanelBuilder
{
    public const int Pages = 3;

    /// <param name="host">Gets the <see cref="Hints"/> and the pill row, and holds the pill template.</param>
    /// <param name="body">What the panel shows while open: the introduction, the pages, pills and buttons.</param>
    public static Hints Build(GameObject host, GameObject body, GameObject intro, string keyPrefix, HintPanelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(layout);
        var list = new GameObject("List", body.Transform, isUi: true);
        for (var n = 1; n <= Pages; n++)
        {
            var index = n.ToString(CultureInfo.InvariantCulture);
            var page = SceneKit.Box(list, "Hint" + index, layout.PageCentre, layout.PageSize);
            var label = SceneKit.Label(page, "Text", string.Empty, Vector2.Zero, layout.PageSize, layout.PageFontSize);
            page.AddComponent<Hint>(h =>
            {
                h.visible = true;
                h._hintKeyRiru = keyPrefix + index + "_RIRU";
                h._hintKeyVavAzu = keyPrefix + index + "_VAVAZU";
                h.label = label;
            });
        }

        var pills = SceneKit.Box(body, "Pills", new Vector2(0, layout.PillsY), new Vector2(600, 60));
        var template = SceneKit.Box(host, "PillTemplate", Vector2.Zero, layout.PillSize);
        template.SetActive(false);
        var pillImage = template.AddComponent<Image>(i => i.Sprite = layout.PillSprite);
        template.AddComponent<ProgressPill>(p =>
        {
            p.image = pillImage;
            p.colorIfIsCurrent = layout.PillCurrent;
            p.colorIfNotCurrent = layout.PillOther;
        });

        Hints? hints = null;
        var next = LevelButtons.Captioned(body, "Next", "H_BUTTON_SHOW", layout.NextButton, () => hints?.ShowNextHint(), layout.ButtonSize);
        var previous = LevelButtons.Captioned(body, "Previous", "H_BUTTON_PREVIOUS", layout.NextButton with { X = -layout.NextButton.X }, () => hints?.ShowPreviousHint(), layout.ButtonSize);
        if (layout.ButtonFontSize is { } fontSize)
        {
            foreach (var caption in new[] { next, previous }.Select(b => b.GetComponentInChildren<TextLabel>()))
            {
                caption!.FontSize = fontSize;
            }
        }

        hints = host.AddComponent<Hints>(h =>
        {
            h.hintIntro = intro;
            h.hintList = list;
            h.nextHintButton = next.GameObject;
            h.previousHintButton = previous.GameObject;
            h._nextHintButtonTranslator = next.GetComponentInChildren<TranslatedLabel>();
            h.progressContainer = pills;
            h.progressPillTemplate = template;
        });
        if (layout.CloseButton is { } close)
        {
            MenuKit.IconButton(host, "CloseButton", "Menu/icon_cross", close, hints.Hide, 110f);
        }

        host.AddComponent<HintPillRow>(r =>
        {
            r.hints = hints;
            r.spacing = layout.PillSpacing;
        });
        return hints;
    }
}
