using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// The police file's folder: page 0 is the closed folder; on page p the sheets before p − 1 lie
/// turned over (their backs showing) and the rest show their fronts.
/// </summary>
public sealed class ReportsController : Component
{
    public GameObject?[] reportFronts = [];
    public GameObject?[] reportBacks = [];
    public GameObject? fileClosed;
    public GameObject? fileOpen;
    public GameObject? nextPageTrigger;
    public GameObject? prevPageTrigger;
    public FeedbackPlayer? onOpenOrCloseFeedback;
    public FeedbackPlayer? onPageTurnFeedback;

    public int currentPage;
    public int maxPage = 8;

    private bool _started;

    protected override void OnStart()
    {
        SetPage(currentPage);
        _started = true;
    }

    public void NextPage() => SetPage(currentPage + 1);

    public void PreviousPage() => SetPage(currentPage - 1);

    public void SetPage(int page)
    {
        if (page < 0 || page > maxPage)
        {
            return;
        }

        nextPageTrigger?.SetActive(page < maxPage);
        prevPageTrigger?.SetActive(page > 0);
        fileClosed?.SetActive(page == 0);
        fileOpen?.SetActive(page != 0);

        // Laying the folder out when the scene starts makes no sound.
        if (_started)
        {
            var feedback = page == 0 || (currentPage == 0 && page == 1) ? onOpenOrCloseFeedback : onPageTurnFeedback;
            feedback.PlayIfSet();
        }

        for (var b = 0; b < reportFronts.Length; b++)
        {
            var front = page > 0 && b >= page - 1;
            reportFronts[b]?.SetActive(front);
            // A sheet without a back shows nothing when it is turned over.
            if (b < reportBacks.Length)
            {
                reportBacks[b]?.SetActive(page > 0 && !front);
            }
        }

        currentPage = page;
    }
}
