using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Routines;
using Brellin.Localization;
using Brellin.Network;
using Brellin.Rooms;

namespace Brellin.Levels.Kit;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Tells this player, for a few seconds, that a press on this close-up did not count and why.
/// The server answers such a command to its sender alone, with "type: reason"; a reason the
/// notice knows gets its own text, any other refusal of its commands the general one. A burst
/// the server drops as too fast gets the general text too: it came from the close-up in use.
/// </summary>
public sealed class RefusalNotice : Component
{
    public const float Seconds = 3f;

    /// <summary>The commands this close-up sends.</summary>
    public List<string> commandTypes = [];

    /// <summary>The texts for known reasons: the reason's start, and the key to show for it.</summary>
    public List<(string Reason, string Key)> reasons = [];

    /// <summary>The text for any other refusal.</summary>
    public string? otherKey;

    /// <summary>Shown while the notice is up, with <see cref="label"/> in it.</summary>
    public GameObject? message;

    public TranslatedLabel? label;

    public FeedbackPlayer? onRefusedFeedback;

    private RoutineHandle? _routine;
    private bool _listening;

    /// <summary>The key on screen now, or null.</summary>
    public string? ShownKey { get; private set; }

    /// <summary>The text to show for one error notice of the room, or null when it is not about this close-up.</summary>
    public string? KeyFor(int code, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (code == RoomCodes.MessageRateLimited)
        {
            return otherKey;
        }

        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0 || !commandTypes.Contains(text[..colon]))
        {
            return null;
        }

        var reason = text[(colon + 2)..];
        foreach (var (start, key) in reasons)
        {
            if (reason.StartsWith(start, StringComparison.Ordinal))
            {
                return key;
            }
        }

        return otherKey;
    }

    public void OnRoomError(int code, string text)
    {
        if (!IsActiveAndEnabled || KeyFor(code, text) is not { } key)
        {
            return;
        }

        onRefusedFeedback.PlayIfSet();
        StopRoutine(_routine);
        _routine = StartRoutine(Show(key));
    }

    protected override void OnEnable()
    {
        Hide();
        if (!_listening)
        {
            NetworkManager.OnRoomError += OnRoomError;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            NetworkManager.OnRoomError -= OnRoomError;
            _listening = false;
        }

        _routine = null;
        Hide();
    }

    private IEnumerator Show(string key)
    {
        ShownKey = key;
        if (label is not null)
        {
            label.Key = key;
        }

        message?.SetActive(true);
        yield return new WaitSeconds(Seconds);
        Hide();
        _routine = null;
    }

    private void Hide()
    {
        ShownKey = null;
        message?.SetActive(false);
    }
}
