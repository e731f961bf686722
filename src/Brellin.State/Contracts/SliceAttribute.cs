namespace Brellin.State.Contracts;

/// <summary>
/// Marks a static class as the contract of one shared puzzle of a level (0: the room itself).
/// Every public static <see cref="GameCommand"/> field of the class is a command of that level;
/// <see cref="Slices"/> finds them, so a new slice needs no registration anywhere else.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SliceAttribute(int level) : Attribute
{
    public int Level { get; } = level;
}
