using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;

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

    public static IReadOnlyList<Hints> Build(GameObject canvas, PlayerInput input) =>
        LevelHintPanels.Build(canvas, input, Level3Content.HintPrefix, [.. Puzzles.Select(p => (p.Puzzle, (Action<GameObject>)(mark => Mark(mark, p.Art))))], new LevelHintLook
        {
            FirstButton = new Vector2(-560, 990),
            PanelPosition = new Vector2(-1080, 330),
            Frame = Level3Parts.Copper,
            Count = Level3Parts.CopperLight,
            ButtonIcon = Brellin.Level1.Level1Content.Art("hint"),
            Pill = Brellin.Level1.Level1Content.Art("pill-on"),
            PageFontSize = 50f,
            ShowSound = Path.Combine("Level3", "page_turn"),
        });

    private static void Mark(GameObject mark, string art) => mark.AddComponent<Image>(i =>
    {
        i.Sprite = Level3Content.Art(art);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
    });
}
