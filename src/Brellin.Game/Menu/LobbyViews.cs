/*
 * Supports the lobby panels with a display of the invitation code and a watch for the host's
 * departure. The code is copied from the lobby's Id whenever its component is enabled. The watch
 * listens to state changes of one room, binding on enable and again on reconnect, and releases
 * that room on disable.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>Shows the lobby's invitation code.</summary>
public sealed class InvitationCode : Component
{
    public TextLabel? label;

    protected override void OnEnable()
    {
        if (!MatchmakerManager.IsInLobby)
        {
            return;
        }

        try
        {
            if (label != null)
            {
                label.Text = MatchmakerManager.Lobby?.Id ?? string.Empty;
            }
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed retrieving Room Id", ex, ExceptionSeverity.Error);
        }
    }
}

/// <summary>On the guest's lobby panel: back to the co-operative panel when the host has gone before the start.</summary>
public sealed class DetectIfHostLeft : Component
{
    public MainMenuHandler? mainMenuHandler;

    /// <summary>
    /// Remembers the room subscribed to, because the handler must be removed from that object even
    /// if Lobby has since changed.
    /// </summary>
    private Room<MatchmakerLobbyState>? _bound;

    protected override void OnEnable()
    {
        Bind();
        MatchmakerManager.OnReconnect += Bind;
    }

    protected override void OnDisable()
    {
        MatchmakerManager.OnReconnect -= Bind;
        Unbind();
    }

    private void Bind()
    {
        // Releasing first keeps a reconnect from subscribing twice to one room or staying attached
        // to the old one.
        Unbind();
        if (MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is { } lobby)
        {
            _bound = lobby;
            lobby.OnStateChange += OnLobbyStateChange;
        }
    }

    private void Unbind()
    {
        if (_bound != null)
        {
            _bound.OnStateChange -= OnLobbyStateChange;
            _bound = null;
        }
    }

    private void OnLobbyStateChange(MatchmakerLobbyState state, bool isFirstState)
    {
        if (!MatchmakerManager.IsInLobby || state.gameStarted)
        {
            return;
        }

        foreach (var player in state.players.Values)
        {
            // One host is enough to stay. Null players do not count, so an empty list leads to the
            // exit below.
            if (player?.host == true)
            {
                return;
            }
        }

        mainMenuHandler?.GoToPlayCoop();
        ModalManager.Alert("UI_MSG_HOST_LEFT");
    }
}
