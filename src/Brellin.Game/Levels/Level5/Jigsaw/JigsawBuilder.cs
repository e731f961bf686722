using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level5.Level5Parts;

namespace Brellin.Level5.Jigsaw;

/// <summary>
/// Riru's jigsaw in its close-up: a board with the picture's outline on the right, the pieces
/// scattered on the left. Whole, the picture shows the four emblems in the lock's order; two
/// spare pieces from another picture fit nowhere.
/// </summary>
public static class JigsawBuilder
{
    public const int Columns = 4;
    public const int Rows = 2;
    public const float Cell = 300f;

    /// <summary>A piece's picture: its cell and the tabs round it.</summary>
    public const float PieceBox = 420f;

    public const int Spares = 2;

    public static readonly Vector2 BoardCentre = new(420, 120);

    /// <summary>Where piece <paramref name="index"/> (from 0, row by row from the top left) belongs.</summary>
    public static Vector2 PlaceOf(int index) => BoardCentre + new Vector2(
        (-(Columns - 1) * Cell / 2f) + (index % Columns * Cell),
        ((Rows - 1) * Cell / 2f) - (index / Columns * Cell));

    /// <summary>The picture of piece <paramref name="index"/>: the upper or lower half of its column's emblem.</summary>
    public static string ArtOf(int index) => "jigsaw-" + Level5Content.EmblemOrder[index % Columns] + (index < Columns ? "-top" : "-bottom");

    public static ZoomHandler Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "JigsawCloseUp", out var panel, closeOnClickBeside: false);
        Picture(panel, "Board", "jigsaw-board", BoardCentre, new Vector2((Columns * Cell) + 160, (Rows * Cell) + 160), hit: false);
        var area = SceneKit.Box(panel, "RandomJigsawPositionArea", new Vector2(-1180, -80), new Vector2(1000, 1300));
        var pieces = SceneKit.Panel(panel, "Pieces");
        var board = pieces.AddComponent<JigsawBoard>();

        // Where each piece belongs, unseen: the places a piece is dropped on.
        for (var i = 0; i < Columns * Rows; i++)
        {
            SceneKit.Box(panel.Find("Board")!, "Place" + (i + 1).ToString(CultureInfo.InvariantCulture), PlaceOf(i) - BoardCentre, new Vector2(Cell, Cell));
        }
        var done = Caption(panel, "Done", "L5_JIGSAW_DONE", BoardCentre + new Vector2(0, -470), new Vector2(1500, 130), 64f);
        done.GameObject.SetActive(false);
        board.onAllPiecesInStartPosition.AddListener(() => done.GameObject.SetActive(true));

        for (var i = 0; i < (Columns * Rows) + Spares; i++)
        {
            var spare = i >= Columns * Rows;
            var n = (spare ? i - (Columns * Rows) + 1 : i + 1).ToString(CultureInfo.InvariantCulture);
            var name = (spare ? "Spare" : "Piece") + n;
            // A spare is authored off the board, in the scatter area: it has no place of its own.
            var at = spare ? new Vector2(-1180, 0) : PlaceOf(i);
            var go = Picture(pieces, name, spare ? "jigsaw-spare-" + n : ArtOf(i), at, new Vector2(PieceBox, PieceBox));
            go.AddComponent<JigsawPiece>(p =>
            {
                p.isSpare = spare;
                p.randomPositionArea = area.RectTransform;
                p._jigsawBoard = board;
                p.onPickUpFeedback = SoundOnly(go, "PickFx", "piece-pick");
                p.onEndDragFeedback = SoundOnly(go, "DropFx", "piece-drop");
                p.snapFeedback = SoundOnly(go, "SnapFx", "piece-snap");
            });
            go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        Caption(panel, "Caption", "L5_JIGSAW_CAPTION", new Vector2(-300, 790), new Vector2(2000, 200), 60f);
        return zoom;
    }
}
