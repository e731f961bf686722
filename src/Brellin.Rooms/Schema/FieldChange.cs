namespace Brellin.Rooms;

/// <summary>One changed field of a record: its declared name, the new value and the value before the patch.</summary>
public readonly record struct FieldChange(string Field, object? Value, object? PreviousValue);
