using Brellin.Levels.Kit;
using Brellin.Network;

namespace Brellin.Level3;

/// <summary>How level 3's components send to the room; tests catch the console's keys instead.</summary>
public static class Level3Room
{
    /// <summary>Set by tests: the console's keys land here instead of going to a room.</summary>
    internal static List<string>? SentForTests;

    public static void SendGameBoyButton(string button)
    {
        if (SentForTests is { } sent)
        {
            sent.Add(button);
            return;
        }

        if (RoomBinding.IsInRoom)
        {
            BackgroundTask.Run(() => NetworkCommands.GameBoyButtonLevel3Command(button), "Failed sending a console key");
        }
    }
}
