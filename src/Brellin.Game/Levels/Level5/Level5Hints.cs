using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;

namespace Brellin.Level5;

/// <summary>
/// The hint panels of the way into the bomb (the case's slider, Riru's jigsaw, VavAzu's badges,
/// the lock), each opened by its button along the top, after the menu's buttons. The bomb's later
/// stages put theirs after these, from <see cref="StagesFirstButton"/> on.
/// </summary>
public static class Level5Hints
{
    /// <summary>The puzzles with a hint panel, by the middle part of their text keys.</summary>
    public static readonly IReadOnlyList<string> Puzzles = ["SLIDER", "JIGSAW", "BADGES", "LOCK"];

    public static readonly Vector2 FirstButton = new(-800, 990);

    public const float ButtonSpacing = 250f;

    /// <summary>Where the first of the later stages' hint buttons goes, so the two rows make one.</summary>
    public static Vector2 StagesFirstButton => FirstButton + new Vector2(ButtonSpacing * Puzzles.Count, 0);

    public static LevelHintLook Look(Vector2 firstButton) => new()
    {
        FirstButton = firstButton,
        ButtonSpacing = ButtonSpacing,
        PanelPosition = new Vector2(-1080, 400),
        Frame = SceneKit.Ochre,
        Count = SceneKit.Ink,
        Paper = true,
        ButtonIcon = Brellin.Level1.Level1Content.Art("hint"),
        Pill = Brellin.Level1.Level1Content.Art("pill-on"),
    };

    public static void Build(GameObject canvas, PlayerInput input) =>
        LevelHintPanels.Build(canvas, input, Level5Content.HintPrefix, [.. Puzzles.Select(p => (p, (Action<GameObject>)(mark => Mark(mark, p))))], Look(FirstButton));

    private static void Mark(GameObject mark, string puzzle) => mark.AddComponent<Image>(i =>
    {
        i.Sprite = puzzle switch
        {
            "SLIDER" => Level5Content.Art("case-closed"),
            "JIGSAW" => Level5Content.Art("jigsaw-box"),
            "BADGES" => Level5Content.Art("badge-anchor"),
            _ => ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Bomb, PropState.Armed)),
        };
        i.PreserveAspect = true;
        i.RaycastTarget = false;
    });
}
