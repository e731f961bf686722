using System.Reflection;

namespace Brellin.State.Contracts;

/// <summary>One game-room command with the level whose rules judge it.</summary>
public sealed record SliceCommand(int Level, string Slice, GameCommand Command)
{
    /// <summary>The shape the server checks, routed to <see cref="Level"/>.</summary>
    public MessageShape Shape { get; } = Command.Shape with { Level = Level };
}

/// <summary>Every slice of this assembly and its commands, found once from the <see cref="SliceAttribute"/>s.</summary>
public static class Slices
{
    private static readonly Lazy<IReadOnlyList<SliceCommand>> s_commands = new(Discover);

    /// <summary>Every game-room command, slice by slice in level order.</summary>
    public static IReadOnlyList<SliceCommand> GameCommands => s_commands.Value;

    public static IEnumerable<string> GameCommandTypes => GameCommands.Select(c => c.Command.Type);

    private static IReadOnlyList<SliceCommand> Discover()
    {
        var found = new List<SliceCommand>();
        var types = typeof(Slices).Assembly.GetTypes()
            .Select(t => (Type: t, Slice: t.GetCustomAttribute<SliceAttribute>()))
            .Where(t => t.Slice is not null)
            .OrderBy(t => t.Slice!.Level)
            .ThenBy(t => t.Type.FullName, StringComparer.Ordinal);
        foreach (var (type, slice) in types)
        {
            // Declaration order, so the table reads as the slice file does.
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => typeof(GameCommand).IsAssignableFrom(f.FieldType))
                .OrderBy(f => f.MetadataToken);
            foreach (var field in fields)
            {
                var command = (GameCommand)field.GetValue(null)!;
                found.Add(new SliceCommand(slice!.Level, type.Name, command));
            }
        }

        var duplicate = found.GroupBy(c => c.Command.Type, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new InvalidOperationException($"command {duplicate.Key} is declared by more than one slice");
        return found;
    }
}
