/*
 * Drives the notebook page of markable cells and the page turner inside the headless engine. Grid
 * builds a page whose generators copy a cell template, and the tests then press cells by simulated
 * clicks or by calling the handler directly, reading the result from the cell and from the counter
 * on the page. The counter adds up markings and is not lowered by unmarking, which the achievement
 * test relies on. The last test stands apart and turns pages without a grid.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level3.Nonogram;
using static Brellin.Game.Tests.Toolkit.Kit;

namespace Brellin.Game.Tests.Level3;

public sealed class NotebookTests : IDisposable
{
    private readonly Level3Fixture _f = new();

    public void Dispose()
    {
        // Mark.Hand is static, so a seeded generator set by one test would otherwise carry over
        // into the next.
        Mark.Hand = Random.Shared;
        _f.Dispose();
    }

    /// <summary>A page with a counter on the rows' parent and rows of generated cells.</summary>
    private (MarkCounter Counter, List<MarkGenerator> Rows) Grid(int rows, int cells, bool firstMarked = false)
    {
        var canvas = Canvas();
        var page = Box(canvas, "Page", Vector2.Zero, new Vector2(2000, 1000), hitTarget: false);
        var counter = page.AddComponent<MarkCounter>();
        var template = Box(canvas, "CellTemplate", Vector2.Zero, new Vector2(100, 100));
        var renderer = template.AddComponent<SpriteRenderer>();
        template.AddComponent<Mark>(m =>
        {
            // Four strokes with distinct names, so a test can tell from the sprite's name which
            // one was drawn.
            m.sprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(Texture.White, name: "stroke" + i))];
            m._spriteRenderer = renderer;
            m.isMarked = firstMarked;
        });
        template.SetActive(false);
        // Rows lie 110 apart going down from y 300, and each is wide enough for its cells at the
        // same 110 spacing.
        var generators = Enumerable.Range(0, rows).Select(r =>
            Box(page, "Row" + r, new Vector2(0, 300 - (r * 110)), new Vector2(cells * 110, 100), hitTarget: false)
                .AddComponent<MarkGenerator>(g => (g.markTemplate, g.howManyGenerate, g.cellSpacing) = (template, cells, 110))).ToList();
        // The callers read the generated cells as soon as this returns, so the engine has to run
        // first.
        _f.Harness.Tick(2);
        return (counter, generators);
    }

    private static Mark Cell(MarkGenerator row, int i) => row.Generated[i].GetComponent<Mark>()!;

    [Fact]
    public void Each_row_makes_its_cells_side_by_side_and_a_click_toggles_a_mark()
    {
        var (counter, rows) = Grid(rows: 2, cells: 15);
        Assert.All(rows, r => Assert.Equal(15, r.Generated.Count));
        var first = rows[0].Generated[0].Transform.Position;
        // Fifteen cells have 14 gaps between them, so the last one sits 1540 to the right of the
        // first.
        Assert.Equal(110f * 14, rows[0].Generated[14].Transform.Position.X - first.X, 2);

        _f.Harness.ClickAt(rows[1].Generated[3].Transform.Position);
        var cell = Cell(rows[1], 3);
        Assert.True(cell.isMarked);
        Assert.True(cell._spriteRenderer!.Enabled);

        _f.Harness.ClickAt(rows[1].Generated[3].Transform.Position);
        Assert.False(cell.isMarked);
        Assert.False(cell._spriteRenderer.Enabled);
        // Still 1 after the cell was unmarked: the counter records that a marking happened, not
        // how many cells are shaded now.
        Assert.Equal(1, counter.shadedSquares);
    }

    [Fact]
    public void Marking_again_draws_a_stroke_chosen_afresh()
    {
        // A fixed seed makes the strokes the same on each run, so the check below cannot fail by
        // chance.
        Mark.Hand = new Random(3);
        var (_, rows) = Grid(rows: 1, cells: 3);
        var cell = Cell(rows[0], 0);
        var strokes = new HashSet<string?>();

        // The cell starts unmarked, so 20 presses alternate and give 10 markings; only those are
        // recorded.
        for (var i = 0; i < 20; i++)
        {
            cell.OnPointerDown(null!);
            if (cell.isMarked)
                strokes.Add(cell._spriteRenderer!.Sprite?.Name);
        }

        Assert.True(strokes.Count > 1);
    }

    [Fact]
    public void The_sixtieth_marking_in_the_notebook_unlocks_shady_detective_counting_markings_not_cells()
    {
        var (counter, rows) = Grid(rows: 2, cells: 15, firstMarked: true);
        // Every cell of the template starts marked and counts once as it starts.
        Assert.Equal(30, counter.shadedSquares);
        var cells = rows.SelectMany(r => r.Generated).Select(g => g.GetComponent<Mark>()!).ToList();

        // Each cell starts marked, so the first press unmarks it and the second marks it again. A
        // pair adds one to the count: 30 + 14 = 44.
        foreach (var cell in cells.Take(14))
        {
            cell.OnPointerDown(null!);
            cell.OnPointerDown(null!);
        }
        Assert.Equal(44, counter.shadedSquares);
        Assert.False(_f.Unlocked("SHADY_DETECTIVE"));

        // Goes over the same first cells again, taking the count from 44 to 60 while only 30 cells
        // exist. That separates counting markings from counting cells.
        foreach (var cell in cells.Take(16))
        {
            cell.OnPointerDown(null!);
            cell.OnPointerDown(null!);
        }
        Assert.Equal(60, counter.shadedSquares);
        Assert.Equal(1, _f.UnlockCount("SHADY_DETECTIVE"));
    }

    [Fact]
    public void Pages_turn_in_a_cycle_and_a_notebook_without_pages_does_not_fail()
    {
        var pages = Enumerable.Range(0, 3).Select(i => new GameObject("Page" + i)).ToList();
        var book = new GameObject("Notebook");
        var (turn, turns) = CountingFeedback(book, "turn");
        var notebook = book.AddComponent<PageTurnController>(p => (p.pages, p.onPageTurnFeedback) = ([.. pages], turn));
        _f.Harness.Tick();
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));

        notebook.NextPage();
        Assert.Equal([false, true, false], pages.Select(p => p.ActiveSelf));
        // From the second page, one turn reaches the third and the next wraps round to the first.
        // With the turn above that makes three sounds.
        notebook.NextPage();
        notebook.NextPage();
        Assert.Equal([true, false, false], pages.Select(p => p.ActiveSelf));
        Assert.Equal(3, turns());

        // No pages are assigned and no tick is run, so the turn has to cope with having nothing to
        // show and leave the index at 0.
        var empty = new GameObject("Empty").AddComponent<PageTurnController>();
        empty.NextPage();
        Assert.Equal(0, empty.currentPage);
    }
}
