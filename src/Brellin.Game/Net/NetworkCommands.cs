namespace Brellin.Network;

// Shared surface, owned by the game-net work: the full catalogue is filled there.

/// <summary>One operation per game-room message; each does nothing outside a room.</summary>
public static class NetworkCommands
{
    public static Task MovedToLevelPlayerCommand(string currentSceneName) => throw new NotImplementedException();
}
