using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The disarm button.</summary>
public sealed class NetworkDisarmButton : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkDisarmButton>(
        Field.Boolean(0, "solved"),
        Field.Boolean(1, "buttonPressed1"),
        Field.Boolean(2, "buttonPressed2"));

    public NetworkDisarmButton()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public bool buttonPressed1 { get => GetBool(1); set => SetBool(1, value); }

    public bool buttonPressed2 { get => GetBool(2); set => SetBool(2, value); }
}

/// <summary>
/// The disarm button's contract (`level5.disarm`): VavAzu's hold is `buttonPressed1`, Riru's
/// `buttonPressed2`; both held for <see cref="HoldTime"/> disarms the bomb, and then nothing changes it again.
/// </summary>
[Slice(5)]
public static class DisarmSlice
{
    /// <summary>The cap's travel under both hands; the riser sound lasts as long.</summary>
    public static readonly TimeSpan HoldTime = TimeSpan.FromSeconds(2.5);

    public static readonly Command<bool> Press = new("DisarmButtonLevel5Command", Boolean("pressed"));

    public static readonly Command ForceDisarm = Command.Force("ForceDisarmLevel5Command");
}
