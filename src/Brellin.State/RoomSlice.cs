using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

namespace Brellin.State;

/// <summary>The commands the game room judges itself, whatever the level.</summary>
[Slice(0)]
public static class RoomSlice
{
    public static readonly Command<string> MovedToLevel = new("MovedToLevelPlayerCommand", Text("level"));
}
