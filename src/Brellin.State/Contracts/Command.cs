namespace Brellin.State.Contracts;

/// <summary>
/// A command a client sends to the game room: its type name and payload fields, declared once in
/// a slice. The server's message table and the client's sends are both made from it, so the two
/// ends cannot disagree on a field's name, type or range.
/// </summary>
public abstract class GameCommand
{
    private protected GameCommand(string type, bool isForce, FieldShape[] fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        Type = type;
        IsForce = isForce;
        Fields = fields;
        Shape = new MessageShape(type, fields) { IsForce = isForce };
    }

    public string Type { get; }

    /// <summary>A debug solve: the server accepts it only when force commands are allowed.</summary>
    public bool IsForce { get; }

    public IReadOnlyList<FieldShape> Fields { get; }

    /// <summary>The payload's shape, without a level: what the client checks before sending.</summary>
    public MessageShape Shape { get; }

    /// <summary>Whether a judged message is this command.</summary>
    public bool Is(string type) => string.Equals(type, Type, StringComparison.Ordinal);

    /// <summary>The payload map for values in field order; null for a command without fields.</summary>
    protected Dictionary<string, object?>? Build(params object?[] values)
    {
        if (Fields.Count == 0)
            return null;
        var payload = new Dictionary<string, object?>(Fields.Count, StringComparer.Ordinal);
        for (var i = 0; i < Fields.Count; i++)
            payload[Fields[i].Name] = values[i];
        return payload;
    }

    public override string ToString() => Type;
}

/// <summary>A command without payload.</summary>
public sealed class Command : GameCommand
{
    private Command(string type, bool isForce)
        : base(type, isForce, [])
    {
    }

    public static Command Plain(string type) => new(type, isForce: false);

    /// <summary>A debug solve ("Force…").</summary>
    public static Command Force(string type) => new(type, isForce: true);

    public Dictionary<string, object?>? Payload() => null;
}

/// <summary>A command with one payload field.</summary>
public sealed class Command<T> : GameCommand
{
    public Command(string type, FieldShape field)
        : base(type, isForce: false, [field])
    {
    }

    public Dictionary<string, object?> Payload(T value) => Build(value)!;
}

/// <summary>A command with two payload fields, in declaration order.</summary>
public sealed class Command<T1, T2> : GameCommand
{
    public Command(string type, FieldShape first, FieldShape second)
        : base(type, isForce: false, [first, second])
    {
    }

    public Dictionary<string, object?> Payload(T1 first, T2 second) => Build(first, second)!;
}
