/*
 * Keeps a process-wide registry from CLR type to field table. Define checks and sorts the fields,
 * then registers the table; Of looks it up and, on a miss, forces the record's static initializer
 * to run so that its Define call fills the registry. A field's number is also its position in
 * Fields and in a record's Slots.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Brellin.Rooms;

/// <summary>The field table of one record type. Built once per type at start-up.</summary>
public sealed class SchemaType
{
    private static readonly ConcurrentDictionary<Type, SchemaType> s_byType = new();
    private readonly Dictionary<string, SchemaField> _byName;

    private SchemaType(Type clrType, Func<Schema> factory, SchemaField[] fields)
    {
        ClrType = clrType;
        Name = clrType.Name;
        Factory = factory;
        Fields = fields;
        _byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public Type ClrType { get; }

    public string Name { get; }

    public IReadOnlyList<SchemaField> Fields { get; }

    internal Func<Schema> Factory { get; }

    public SchemaField? FieldByName(string name) => _byName.GetValueOrDefault(name);

    public Schema Create() => Factory();

    /// <summary>Declare a record type. Field numbers run from 0 without gaps, at most 64 fields, unique names.</summary>
    public static SchemaType Define<T>(params SchemaField[] fields)
        where T : Schema, new()
    {
        ArgumentNullException.ThrowIfNull(fields);
        // ChangeTracker keeps one bit per field in a ulong. Field 64 would shift by 64, which
        // wraps to 0, and so would share field 0's bit and lose changes.
        if (fields.Length > 64)
            throw new ArgumentException($"{typeof(T).Name}: at most 64 fields", nameof(fields));
        var ordered = fields.OrderBy(f => f.Index).ToArray();
        // After sorting, position must equal number: 0, 2 fails at i = 1, and a duplicate such as
        // 0, 1, 1 fails at i = 2.
        for (var i = 0; i < ordered.Length; i++)
        {
            if (ordered[i].Index != i)
                throw new ArgumentException($"{typeof(T).Name}: field numbers must run from 0 without gaps (missing {i})", nameof(fields));
        }

        if (ordered.Select(f => f.Name).Distinct(StringComparer.Ordinal).Count() != ordered.Length)
            throw new ArgumentException($"{typeof(T).Name}: duplicate field name", nameof(fields));
        var type = new SchemaType(typeof(T), static () => new T(), ordered);
        // A second Define for the same type replaces the registered table.
        s_byType[typeof(T)] = type;
        return type;
    }

    public static SchemaType Of<T>()
        where T : Schema, new() => Of(typeof(T));

    public static SchemaType Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_byType.TryGetValue(type, out var found))
            return found;
        // The static field table is built by the type's static initializer.
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // A static initializer runs only once, so a type still absent here never registered
        // itself.
        return s_byType.TryGetValue(type, out found)
            ? found
            : throw new InvalidOperationException($"{type.Name} declares no schema (call SchemaType.Define in a static field)");
    }

    public override string ToString() => Name;
}
