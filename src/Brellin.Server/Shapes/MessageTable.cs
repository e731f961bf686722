using System.Collections.Frozen;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

namespace Brellin.Server.Shapes;

/// <summary>Every message the two servers accept, with its payload shape. Anything else is dropped.</summary>
public static class MessageTable
{
    public static FrozenDictionary<string, MessageShape> Lobby { get; } = Index(
    [
        new("SwitchRoomsPlayerCommand", []),
        new("SetStartingLevelCommand", [Text("level")]),
        // retry grows by one per failed allocation; a bound keeps a hostile value harmless.
        new("GetAllocationCommand", [Integer("retry", 0, 1000), OptionalInteger("serverId", int.MinValue, int.MaxValue)]),
        new("SetConnectionStatusPlayerCommand", [Text("status")]),
    ]);

    /// <summary>The game room's commands, made from the slices' declarations; the level routes each to its rules.</summary>
    public static FrozenDictionary<string, MessageShape> Game { get; } = Index([.. Slices.GameCommands.Select(c => c.Shape)]);

    private static FrozenDictionary<string, MessageShape> Index(MessageShape[] shapes) =>
        shapes.ToFrozenDictionary(s => s.Type, StringComparer.Ordinal);
}
