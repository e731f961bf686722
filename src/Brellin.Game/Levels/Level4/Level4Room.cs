using Brellin.Network;
using Brellin.State;

namespace Brellin.Level4;

/// <summary>
/// Where level 4's components read the room state. In the game that is the joined game room;
/// headless tests hand in a bare state and call the change handlers themselves.
/// </summary>
public static class Level4Room
{
    internal static NetworkGameState? TestState;

    public static bool IsInRoom => TestState is not null || (NetworkManager.IsInRoom && NetworkManager.Room is not null);

    public static NetworkGameState? State => TestState ?? (NetworkManager.IsInRoom ? NetworkManager.Room?.State : null);
}
