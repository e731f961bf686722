using Brellin.Engine.Core;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.UI;

/// <summary>
/// Base of the lobby views: while active it hears every state change of the lobby, and of the
/// new lobby after a reconnection, and renders once on activation.
/// </summary>
public abstract class LobbyWatcher : Component
{
    private Room<MatchmakerLobbyState>? _bound;

    /// <summary>Draws what the lobby says now.</summary>
    public abstract void Render();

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

    /// <summary>The lobby's state when joined, else null.</summary>
    protected static MatchmakerLobbyState? LobbyState() =>
        MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is { } lobby ? lobby.State : null;

    private void Bind()
    {
        Unbind();
        if (MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is { } lobby)
        {
            _bound = lobby;
            lobby.OnStateChange += OnLobbyStateChange;
        }

        SafeRender();
    }

    private void Unbind()
    {
        if (_bound != null)
        {
            _bound.OnStateChange -= OnLobbyStateChange;
            _bound = null;
        }
    }

    private void OnLobbyStateChange(MatchmakerLobbyState state, bool isFirstState) => SafeRender();

    private void SafeRender()
    {
        try
        {
            Render();
        }
        catch (Exception ex)
        {
            Logger.Exception("Lobby view failed to render", ex, ExceptionSeverity.Error);
        }
    }
}
