using Brellin.Network;
using Brellin.State;

namespace Brellin.Level1;

/// <summary>
/// Where level 1's components read the room state. In the game that is the joined game room;
/// headless tests hand in a bare state and call the change handlers themselves.
/// </summary>
public static class Level1Room
{
    internal static NetworkGameState? TestState;

    public static bool IsInRoom => TestState is not null || (NetworkManager.IsInRoom && NetworkManager.Room is not null);

    public static NetworkGameState? State => TestState ?? (NetworkManager.IsInRoom ? NetworkManager.Room?.State : null);

    public static bool MobileSolved => State?.level1.mobile.solved ?? false;

    public static bool WelcomeSolved => State?.level1.welcome.solved ?? false;
}
