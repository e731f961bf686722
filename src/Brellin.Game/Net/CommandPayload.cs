namespace Brellin.Network;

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
