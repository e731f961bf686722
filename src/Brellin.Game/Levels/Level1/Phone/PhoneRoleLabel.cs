using Brellin.Engine.Core;
using Brellin.Engine.Timing;
using Brellin.Localization;
using Brellin.Network;
using Brellin.State;

namespace Brellin.Level1.Mobile;

#pragma warning disable IDE1006

/// <summary>
/// Beside the phone's close-up: whose turn it is on this device ("You read" / "You press"), and
/// for a moment after a refused press, why it was refused.
/// </summary>
public sealed class PhoneRoleLabel : Component
{
    public const string YouReadKey = "L1_PHONE_YOU_READ";
    public const string YouPressKey = "L1_PHONE_YOU_PRESS";
    public const string NotYourTurnKey = "L1_PHONE_NOT_YOUR_TURN";
    public const string WrongKeyKey = "L1_PHONE_WRONG_KEY";
    public const string WrongSequenceKey = "L1_PHONE_WRONG_SEQUENCE";
    public const string PartnerWrongKey = "L1_PHONE_PARTNER_WRONG";
    public const float RefusalSeconds = 3f;

    public TranslatedLabel? label;

    /// <summary>The card the text sits on; hidden when there is nothing to say.</summary>
    public GameObject? card;

    private string? _refusal;
    private double _refusalUntil;

    /// <summary>This device's role in the round, or null when the phone is solved or not dealt.</summary>
    public static string? RoleKey(NetworkMobile? mobile, Detective local)
    {
        if (mobile is null || mobile.solved || mobile.stage >= MobileSlice.Stages || mobile.challengedPlayer == DetectiveCode.None)
            return null;
        return mobile.challengedPlayer == DetectiveCode.Of((int)local) ? YouReadKey : YouPressKey;
    }

    /// <summary>Why a press was refused, from what this device knows: its own last press and its role.</summary>
    public static string RefusalKey(bool pressedHere, bool localReads, int stage) =>
        !pressedHere ? PartnerWrongKey
        : localReads ? NotYourTurnKey
        : stage == 2 ? WrongSequenceKey
        : WrongKeyKey;

    public void ShowRefusal(string key)
    {
        _refusal = key;
        _refusalUntil = Time.UnscaledTime + RefusalSeconds;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var mobile = NetworkManager.IsInRoom ? NetworkManager.Room?.State.level1.mobile : null;
        var local = Player.localPlayer?.detective ?? Detective.VavAzu;
        var key = Time.UnscaledTime < _refusalUntil ? _refusal : RoleKey(mobile, local);
        card?.SetActive(key is not null);
        if (key is not null && label is not null && label.Key != key)
            label.Key = key;
    }
}
