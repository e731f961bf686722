using System.Numerics;
using Brellin.Art;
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

    public static string PanelName(string puzzle) => LevelHintPanels.PanelName(puzzle);

    /// <summary>The text key of a page of a puzzle's hints, as VavAzu reads it (page 1 to 3).</summary>
    public static string PageKey(string puzzle, int page) =>
        Level1Content.HintPrefix + puzzle + "_" + page.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_VAVAZU";

    public static void Build(GameObject canvas, PlayerInput input) =>
        LevelHintPanels.Build(canvas, input, Level1Content.HintPrefix, [.. Puzzles.Select(p => (p, (Action<GameObject>)(mark => Mark(mark, p))))], new LevelHintLook
        {
            // Below the menu button in the corner.
            FirstButton = new Vector2(-1450, 990),
            PanelPosition = new Vector2(-1080, 400),
            Frame = SceneKit.Paper,
            Count = SceneKit.Ink,
            Paper = true,
            ButtonIcon = Level1Content.Art("hint"),
            Pill = Level1Content.Art("pill-on"),
        });

    private static void Mark(GameObject mark, string puzzle)
    {
        mark.AddComponent<Image>(i =>
        {
            // The sign is too long to read at this size: one of its tiles stands for it.
            // The phone and the chest of the design sheet, in their red and wood: they read on the navy bar.
            i.Sprite = puzzle switch
            {
                "PHONE" => ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Phone, PropState.Closeup)),
                "SIGN" => Level1Content.Art("letter-lit-vavazu"),
                _ => ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Chest, PropState.Closed)),
            };
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        if (puzzle == "SIGN")
        {
            SceneKit.Label(mark, "Glyph", WelcomeSlice.Word[..1], Vector2.Zero, new Vector2(110, 110), 64f).Color = SceneKit.Ink;
        }
    }
}
