using Brellin.Levels.Kit;
using Brellin.Network;

namespace Brellin.Level5;

/// <summary>How level 5's own components send to the room; tests catch the sends instead.</summary>
public static class Level5Room
{
    /// <summary>Set by tests: the sends land here, as "type:value", instead of going to a room.</summary>
    internal static List<string>? SentForTests;

    public static void Send(string what, Func<Task> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (SentForTests is { } sent)
        {
            sent.Add(what);
            return;
        }

        if (RoomBinding.IsInRoom)
        {
            BackgroundTask.Run(send, "Failed sending " + what);
        }
    }

    public static void PressWheel(int wheel) =>
        Send("wheel:" + wheel.ToString(System.Globalization.CultureInfo.InvariantCulture), () => NetworkCommands.DigitButtonPressedLevel5Command(wheel));

    public static void Validate(bool pressed) =>
        Send(pressed ? "validate:down" : "validate:up", () => NetworkCommands.DigitButtonValidatePressedLevel5Command(pressed));
}
