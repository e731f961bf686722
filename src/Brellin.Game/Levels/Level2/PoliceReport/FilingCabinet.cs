/*
 * Guards the way to the police file with the panel's Solved event. Open sets IsOpen once and
 * nothing here clears it; from then on a click shows the file's close-up. Until then a click
 * starts a routine that shows the locked message for a while.
 */
using System.Collections;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Level2.TrueFalse;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// The filing cabinet that holds the police file: locked until every lamp of the panel is lit,
/// then open on both devices alike, since both read the same lamps.
/// </summary>
public sealed class FilingCabinet : Component, IPointerClickHandler
{
    public const float LockedMessageSeconds = 3f;

    public TrueFalseController? panel;
    public ZoomHandler? fileZoom;
    public Image? picture;
    public Sprite? openSprite;
    public GameObject? lockedMessage;
    public FeedbackPlayer? onOpenFeedback;

    private RoutineHandle? _message;

    public bool IsOpen { get; private set; }

    protected override void OnStart()
    {
        lockedMessage?.SetActive(false);
        if (panel is null)
        {
            return;
        }

        panel.Solved += Open;
        // The panel may have been solved before this subscribed, and that event would not come
        // again.
        if (panel.IsSolved)
        {
            Open();
        }
    }

    protected override void OnDestroy()
    {
        if (panel is not null)
        {
            panel.Solved -= Open;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsOpen)
        {
            fileZoom?.Show();
            return;
        }

        // Restarts the wait: after clicks at 0 and 2 seconds the message goes at 5, not at 3.
        if (_message is not null)
        {
            StopRoutine(_message);
        }

        _message = StartRoutine(ShowLocked());
    }

    public void Open()
    {
        // Keeps the opening feedback from playing twice.
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        lockedMessage?.SetActive(false);
        if (picture is not null && openSprite is not null)
        {
            picture.Sprite = openSprite;
        }

        onOpenFeedback.PlayIfSet();
    }

    private IEnumerator ShowLocked()
    {
        lockedMessage?.SetActive(true);
        yield return new WaitSeconds(LockedMessageSeconds);
        lockedMessage?.SetActive(false);
        // Forgets the finished routine, so the next click has nothing to stop.
        _message = null;
    }
}
