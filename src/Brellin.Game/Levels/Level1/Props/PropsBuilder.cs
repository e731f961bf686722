/*
 * Places the two captives and the things lying on the floor, and attaches the components that
 * answer clicks on them. Captives and FloorProps are independent of each other; FloorProps gathers
 * its objects under one root and returns it. The stones handle presses in their own components,
 * while for the paper the builder also resizes the drawn sheet, because PaperUnfold changes just
 * the sprite and the hit area.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level1.Paper;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Stone;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>The cell's props: the two chained captives, the stone, the flat stone and the folded note on the floor.</summary>
public static class PropsBuilder
{
    // The note opens up and to the right, clear of the stone beside it.
    private static readonly Vector2 UnfoldedPaperOffset = new(250, 330);
    /// <summary>
    /// Used for both the drawn sheet and the hit area, so the two match while the paper is half
    /// open.
    /// </summary>
    private static readonly Vector2 HalfOpenPaperSize = new(540, 360);
    private static readonly Vector2 OpenPaperSize = new(800, 533);

    public static void Captives(GameObject room)
    {
        foreach (var (name, who, x) in new[] { (PrisonerName.Gustav, SheetCharacter.Gustav, CellLayout.GustavX), (PrisonerName.Christopher, SheetCharacter.Christopher, CellLayout.ChristopherX) })
        {
            // The sheet's seated figure, at the rings in the wall; it takes the pointer over its body only.
            var (centre, size) = ArtSheet.FigureBox(new Vector2(x, CellLayout.FloorLine), CellLayout.FigureFrame);
            var figure = LevelParts.Picture(room, name.ToString(), ArtSheet.Sprite(ArtSheet.Figure(who, Pose.SittingChained)), centre, size, hit: false);
            // Measured in shares of the figure so it follows the figure's size: the box reaches
            // from 3% to 45% of the height below the middle.
            var body = SceneKit.Box(figure, "Body", new Vector2(0, -size.Y * 0.24f), new Vector2(size.X * 0.62f, size.Y * 0.42f));
            body.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            // The same value selects the captive's lines and, below, the text of the name tag.
            body.AddComponent<Prisoner>(p => p.prisonerName = name);
            body.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
            var tag = SceneKit.Label(figure, "Name", name.ToString(), new Vector2(0, -size.Y * 0.5f + 40f), new Vector2(560, 90), 56f);
            tag.Color = SceneKit.Paper;
        }
    }

    public static GameObject FloorProps(GameObject room)
    {
        var props = new GameObject("FloorProps", room.Transform, isUi: true);
        SceneKit.Stretch(props.RectTransform!);

        var stone = Level1Content.Picture(props, "Stone", "stone", new Vector2(-250, -930), new Vector2(240, 150));
        // The stone starts squashed, wider and lower, and returns to its normal scale, so repeated
        // pokes do not add up.
        var poke = LevelFeedback.Player(stone, "PokeFx", LevelFeedback.WithSound("ui_click", new ScaleEffect { Target = stone.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(1.15f, 0.85f), Destination = Vector2.One, Duration = 0.25f }));
        stone.AddComponent<StoneOnTheGround>(s => s.pokeFeedback = poke);

        var flat = SceneKit.Box(props, "FlatStone", new Vector2(1750, -900), new Vector2(300, 200));
        // This invisible image must sit on the same object as StoneUnfold, which looks it up there
        // and switches off its pointer hits once the stone is fully turned.
        flat.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var flatPicture = LevelParts.Sprite(flat, "Picture", Vector2.Zero, new Vector2(300, 200), Level1Content.Art("stone-flat-1"));
        var mark = SceneKit.Label(flat, "Label", "IV", new Vector2(0, 150), new Vector2(300, 80), 60f);
        mark.Color = SceneKit.Paper;
        flat.AddComponent<StoneUnfold>(s =>
        {
            s.spriteRenderer = flatPicture;
            // Listed in the order of turning: three pictures take two presses, and the last one
            // uncovers the label that StoneUnfold hides at creation.
            s.sprites = [Level1Content.Art("stone-flat-1"), Level1Content.Art("stone-flat-2"), Level1Content.Art("stone-flat-3")];
            s.label = mark.GameObject;
        });

        var paper = SceneKit.Box(props, "Paper", new Vector2(-1000, -900), new Vector2(300, 220));
        // The hit area is a child of its own, so PaperUnfold can move and resize it without
        // touching the drawn sheet.
        var paperHit = SceneKit.Box(paper, "Hit", Vector2.Zero, new Vector2(300, 220)).AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        var sheet = LevelParts.Sprite(paper, "Sheet", Vector2.Zero, new Vector2(300, 220), Level1Content.Art("paper-1"));
        var unfold = LevelFeedback.Player(paper, "UnfoldFx", LevelFeedback.WithSound("ui_click"));
        var paperUnfold = paper.AddComponent<PaperUnfold>(p =>
        {
            p.paperRenderer = sheet;
            p.paperCollider = paperHit;
            p.stageTwoSprite = Level1Content.Art("paper-2");
            p.stageThreeSprite = Level1Content.Art("paper-3");
            p.onUnfoldFeedback = unfold;
            p.unfoldedColliderOffset = UnfoldedPaperOffset;
            p.unfoldedColliderSize = HalfOpenPaperSize;
        });
        // The size is chosen after Unfold because it depends on the new state: Stage2 gives 540 by
        // 360, Stage3 800 by 533. The sheet moves to the same offset as the hit area, so the
        // picture and the place to press stay together.
        LevelButtons.On(paperHit.GameObject, () =>
        {
            paperUnfold.Unfold();
            var size = paperUnfold.currentFoldingState == FoldingState.Stage2 ? HalfOpenPaperSize : OpenPaperSize;
            sheet.Size = size;
            sheet.RectTransform!.SizeDelta = size;
            sheet.RectTransform.AnchoredPosition = UnfoldedPaperOffset;
        });
        return props;
    }
}
