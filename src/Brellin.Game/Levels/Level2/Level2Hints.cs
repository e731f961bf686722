using Brellin.Art;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>The level's three hint panels (the handheld, the panel, the file), each opened by its button in the top right corner.</summary>
public static class Level2Hints
{
    /// <summary>The puzzles with a hint panel, by the middle part of their text keys, and the picture on each button.</summary>
    public static readonly IReadOnlyList<(string Puzzle, string Mark)> Puzzles = [("GAME", "console-small"), ("PANEL", "panel-wall"), ("FILE", "Sheet/file-closed")];

    public static void Build(GameObject canvas, PlayerInput input)
    {
        LevelTexts.Share(Table, HintPrefix, restToSpeech: false);
        LevelHintPanels.Build(canvas, input, HintPrefix, [.. Puzzles.Select(p => (p.Puzzle, (Action<GameObject>)(mark => Mark(mark, p.Mark))))], new LevelHintLook
        {
            // Top right, where the close-ups leave room, left of the drawing toggle in the corner.
            FirstButton = new Vector2(600, 990),
            PanelPosition = new Vector2(1080, 400),
            Frame = SceneKit.Paper,
            Count = SceneKit.Paper,
            ButtonIcon = LevelArt("hint"),
            Pill = LevelArt("lamp-on"),
        });
    }

    private static void Mark(GameObject mark, string art) => mark.AddComponent<Image>(i =>
    {
        // A mark the design sheet draws ("Sheet/...") is the sheet's own drawing.
        i.Sprite = art.StartsWith(ArtSheet.Folder + "/", StringComparison.Ordinal) ? Cutscenes.StoryArt.Sprite(art) : LevelArt(art);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
    });
}
