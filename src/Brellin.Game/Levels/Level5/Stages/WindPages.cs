using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Riru's booklet of wind predictions: one page at a time, turned round and round.</summary>
public sealed class WindPages : Component
{
    public List<GameObject> pages = [];

    public int currentPage;

    public FeedbackPlayer? nextPageFeedback;

    protected override void OnStart() => Show();

    /// <summary>An empty booklet has nothing to turn.</summary>
    public void NextPage()
    {
        if (pages.Count == 0)
            return;
        currentPage = (currentPage + 1) % pages.Count;
        Show();
        nextPageFeedback.PlayIfSet();
    }

    private void Show()
    {
        if (pages.Count == 0)
            return;
        currentPage = Math.Clamp(currentPage, 0, pages.Count - 1);
        for (var p = 0; p < pages.Count; p++)
            pages[p].SetActive(p == currentPage);
    }
}
