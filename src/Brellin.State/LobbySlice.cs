using System.Reflection;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

namespace Brellin.State;

/// <summary>
/// The lobby's commands with their payload shapes, declared once: the lobby's message table and
/// the client's lobby sends are both made from them. Every public static command field is one.
/// </summary>
public static class LobbySlice
{
    private static readonly Lazy<IReadOnlyList<GameCommand>> s_commands = new(Discover);

    public static readonly Command SwitchRooms = Command.Plain(Messages.SwitchRoomsPlayerCommand);

    /// <summary>A loadable level's name.</summary>
    public static readonly Command<string> SetStartingLevel = new(Messages.SetStartingLevelCommand, Text(PayloadFields.Level));

    // retry grows by one per failed allocation; a bound keeps a hostile value harmless.
    public static readonly Command<int, int?> GetAllocation = new(
        Messages.GetAllocationCommand,
        Integer(PayloadFields.Retry, 0, 1000),
        OptionalInteger(PayloadFields.ServerId, int.MinValue, int.MaxValue));

    /// <summary>One of <see cref="WireTexts.ConnectionStatuses"/>; the lobby's rules judge the value.</summary>
    public static readonly Command<string> SetConnectionStatus = new(Messages.SetConnectionStatusPlayerCommand, Text(PayloadFields.Status));

    /// <summary>Every lobby command, in declaration order.</summary>
    public static IReadOnlyList<GameCommand> Commands => s_commands.Value;

    private static IReadOnlyList<GameCommand> Discover() =>
        [.. typeof(LobbySlice).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(GameCommand).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (GameCommand)f.GetValue(null)!)];
}
