using Brellin.Engine.Core;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Network;

// Shared surface, owned by the game-net work: bodies are filled there.
#pragma warning disable CA2211, CA1822

/// <summary>The one client of the game room.</summary>
public sealed class NetworkManager : Component
{
    public const string GameRoomName = "game";

    public static NetworkManager? Instance;

    public static Room<NetworkGameState>? Room;

    public static bool IsInRoom;

    public static event Action? OnConnect;

    public static event Action? OnDisconnect;

    public static Task Leave() => throw new NotImplementedException();

    public Task CreateRoom(string endpoint, string accessCode, Detective character) => throw new NotImplementedException();

    public Task JoinRoom(string endpoint, string accessCode, Detective character) => throw new NotImplementedException();

    internal static void RaiseConnect() => OnConnect?.Invoke();

    internal static void RaiseDisconnect() => OnDisconnect?.Invoke();
}
