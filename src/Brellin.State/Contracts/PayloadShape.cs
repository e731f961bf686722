using System.Collections.Frozen;

namespace Brellin.State.Contracts;

public enum FieldKind
{
    Text,
    Integer,
    Boolean,
    /// <summary>An integer or null (an absent optional integer travels as null).</summary>
    OptionalInteger,
}

/// <summary>One payload field: its wire type and the values the servers accept.</summary>
public sealed record FieldShape(string Name, FieldKind Kind)
{
    public long Min { get; init; }

    public long Max { get; init; } = byte.MaxValue;

    public int MaxLength { get; init; } = 32;

    /// <summary>When set, a text must be one of these exactly.</summary>
    public FrozenSet<string>? Allowed { get; init; }

    public static FieldShape Text(string name, int maxLength = 32) => new(name, FieldKind.Text) { MaxLength = maxLength };

    public static FieldShape OneOf(string name, params string[] values) =>
        new(name, FieldKind.Text) { Allowed = values.ToFrozenSet(StringComparer.Ordinal) };

    public static FieldShape Integer(string name, long min, long max) => new(name, FieldKind.Integer) { Min = min, Max = max };

    public static FieldShape OptionalInteger(string name, long min, long max) =>
        new(name, FieldKind.OptionalInteger) { Min = min, Max = max };

    public static FieldShape Boolean(string name) => new(name, FieldKind.Boolean);
}

/// <summary>A message type with its payload fields, and where the game server routes it.</summary>
public sealed record MessageShape(string Type, IReadOnlyList<FieldShape> Fields)
{
    /// <summary>The level whose rules judge it; 0 for messages the room handles itself.</summary>
    public int Level { get; init; }

    /// <summary>A debug solve, accepted only when the server allows force commands.</summary>
    public bool IsForce { get; init; }

    /// <summary>
    /// Checks a decoded payload (a map from field name to value, or null) against the fields.
    /// Every field must be present with its type and range; no other field may appear.
    /// </summary>
    public PayloadCheck Check(object? payload)
    {
        IReadOnlyDictionary<string, object?> map;
        switch (payload)
        {
            case null when Fields.Count == 0:
                return PayloadCheck.Valid(CommandArgs.Empty);
            case IReadOnlyDictionary<string, object?> { Count: 0 } when Fields.Count == 0:
                return PayloadCheck.Valid(CommandArgs.Empty);
            case null:
                return PayloadCheck.Invalid("payload missing");
            case IReadOnlyDictionary<string, object?> m:
                map = m;
                break;
            case IDictionary<string, object?> d:
                map = d.AsReadOnly();
                break;
            case IDictionary<object, object?> raw:
                var copy = new Dictionary<string, object?>(raw.Count, StringComparer.Ordinal);
                foreach (var (k, v) in raw)
                {
                    if (k is not string key)
                        return PayloadCheck.Invalid("payload keys must be texts");
                    copy[key] = v;
                }
                map = copy;
                break;
            default:
                return PayloadCheck.Invalid("payload is not a map");
        }

        // Every key must be a declared field: with as many declared fields present as the map has keys, none is
        // left over. Only a refused payload is walked to name the stray key.
        var present = 0;
        for (var i = 0; i < Fields.Count; i++)
        {
            if (map.ContainsKey(Fields[i].Name))
                present++;
        }
        if (present != map.Count)
            return PayloadCheck.Invalid($"unexpected field \"{Clip(StrayKey(map))}\"");

        var needsCopy = false;
        for (var i = 0; i < Fields.Count; i++)
        {
            var field = Fields[i];
            if (!map.TryGetValue(field.Name, out var value))
            {
                if (field.Kind == FieldKind.OptionalInteger)
                    continue;
                return PayloadCheck.Invalid($"field \"{field.Name}\" missing");
            }
            var error = CheckField(field, value, out var normalized);
            if (error is not null)
                return PayloadCheck.Invalid(error);
            // A decoded payload holds its integers as long already: it is read as it is, without a copy.
            needsCopy |= !ReferenceEquals(normalized, value);
        }
        return PayloadCheck.Valid(needsCopy ? new CommandArgs(Normalized(map)) : new CommandArgs(map));
    }

    private Dictionary<string, object?> Normalized(IReadOnlyDictionary<string, object?> map)
    {
        var values = new Dictionary<string, object?>(Fields.Count, StringComparer.Ordinal);
        foreach (var field in Fields)
        {
            if (map.TryGetValue(field.Name, out var value))
            {
                CheckField(field, value, out var normalized);
                values[field.Name] = normalized;
            }
            else
            {
                values[field.Name] = null;
            }
        }
        return values;
    }

    private string StrayKey(IReadOnlyDictionary<string, object?> map)
    {
        foreach (var key in map.Keys)
        {
            if (!IsDeclared(key))
                return key;
        }
        return "";
    }

    private bool IsDeclared(string key)
    {
        for (var i = 0; i < Fields.Count; i++)
        {
            if (string.Equals(Fields[i].Name, key, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static string? CheckField(FieldShape field, object? value, out object? normalized)
    {
        normalized = null;
        switch (field.Kind)
        {
            case FieldKind.Text:
                if (value is not string text)
                    return $"field \"{field.Name}\" must be a text";
                if (field.Allowed is { } allowed)
                {
                    if (!allowed.Contains(text))
                        return $"field \"{field.Name}\" has an unknown value";
                }
                else if (text.Length == 0 || text.Length > field.MaxLength)
                {
                    return $"field \"{field.Name}\" must hold 1 to {field.MaxLength} characters";
                }
                normalized = text;
                return null;
            case FieldKind.Boolean:
                if (value is not bool)
                    return $"field \"{field.Name}\" must be a boolean";
                normalized = value;
                return null;
            case FieldKind.Integer:
            case FieldKind.OptionalInteger:
                if (value is null && field.Kind == FieldKind.OptionalInteger)
                    return null;
                if (!TryInteger(value, out var n))
                    return $"field \"{field.Name}\" must be an integer";
                if (n < field.Min || n > field.Max)
                    return $"field \"{field.Name}\" must be between {field.Min} and {field.Max}";
                normalized = value is long ? value : n;
                return null;
            default:
                return $"field \"{field.Name}\" has no known type";
        }
    }

    private static bool TryInteger(object? value, out long n)
    {
        switch (value)
        {
            case sbyte v: n = v; return true;
            case byte v: n = v; return true;
            case short v: n = v; return true;
            case ushort v: n = v; return true;
            case int v: n = v; return true;
            case uint v: n = v; return true;
            case long v: n = v; return true;
            case ulong v when v <= long.MaxValue: n = (long)v; return true;
            default: n = 0; return false;
        }
    }

    private static string Clip(string text) => text.Length <= 32 ? text : text[..32] + "…";
}

public readonly record struct PayloadCheck(bool IsValid, CommandArgs Args, string? Error)
{
    public static PayloadCheck Valid(CommandArgs args) => new(true, args, null);

    public static PayloadCheck Invalid(string error) => new(false, CommandArgs.Empty, error);
}

/// <summary>
/// A payload that passed its shape: typed reads that cannot fail for declared fields. On the server it
/// reads the received payload itself, so it is good for as long as the message's handler runs.
/// </summary>
public readonly struct CommandArgs(IReadOnlyDictionary<string, object?> values)
{
    private static readonly Dictionary<string, object?> s_none = [];

    public static CommandArgs Empty => new(s_none);

    private IReadOnlyDictionary<string, object?> Values => values ?? s_none;

    public string Text(string name) => (string)Values[name]!;

    public long Integer(string name) => (long)Values[name]!;

    public long? OptionalInteger(string name) => Values.TryGetValue(name, out var v) ? (long?)v : null;

    public bool Boolean(string name) => (bool)Values[name]!;

    /// <summary>The fields present (an absent optional integer is not counted).</summary>
    public int Count => Values.Count;
}
