using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brellin;

/// <summary>The two written forms of a log call's data record: "{ name = value, ... }" and compact JSON.</summary>
internal static class DataRecordFormatter
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Properties = new();

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = false,
        // Log lines are read by people: keep accents and angle brackets as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Compact JSON. Throws to the caller when the record cannot be serialised.</summary>
    public static string ToJson(object? data) =>
        data is null ? "null" : JsonSerializer.Serialize(data, data.GetType(), JsonOptions);

    public static string ToText(object? data)
    {
        if (data is null)
        {
            return string.Empty;
        }

        if (IsScalar(data))
        {
            return Scalar(data);
        }

        if (data is Exception exception)
        {
            return exception.ToString();
        }

        var properties = PropertiesOf(data.GetType());
        if (properties.Length == 0)
        {
            return data is IEnumerable sequence ? Sequence(sequence) : "{ }";
        }

        var text = new StringBuilder("{ ");
        for (var i = 0; i < properties.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(properties[i].Name).Append(" = ").Append(Value(properties[i].GetValue(data)));
        }

        return text.Append(" }").ToString();
    }

    private static string Value(object? value) => value switch
    {
        null => string.Empty,
        _ when IsScalar(value) => Scalar(value),
        IEnumerable sequence => Sequence(sequence),
        _ => value.ToString() ?? string.Empty,
    };

    private static string Sequence(IEnumerable sequence)
    {
        var parts = new List<string>();
        foreach (var item in sequence)
        {
            parts.Add(Value(item));
        }

        return "[" + string.Join(", ", parts) + "]";
    }

    private static bool IsScalar(object value) =>
        value is string or Enum or IFormattable or bool or char or Guid or Uri;

    private static string Scalar(object value) => value switch
    {
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    // Declaration order: metadata tokens follow the source order of a type's members.
    private static PropertyInfo[] PropertiesOf(Type type) => Properties.GetOrAdd(type, t => t
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.GetIndexParameters().Length == 0 && !IsCompilerMember(p))
        .OrderBy(p => p.MetadataToken)
        .ToArray());

    // A record's generated EqualityContract is protected, but stay safe with other generated members.
    private static bool IsCompilerMember(PropertyInfo property) =>
        property.Name == "EqualityContract";
}
