/*
 * Shows the lobby's players on two nickname labels and sends the request that swaps their
 * characters. Render rebuilds both labels from the current lobby state, so it can run again at any
 * time; while the component is enabled it also runs on language changes, because part of its text
 * is translated. SwitchCharacterAsync sends the command without touching the labels, so a new
 * assignment appears when Render next runs on the changed state.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Network;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>The two detectives of the lobby with the name of the player who has each; the swap button.</summary>
public sealed class ChooseCharacter : LobbyWatcher
{
    public TextLabel? playerNicknameVavAzuLabel;
    public TextLabel? playerNicknameRiruLabel;

    private bool _switching;

    public override void Render()
    {
        if (playerNicknameVavAzuLabel != null)
        {
            playerNicknameVavAzuLabel.Text = string.Empty;
        }

        if (playerNicknameRiruLabel != null)
        {
            playerNicknameRiruLabel.Text = string.Empty;
        }

        // Both labels are already blank here, so without a lobby state no earlier name stays
        // visible.
        if (LobbyState() is not { } state)
        {
            return;
        }

        var ownSession = MatchmakerManager.Lobby?.SessionId;
        foreach (var player in state.players.Values)
        {
            if (player is null)
            {
                continue;
            }

            // Anything but VavAzu, including null or an unknown value, lands on the Riru label.
            var label = player.character == nameof(Detective.VavAzu) ? playerNicknameVavAzuLabel : playerNicknameRiruLabel;
            if (label is null)
            {
                continue;
            }

            var suffix = player.sessionId == ownSession ? " " + LocalizationManager.Translate("UI_MSG_YOU") : string.Empty;
            var name = string.IsNullOrEmpty(player.name) ? LocalizationManager.Translate("UI_LOBBY_PARTNER") : player.name;
            // The line break is written for both players: "Ann" becomes "Ann", a break, then a
            // space and the translated marker on her own device, while a partner's second line is
            // empty.
            label.Text = name + "\n" + suffix;
        }
    }

    public void SwitchCharacter() => BackgroundTask.Run(SwitchCharacterAsync, "An error occurred while switching characters, please try again");

    public async Task SwitchCharacterAsync()
    {
        if (!MatchmakerManager.IsInLobby || _switching)
        {
            return;
        }

        // Set before the first await, so a click during the pending request returns at the check
        // above.
        _switching = true;
        try
        {
            ModalManager.Loading("UI_MSG_SWITCHING_CHARACTERS");
            await MatchmakerCommands.SwitchRoomsPlayerCommand();
            ModalManager.CloseLoading();
        }
        catch (Exception ex)
        {
            ModalManager.CloseLoading();
            ModalManager.Alert("UI_MSG_SWITCHING_PLAYERS_ERROR");
            Logger.Exception("An error occurred while switching characters, please try again", ex, ExceptionSeverity.Error);
        }
        finally
        {
            _switching = false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event is static and would keep a disabled component alive and rendering, hence the
        // matching removal in OnDisable.
        LocalizationManager.OnLanguageChanged += Render;
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= Render;
        base.OnDisable();
    }
}
