/*
 * Keeps one page of a list active and steps through the list in a cycle, with the current index as
 * the only state.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level3.Nonogram;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The notebook's pages, leafed through in a cycle.</summary>
public sealed class PageTurnController : Component
{
    public List<GameObject?> pages = [];
    public int currentPage;
    public FeedbackPlayer? onPageTurnFeedback;

    protected override void OnStart() => SetPageVisibility();

    public void NextPage()
    {
        // An empty list would make the remainder below divide by zero.
        if (pages.Count == 0)
        {
            return;
        }

        // Wraps after the last page: with three pages, index 2 goes to (2 + 1) % 3 = 0.
        currentPage = (currentPage + 1) % pages.Count;
        SetPageVisibility();
        onPageTurnFeedback.PlayIfSet();
    }

    public void SetPageVisibility()
    {
        for (var i = 0; i < pages.Count; i++)
        {
            // A null entry is skipped here but still counts as a turn, showing no page.
            pages[i]?.SetActive(i == currentPage);
        }
    }
}
