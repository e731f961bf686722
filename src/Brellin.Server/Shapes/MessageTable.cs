using System.Collections.Frozen;
using Brellin.State.Contracts;
using Brellin.State;

namespace Brellin.Server.Shapes;

/// <summary>Every message the two servers accept, with its payload shape. Anything else is dropped.</summary>
public static class MessageTable
{
    /// <summary>The lobby's commands, made from <see cref="LobbySlice"/>.</summary>
    public static FrozenDictionary<string, MessageShape> Lobby { get; } = Index([.. LobbySlice.Commands.Select(c => c.Shape)]);

    /// <summary>The game room's commands, made from the slices' declarations; the level routes each to its rules.</summary>
    public static FrozenDictionary<string, MessageShape> Game { get; } = Index([.. Slices.GameCommands.Select(c => c.Shape)]);

    private static FrozenDictionary<string, MessageShape> Index(MessageShape[] shapes) =>
        shapes.ToFrozenDictionary(s => s.Type, StringComparer.Ordinal);
}
