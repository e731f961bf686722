using Brellin.State;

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
/// One operation per game-room message. Each sends nothing and completes at once outside a room;
/// a send failure surfaces only in the returned task.
/// </summary>
public static class NetworkCommands
{
    public static Task MovedToLevelPlayerCommand(string currentSceneName) =>
        Send(Messages.MovedToLevelPlayerCommand, (PayloadFields.Level, currentSceneName));

    public static Task MobileButtonPressedLevel1Command(string button) =>
        Send(Messages.MobileButtonPressedLevel1Command, (PayloadFields.Button, button));

    public static Task ForceMobileSolvedLevel1Command() => Send(Messages.ForceMobileSolvedLevel1Command);

    public static Task WelcomeMoveLetterLevel1Command(string direction) =>
        Send(Messages.WelcomeMoveLetterLevel1Command, (PayloadFields.Direction, direction));

    public static Task WelcomeSolvedLevel1Command() => Send(Messages.WelcomeSolvedLevel1Command);

    public static Task ToggleTrueFalseLevel2Command(int button, bool state) =>
        Send(Messages.ToggleTrueFalseLevel2Command, (PayloadFields.Button, button), (PayloadFields.State, state));

    public static Task MoveAsylumDetectiveLevel2Command(AsylumMovementDirection dir)
    {
        if (!NetworkManager.IsInRoom)
            return Task.CompletedTask;
        if (!Enum.IsDefined(dir))
            return Refuse(Messages.MoveAsylumDetectiveLevel2Command, dir);
        return Send(Messages.MoveAsylumDetectiveLevel2Command, (PayloadFields.Dir, WireTexts.AsylumDirections[(int)dir]));
    }

    public static Task ResetAsylumLevel2Command() => Send(Messages.ResetAsylumLevel2Command);

    public static Task GameBoyButtonLevel3Command(string button) =>
        Send(Messages.GameBoyButtonLevel3Command, (PayloadFields.Button, button));

    public static Task AudioToyButtonLevel4Command(string button) =>
        Send(Messages.AudioToyButtonLevel4Command, (PayloadFields.Button, button));

    public static Task TVTogglePowerLevel4Command() => Send(Messages.TVTogglePowerLevel4Command);

    public static Task TVButtonPressLevel4Command(int button) =>
        Send(Messages.TVButtonPressLevel4Command, (PayloadFields.Button, button));

    public static Task ToggleValveLevel5Command(int valve) =>
        Send(Messages.ToggleValveLevel5Command, (PayloadFields.Valve, valve));

    public static Task ForceValveSolvedLevel5Command() => Send(Messages.ForceValveSolvedLevel5Command);

    public static Task ToggleGateButtonLevel5Command(int button, bool pressed) =>
        Send(Messages.ToggleGateButtonLevel5Command, (PayloadFields.Button, button), (PayloadFields.Pressed, pressed));

    public static Task TogglePatternButtonLevel5Command(int button) =>
        Send(Messages.TogglePatternButtonLevel5Command, (PayloadFields.Button, button));

    public static Task ForcePatternSolvedLevel5Command() => Send(Messages.ForcePatternSolvedLevel5Command);

    public static Task PuckMoveLevel5Command(MovementDirection movementDirection)
    {
        if (!NetworkManager.IsInRoom)
            return Task.CompletedTask;
        if (!Enum.IsDefined(movementDirection))
            return Refuse(Messages.PuckMoveLevel5Command, movementDirection);
        return Send(Messages.PuckMoveLevel5Command, (PayloadFields.Direction, WireTexts.PuckDirections[(int)movementDirection]));
    }

    public static Task ForcePuckSolvedLevel5Command() => Send(Messages.ForcePuckSolvedLevel5Command);

    public static Task DisarmButtonLevel5Command(bool pressed) =>
        Send(Messages.DisarmButtonLevel5Command, (PayloadFields.Pressed, pressed));

    public static Task ForceDisarmLevel5Command() => Send(Messages.ForceDisarmLevel5Command);

    public static Task DigitButtonPressedLevel5Command(int button) =>
        Send(Messages.DigitButtonPressedLevel5Command, (PayloadFields.Button, button));

    public static Task DigitButtonValidatePressedLevel5Command(bool pressed) =>
        Send(Messages.DigitButtonValidatePressedLevel5Command, (PayloadFields.Pressed, pressed));

    public static Task ForceDigitCombinationSolvedLevel5Command() => Send(Messages.ForceDigitCombinationSolvedLevel5Command);

    private static Task Send(string type, params (string Field, object? Value)[] fields)
    {
        var room = NetworkManager.Room;
        if (!NetworkManager.IsInRoom || room is null)
            return Task.CompletedTask;
        return room.Send(type, CommandPayload.Build(fields));
    }

    private static Task Refuse(string type, Enum value)
    {
        // A value outside the enum has no wire text; the server would refuse it anyway.
        Logger.Warn("Command not sent: unknown direction", new { type, value = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) });
        return Task.CompletedTask;
    }
}

/// <summary>Builds a message payload: a map from field name to value, or none for an empty field list.</summary>
internal static class CommandPayload
{
    public static Dictionary<string, object?>? Build((string Field, object? Value)[] fields)
    {
        if (fields.Length == 0)
            return null;
        var payload = new Dictionary<string, object?>(fields.Length, StringComparer.Ordinal);
        foreach (var (field, value) in fields)
            payload[field] = value;
        return payload;
    }
}
