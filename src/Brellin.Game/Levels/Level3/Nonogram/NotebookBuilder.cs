/*
 * Builds the notebook close-up in code, as three full-size pages stacked on one panel, of which a
 * page-turn component shows one at a time. The grid page is the involved one: a grid box holds one
 * box per row, and each row box later fills itself with copies of a single inactive cell template.
 * Clue labels, pencil rules and cells are separate objects that line up only because they are all
 * computed from the same cell size, grid centre and picture dimensions. Clues and coffee stains
 * are handed to one detective each, so neither notebook shows both sets.
 */
using Brellin.Art;
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Level3.Nonogram;

/// <summary>
/// The notebook close up. Page 1: the picture grid, with the row clues in `VavAzu`'s notebook and
/// the column clues in `Riru`'s (a coffee stain covers the other half). Page 2: the owner's notes
/// with the radio channel circled in red. Page 3: a doodle of the console.
/// </summary>
internal static class NotebookBuilder
{
    /// <summary>The channel circled on page 2; level 4's TV is tuned to it.</summary>
    public const string RadioChannel = "322";

    /// <summary>
    /// Side of a square cell in canvas units. With a picture of 15 by 5 cells the grid measures
    /// 1320 by 440, and rules, cells and clues all scale from this value.
    /// </summary>
    public const float Cell = 88f;
    private static readonly Vector2 GridCentre = new(760, -180);
    private static readonly Color Pencil = Color.FromHex("#2b2f3a");
    private static readonly Color Ink = Color.FromHex("#1f2a44");

    /// <summary>
    /// Returns the zoom handler, the page turner and the mark counter so the caller can wire them
    /// up without searching the object tree.
    /// </summary>
    public static (ZoomHandler Zoom, PageTurnController Pages, MarkCounter Counter) Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "NotebookCloseUp", out var panel);
        LevelParts.Picture(panel, "Spread", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Notebook, PropState.Closeup)), new Vector2(0, 60), new Vector2(3000, 1800));

        // Each page is a stretched child of the panel, so positions on a page are measured in the
        // same space as those on the spread behind it.
        var gridPage = new GameObject("PageGrid", panel.Transform, isUi: true);
        SceneKit.Stretch(gridPage.RectTransform!);
        var counter = GridPage(gridPage);
        var notesPage = new GameObject("PageNotes", panel.Transform, isUi: true);
        SceneKit.Stretch(notesPage.RectTransform!);
        NotesPage(notesPage);
        var doodlePage = new GameObject("PageDoodle", panel.Transform, isUi: true);
        SceneKit.Stretch(doodlePage.RectTransform!);
        DoodlePage(doodlePage);

        var turn = Feedback(panel, "TurnFx", WithSound("page_turn"));
        var pages = panel.AddComponent<PageTurnController>(p =>
        {
            // List order is reading order, and the turner starts at index 0, so the grid page is
            // the one that shows first.
            p.pages = [gridPage, notesPage, doodlePage];
            p.onPageTurnFeedback = turn;
        });
        // The corner and its caption hang on the panel rather than on a page, because a page is
        // switched off when turned and would take the only way onward with it.
        var corner = Picture(panel, "TurnPage", "page-corner", new Vector2(1360, -700), new Vector2(200, 200));
        LevelButtons.On(corner, pages.NextPage);
        corner.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        Caption(panel, "TurnCaption", "L3_NOTEBOOK_TURN", new Vector2(1000, -700), new Vector2(560, 140), 48f, Ink);
        return (zoom, pages, counter);
    }

    /// <summary>
    /// Lays out the grid in steps that depend on each other: the size first, then the template,
    /// then the rows that copy it. The returned counter sits on the grid box.
    /// </summary>
    private static MarkCounter GridPage(GameObject page)
    {
        var width = NotebookPicture.Width * Cell;
        var height = NotebookPicture.Height * Cell;
        var grid = SceneKit.Box(page, "Grid", GridCentre, new Vector2(width, height));
        // A cell's Mark looks for the counter two levels up, from cell to row to grid. The counter
        // must stay on this box and the rows must stay its direct children, or marks go uncounted.
        var counter = grid.AddComponent<MarkCounter>();

        // Pencil rules: every fifth line heavier, as a puzzle printed by hand.
        for (var x = 0; x <= NotebookPicture.Width; x++)
        {
            Rule(page, GridCentre + new Vector2((x * Cell) - (width / 2f), 0), new Vector2(x % 5 == 0 ? 7 : 3, height + 6));
        }

        for (var y = 0; y <= NotebookPicture.Height; y++)
        {
            Rule(page, GridCentre + new Vector2(0, (y * Cell) - (height / 2f)), new Vector2(width + 6, y % 5 == 0 ? 7 : 3));
        }

        // The template is 8 smaller than a cell, so neighbouring copies leave a gap of 8 in which
        // the pencil rules stay visible.
        var template = SceneKit.Box(page, "CellTemplate", Vector2.Zero, new Vector2(Cell - 8, Cell - 8));
        HitArea(template);
        var stroke = template.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = new Vector2(Cell - 8, Cell - 8);
            r.SortingOrder = 1;
        });
        var marked = Feedback(template, "MarkedFx", WithSound("pencil"));
        var cleaned = Feedback(template, "CleanedFx", WithSound("eraser"));
        template.AddComponent<Mark>(m =>
        {
            // Loads mark-1 to mark-4; Mark picks one at random whenever a cell becomes marked, so
            // strokes vary.
            m.sprites = [.. Enumerable.Range(1, 4).Select(i => Level3Content.Art("mark-" + i.ToString(CultureInfo.InvariantCulture)))];
            m._spriteRenderer = stroke;
            m.onMarkedFeedback = marked;
            m.onCleanedFeedback = cleaned;
        });
        template.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Draw);
        // Kept inactive so that the template itself is not a stray cell in the middle of the page.
        // MarkGenerator switches each copy on after placing it.
        template.SetActive(false);

        for (var row = 0; row < NotebookPicture.Height; row++)
        {
            // Measured from the grid's own centre, with y pointing up, so the top row comes first:
            // row 0 lies at 220 - 44 = 176 and row 4 at -176.
            var y = (height / 2f) - ((row + 0.5f) * Cell);
            SceneKit.Box(grid, "Row" + (row + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, y), new Vector2(width, Cell))
                .AddComponent<MarkGenerator>(g =>
                {
                    g.markTemplate = template;
                    g.howManyGenerate = NotebookPicture.Width;
                    // Must equal the cell size used for the rules. The generator centres 15 cells
                    // at offsets -616 to 616, which puts each in the middle of its square.
                    g.cellSpacing = Cell;
                });
        }

        // VavAzu's clues: the rows, read left to right.
        var rowClues = ForDetective(new GameObject("RowClues", page.Transform, isUi: true), Detective.VavAzu);
        for (var row = 0; row < NotebookPicture.Height; row++)
        {
            // The labels are children of the page, not the grid, so the grid centre is added: row
            // 0 lies at -180 + 176 = -4, level with its cells.
            var y = GridCentre.Y + (height / 2f) - ((row + 0.5f) * Cell);
            // Doubling the spaces keeps neighbouring runs apart in print; the first row's "3 1 3 1
            // 1" gets two spaces between numbers.
            var text = NotebookPicture.Printed(NotebookPicture.RowClues[row]).Replace(" ", "  ", StringComparison.Ordinal);
            var label = SceneKit.Label(rowClues, "Row" + (row + 1).ToString(CultureInfo.InvariantCulture), text, new Vector2(GridCentre.X - (width / 2f) - 340, y), new Vector2(600, Cell), 56f);
            label.Color = Ink;
            label.Alignment = TextAlignment.Right;
        }

        // Riru's clues: the columns, read top to bottom.
        var columnClues = ForDetective(new GameObject("ColumnClues", page.Transform, isUi: true), Detective.Riru);
        for (var column = 0; column < NotebookPicture.Width; column++)
        {
            var x = GridCentre.X - (width / 2f) + ((column + 0.5f) * Cell);
            var clue = NotebookPicture.ColumnClues[column];
            // A column without shaded cells, such as the fourth, still prints "0", matching what
            // Printed does for rows.
            var numbers = clue.Count == 0 ? ["0"] : clue.Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
            for (var k = 0; k < numbers.Length; k++)
            {
                // Stacks the numbers upward from the grid's top edge so that the last one is
                // nearest to it. For the second column's clue 1, 1 the first number lies at y 166
                // and the second at 96.
                var y = GridCentre.Y + (height / 2f) + 56 + ((numbers.Length - 1 - k) * 70);
                SceneKit.Label(columnClues, "Column" + (column + 1).ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture), numbers[k], new Vector2(x, y), new Vector2(Cell, 76), 56f).Color = Ink;
            }
        }

        // Where the partner's clues are printed, this notebook has a coffee stain.
        ForDetective(Picture(page, "StainOverColumns", "coffee-stain", GridCentre + new Vector2(0, (height / 2f) + 110), new Vector2(1350, 260), hit: false), Detective.VavAzu);
        // Centred where the row clues are printed for the other detective, at x -240, so the stain
        // explains the missing half.
        ForDetective(Picture(page, "StainOverRows", "coffee-stain", new Vector2(GridCentre.X - (width / 2f) - 340, GridCentre.Y), new Vector2(560, 520), hit: false), Detective.Riru);

        Caption(page, "Rule", "L3_NOTEBOOK_RULE", new Vector2(-740, 560), new Vector2(1200, 300), 54f, Ink);
        return counter;
    }

    private static void NotesPage(GameObject page)
    {
        Caption(page, "Note", "L3_NOTEBOOK_NOTE", new Vector2(-740, 300), new Vector2(1200, 700), 60f, Ink);
        Caption(page, "Radio", "L3_NOTEBOOK_RADIO", new Vector2(740, 420), new Vector2(1200, 200), 64f, Ink);
        var channel = SceneKit.Label(page, "Channel", RadioChannel, new Vector2(740, 120), new Vector2(700, 300), 220f);
        // Brick deepened for ink on paper: the circled channel must read 4.5:1.
        channel.Color = Color.FromHex("#8e3328");
        // Shares the channel label's centre and is larger than its box, 760 by 470 against 700 by
        // 300, so the ring goes around the digits. Move both together.
        Picture(page, "Circle", "red-circle", new Vector2(740, 120), new Vector2(760, 470), hit: false);
    }

    private static void DoodlePage(GameObject page)
    {
        Picture(page, "Doodle", "console-doodle", new Vector2(740, 150), new Vector2(930, 750), hit: false);
        Caption(page, "Caption", "L3_NOTEBOOK_DOODLE", new Vector2(-740, 200), new Vector2(1200, 600), 60f, Ink);
    }

    private static void Rule(GameObject page, Vector2 position, Vector2 size) =>
        SceneKit.Box(page, "Rule", position, size).AddComponent<Image>(i =>
        {
            i.Color = Pencil.WithAlpha(0.8f);
            // The rules cross the grid, so they must not take presses meant for the cells.
            i.RaycastTarget = false;
        });
}
