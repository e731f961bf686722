using Brellin.Engine.Core;
using Brellin.Engine.Timing;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>
/// What a story scene's cover tells each player about the other: while this device keeps the
/// scene covered for the partner, "Waiting for your partner…" with the spinner; while the scene is
/// shown and the partner has already moved on, a banner that says so.
/// </summary>
public sealed class PartnerWaitNotice : Component
{
    /// <summary>A cover lifted at once by a partner who is already there shows no waiting text.</summary>
    public const float WaitingGraceSeconds = 0.6f;

    public LevelSwitcher? switcher;

    /// <summary>The spinner and its text on the cover.</summary>
    public GameObject? waiting;

    /// <summary>The banner over the shown scene.</summary>
    public GameObject? partnerAhead;

    private float _waitedSeconds;

    protected override void OnEnable()
    {
        _waitedSeconds = 0f;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var isWaiting = switcher?.IsWaitingForPartner == true;
        _waitedSeconds = isWaiting ? _waitedSeconds + Time.UnscaledDeltaTime : 0f;
        Show(waiting, isWaiting && _waitedSeconds >= WaitingGraceSeconds);
        Show(partnerAhead, switcher?.PartnerAheadLevel is not null);
    }

    private static void Show(GameObject? target, bool shown)
    {
        if (target is not null && target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
