using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>A marked place in the police file: a photograph dropped on it snaps to its mark.</summary>
public sealed class PictureDropzone : Component, IDropHandler
{
    public int dropzoneId = 1;
    public RectTransform? _dropPositionDummy;
    public FeedbackPlayer? _onDropFeedback;

    /// <summary>Raised after every drop of a photograph, however many already lie here.</summary>
    public event Action? OnDropEvent;

    public void OnDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerDrag?.GetComponent<Picture>() is not { } picture)
        {
            return;
        }

        var mark = _dropPositionDummy is not null ? (Transform)_dropPositionDummy : Transform;
        picture.SnapToPosition(mark.Position, mark.Rotation, dropzoneId);
        picture.SnappedZone = this;
        _onDropFeedback.PlayIfSet();
        OnDropEvent?.Invoke();
    }
}
