using Brellin.Engine.Core;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Network;

// Shared surface, owned by the game-net work: bodies are filled there.
#pragma warning disable CA2211, CA1822

/// <summary>The client of the lobby room on the matchmaker.</summary>
public sealed class MatchmakerManager : Component
{
    public const string LobbyRoomName = "lobby";

    public static MatchmakerManager? Instance;

    public static Room<MatchmakerLobbyState>? Lobby;

    public static bool IsInLobby;

    public static event Action? OnReconnect;

    public event Action? OnSelectedServerChange;

    public Task CreateLobby(Detective defaultFirstPlayer) => throw new NotImplementedException();

    public Task JoinLobby(string accessCode) => throw new NotImplementedException();

    public static Task Leave() => throw new NotImplementedException();

    public List<AvailableServer> GetAvailableServers() => throw new NotImplementedException();

    public void SelectServer(AvailableServer server) => OnSelectedServerChange?.Invoke();

    public AvailableServer? GetSelectedServer() => throw new NotImplementedException();

    internal static void RaiseReconnect() => OnReconnect?.Invoke();
}
