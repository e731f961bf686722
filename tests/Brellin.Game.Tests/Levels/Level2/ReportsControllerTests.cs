/*
 * Checks how the report folder's controller turns a page number into visible sheets, triggers and
 * sounds. Page 0 is the closed folder; on page p the sheets with an index below p - 1 show their
 * backs and the others their fronts. Build wires plain objects and two counted feedbacks to a
 * controller, the first tick starts it, and the tests then turn pages and read which objects are
 * active.
 */
using Brellin.Engine.Core;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level2.PoliceReport;

namespace Brellin.Game.Tests.Level2;

public sealed class ReportsControllerTests
{
    /// <summary>
    /// OpenCloses and Turns are called to read how often each feedback has played so far.
    /// </summary>
    private sealed record Folder(ReportsController Controller, GameObject[] Fronts, GameObject[] Backs, GameObject Closed, GameObject Open,
        GameObject Next, GameObject Previous, Func<int> OpenCloses, Func<int> Turns);

    /// <summary>
    /// The numbers of sheets and backs are separate, so a test can build sheets that have no back.
    /// </summary>
    private static Folder Build(int sheets = 4, int backs = 4)
    {
        var root = new GameObject("Folder");
        GameObject Child(string name) => new(name, root.Transform);
        var fronts = Enumerable.Range(0, sheets).Select(b => Child("Front" + b)).ToArray();
        var backObjects = Enumerable.Range(0, backs).Select(b => Child("Back" + b)).ToArray();
        var closed = Child("Closed");
        var open = Child("Open");
        var next = Child("Next");
        var previous = Child("Previous");
        var (openClose, openCloses) = Kit.CountingFeedback(root, "OpenClose");
        var (turn, turns) = Kit.CountingFeedback(root, "Turn");
        var controller = root.AddComponent<ReportsController>(c =>
        {
            c.reportFronts = fronts;
            c.reportBacks = backObjects;
            c.fileClosed = closed;
            c.fileOpen = open;
            c.nextPageTrigger = next;
            c.prevPageTrigger = previous;
            c.onOpenOrCloseFeedback = openClose;
            c.onPageTurnFeedback = turn;
            // One page more than there are sheets: four sheets give pages 0 to 5, and on page 5
            // every sheet is turned over.
            c.maxPage = sheets + 1;
        });
        return new Folder(controller, fronts, backObjects, closed, open, next, previous, openCloses, turns);
    }

    [Fact]
    public void The_folder_starts_closed_and_silent()
    {
        using var h = Kit.Harness();
        var folder = Build();
        h.Tick();

        Assert.True(folder.Closed.ActiveSelf);
        Assert.False(folder.Open.ActiveSelf);
        Assert.False(folder.Previous.ActiveSelf);
        Assert.True(folder.Next.ActiveSelf);
        Assert.All(folder.Fronts.Concat(folder.Backs), s => Assert.False(s.ActiveSelf));
        // Setting up the closed view at the start must not play a feedback; neither count can be
        // negative, so a sum of 0 covers both.
        Assert.Equal(0, folder.OpenCloses() + folder.Turns());
    }

    [Fact]
    public void Leafing_plays_open_turn_and_close_and_shows_backs_before_the_page()
    {
        using var h = Kit.Harness();
        var folder = Build();
        h.Tick();

        // Going from page 0 to page 1 opens the folder and counts as an opening, not as a turn.
        // The next two steps are turns.
        folder.Controller.NextPage();
        Assert.Equal((1, 0), (folder.OpenCloses(), folder.Turns()));
        folder.Controller.NextPage();
        folder.Controller.NextPage();
        Assert.Equal((1, 2), (folder.OpenCloses(), folder.Turns()));

        // Page 3: sheets 0 and 1 turned over, 2 and 3 face up.
        Assert.Equal([false, false, true, true], folder.Fronts.Select(f => f.ActiveSelf));
        Assert.Equal([true, true, false, false], folder.Backs.Select(b => b.ActiveSelf));
        Assert.True(folder.Open.ActiveSelf);
        Assert.True(folder.Previous.ActiveSelf);

        // Going back from page 1 to page 0 closes the folder, which plays the same feedback as
        // opening it and brings that count to 2.
        folder.Controller.SetPage(1);
        folder.Controller.PreviousPage();
        Assert.Equal(0, folder.Controller.currentPage);
        Assert.Equal(2, folder.OpenCloses());
        Assert.True(folder.Closed.ActiveSelf);
    }

    [Fact]
    public void Pages_past_either_end_are_ignored_and_a_sheet_without_a_back_shows_nothing_turned()
    {
        using var h = Kit.Harness();
        var folder = Build(sheets: 3, backs: 1);
        h.Tick();

        // With three sheets, page 4 is the last. The step beyond it and the jump to -1 are both
        // ignored, not moved to the nearest valid page, so the page stays 4.
        folder.Controller.SetPage(4);
        folder.Controller.NextPage();
        folder.Controller.SetPage(-1);

        Assert.Equal(4, folder.Controller.currentPage);
        Assert.False(folder.Next.ActiveSelf);
        // All three sheets are turned here, but only sheet 0 has a back. The other two show
        // neither side, and the missing entries must not cause an error.
        Assert.All(folder.Fronts, f => Assert.False(f.ActiveSelf));
        Assert.True(folder.Backs[0].ActiveSelf);
    }
}
