using Brellin.Network;
using Brellin.State;

namespace Brellin.Level3;

/// <summary>
/// Where level 3's components read the room state: the joined game room, or a bare state that
/// headless tests and still pictures hand in (they then raise the change notices themselves).
/// </summary>
public static class Level3Room
{
    internal static NetworkGameState? TestState;

    /// <summary>Commands the console sent while a test state stands in for the room.</summary>
    internal static List<string>? SentForTests;

    public static bool IsInRoom => TestState is not null || (NetworkManager.IsInRoom && NetworkManager.Room is not null);

    public static NetworkGameState? State => TestState ?? (NetworkManager.IsInRoom ? NetworkManager.Room?.State : null);

    public static void SendGameBoyButton(string button)
    {
        if (TestState is not null)
        {
            SentForTests?.Add(button);
            return;
        }

        if (NetworkManager.IsInRoom)
        {
            BackgroundTask.Run(() => NetworkCommands.GameBoyButtonLevel3Command(button), "Failed sending a console key");
        }
    }
}
