/*
 * Counts by exhaustive search how many pictures the notebook's clues admit. Lines and AllLines
 * turn a clue, or the lack of one, into candidate rows; Pictures stacks those rows depth first and
 * drops a partial grid as soon as some column has no candidate line beginning with the cells
 * placed so far. The first two tests compare the counts under both clue sets and under one alone,
 * and the last checks the run counting that clues are made of.
 */
using Brellin.Level3.Nonogram;

namespace Brellin.Game.Tests.Level3;

/// <summary>Every picture the notebook's clues allow, found by a row-by-row search pruned on the columns.</summary>
public sealed class NotebookSolverTests
{
    /// <summary>Every way to lay the runs of a clue along a line of the given length.</summary>
    private static List<string> Lines(IReadOnlyList<int> clue, int length)
    {
        // For clue [3, 1] on 7 cells the first run may start at 0, 1 or 2, leaving 3, 2 and 1
        // places for the second, so 6 lines result.
        var lines = new List<string>();
        void Place(int run, string prefix)
        {
            // An empty clue lands here at once and gives a single blank line.
            if (run == clue.Count)
            {
                lines.Add(prefix.PadRight(length, '.'));
                return;
            }
            // Cells the later runs still need, plus one gap before each of them; this keeps the
            // loop from placing a run where the remainder cannot fit.
            var rest = clue.Skip(run + 1).Sum() + (clue.Count - run - 1);
            for (var start = prefix.Length; start + clue[run] + rest <= length; start++)
            {
                var placed = prefix.PadRight(start, '.') + new string('#', clue[run]);
                // The added dot is the compulsory gap: the next run starts no earlier than the
                // prefix's end, so two runs cannot touch and merge.
                Place(run + 1, run + 1 < clue.Count ? placed + "." : placed);
            }
        }
        Place(0, "");
        return lines;
    }

    /// <summary>Pictures fitting the given clues; a null clue set constrains nothing.</summary>
    private static List<string[]> Pictures(IReadOnlyList<IReadOnlyList<int>>? rows, IReadOnlyList<IReadOnlyList<int>>? columns, int limit)
    {
        var width = NotebookPicture.Width;
        var height = NotebookPicture.Height;
        var rowLines = Enumerable.Range(0, height).Select(y => rows is null ? AllLines(width) : Lines(rows[y], width)).ToArray();
        var columnLines = Enumerable.Range(0, width).Select(x => columns is null ? null : Lines(columns[x], height)).ToArray();
        var found = new List<string[]>();
        var grid = new List<string>();

        bool ColumnsStillPossible() => Enumerable.Range(0, width).All(x =>
            columnLines[x] is not { } options || options.Any(o => o.StartsWith(string.Concat(grid.Select(r => r[x])), StringComparison.Ordinal)));

        void Search()
        {
            // Stops the search early; a limit of 2 is enough to tell a unique picture from
            // several.
            if (found.Count >= limit)
                return;
            if (grid.Count == height)
            {
                found.Add([.. grid]);
                return;
            }
            foreach (var line in rowLines[grid.Count])
            {
                grid.Add(line);
                if (ColumnsStillPossible())
                    Search();
                // The grid is shared by the whole recursion, so the row must come off again before
                // the next candidate is tried.
                grid.RemoveAt(grid.Count - 1);
            }
        }

        Search();
        return found;
    }

    /// <summary>
    /// Bit i shades cell i from the left, so for length 3 the number 5 gives "#.#". The list holds
    /// 2 to the power of length lines, so it suits short lines.
    /// </summary>
    private static List<string> AllLines(int length) =>
        [.. Enumerable.Range(0, 1 << length).Select(bits => string.Concat(Enumerable.Range(0, length).Select(i => (bits >> i & 1) == 1 ? '#' : '.')))];

    [Fact]
    public void Row_and_column_clues_together_allow_exactly_one_picture_the_word()
    {
        var pictures = Pictures(NotebookPicture.RowClues, NotebookPicture.ColumnClues, limit: 2);

        Assert.Equal(NotebookPicture.Rows, Assert.Single(pictures));
    }

    [Fact]
    public void Either_detectives_clues_alone_allow_other_pictures()
    {
        Assert.Equal(2, Pictures(NotebookPicture.RowClues, null, limit: 2).Count);
        Assert.Equal(2, Pictures(null, NotebookPicture.ColumnClues, limit: 2).Count);
    }

    [Theory]
    [InlineData("###.#..", new[] { 3, 1 })]
    [InlineData(".......", new int[0])]
    [InlineData("#######", new[] { 7 })]
    public void A_clue_lists_the_runs_of_shaded_cells(string line, int[] runs)
    {
        Assert.Equal(runs, NotebookPicture.Runs(line));
        Assert.Equal(runs.Length == 0 ? "0" : string.Join(' ', runs), NotebookPicture.Printed(NotebookPicture.Runs(line)));
    }
}
