using Brellin.State;
using Brellin.State.Contracts;

namespace Brellin.Network;

/// <summary>Directions of the asylum grid game; sent as their lower-case names.</summary>
public enum AsylumMovementDirection
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}

/// <summary>Directions of the puck board; sent as their lower-case names.</summary>
public enum MovementDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// One operation per game-room message, each a one-line send of the command its slice declares
/// (the slices in Brellin.State hold the type names and payload fields). Each sends nothing and
/// completes at once outside a room; a send failure surfaces only in the returned task. A
/// payload its own declaration refuses is not sent: the server would refuse it too.
/// </summary>
public static class NetworkCommands
{
    public const string RefusedLog = "Command not sent: the payload does not fit its declaration";

    public static Task MovedToLevelPlayerCommand(string currentSceneName) => Send(RoomSlice.MovedToLevel, currentSceneName);

    public static Task MobileButtonPressedLevel1Command(string button) => Send(MobileSlice.Press, button);

    public static Task ForceMobileSolvedLevel1Command() => Send(MobileSlice.ForceSolved);

    public static Task WelcomeMoveLetterLevel1Command(string direction) => Send(WelcomeSlice.Move, direction);

    public static Task WelcomeSolvedLevel1Command() => Send(WelcomeSlice.ForceSolved);

    public static Task ToggleTrueFalseLevel2Command(int button, bool state) => Send(TrueFalseSlice.Toggle, button, state);

    public static Task MoveAsylumDetectiveLevel2Command(AsylumMovementDirection dir)
    {
        if (!NetworkManager.IsInRoom)
            return Task.CompletedTask;
        if (!Enum.IsDefined(dir))
            return Refuse(AsylumSlice.Move, dir);
        return Send(AsylumSlice.Move, AsylumSlice.Directions[(int)dir]);
    }

    public static Task ResetAsylumLevel2Command() => Send(AsylumSlice.Reset);

    public static Task GameBoyButtonLevel3Command(string button) => Send(GameBoySlice.Button, button);

    public static Task AudioToyButtonLevel4Command(string button) => Send(AudioToySlice.Button, button);

    public static Task TVTogglePowerLevel4Command() => Send(TVSlice.TogglePower);

    public static Task TVButtonPressLevel4Command(int button) => Send(TVSlice.Button, button);

    public static Task ToggleValveLevel5Command(int valve) => Send(BombCornersSlice.ToggleValve, valve);

    public static Task ForceValveSolvedLevel5Command() => Send(BombCornersSlice.ForceSolved);

    public static Task ToggleGateButtonLevel5Command(int button, bool pressed) => Send(GateSlice.ToggleGate, button, pressed);

    public static Task TogglePatternButtonLevel5Command(int button) => Send(GateSlice.TogglePattern, button);

    public static Task ForcePatternSolvedLevel5Command() => Send(GateSlice.ForcePatternSolved);

    public static Task PuckMoveLevel5Command(MovementDirection movementDirection)
    {
        if (!NetworkManager.IsInRoom)
            return Task.CompletedTask;
        if (!Enum.IsDefined(movementDirection))
            return Refuse(PuckBoardSlice.Move, movementDirection);
        return Send(PuckBoardSlice.Move, PuckBoardSlice.Directions[(int)movementDirection]);
    }

    public static Task ForcePuckSolvedLevel5Command() => Send(PuckBoardSlice.ForceSolved);

    public static Task DisarmButtonLevel5Command(bool pressed) => Send(DisarmSlice.Press, pressed);

    public static Task ForceDisarmLevel5Command() => Send(DisarmSlice.ForceDisarm);

    public static Task DigitButtonPressedLevel5Command(int button) => Send(BombDigitsSlice.Press, button);

    public static Task DigitButtonValidatePressedLevel5Command(bool pressed) => Send(BombDigitsSlice.Validate, pressed);

    public static Task ForceDigitCombinationSolvedLevel5Command() => Send(BombDigitsSlice.ForceSolved);

    // The generic sends: a command of a slice with its values, for any level.
    public static Task Send(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return SendChecked(command, command.Payload());
    }

    public static Task Send<T>(Command<T> command, T value)
    {
        ArgumentNullException.ThrowIfNull(command);
        return NetworkManager.IsInRoom ? SendChecked(command, command.Payload(value)) : Task.CompletedTask;
    }

    public static Task Send<T1, T2>(Command<T1, T2> command, T1 first, T2 second)
    {
        ArgumentNullException.ThrowIfNull(command);
        return NetworkManager.IsInRoom ? SendChecked(command, command.Payload(first, second)) : Task.CompletedTask;
    }

    private static Task SendChecked(GameCommand command, Dictionary<string, object?>? payload)
    {
        var room = NetworkManager.Room;
        if (!NetworkManager.IsInRoom || room is null)
            return Task.CompletedTask;
        var check = command.Shape.Check(payload);
        if (!check.IsValid)
        {
            Logger.Warn(RefusedLog, new { type = command.Type, error = check.Error });
            return Task.CompletedTask;
        }

        return room.Send(command.Type, payload);
    }

    private static Task Refuse(GameCommand command, Enum value)
    {
        // A value outside the enum has no wire text; the server would refuse it anyway.
        Logger.Warn("Command not sent: unknown direction", new { type = command.Type, value = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) });
        return Task.CompletedTask;
    }
}
