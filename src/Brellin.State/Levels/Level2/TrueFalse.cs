using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The true/false panel.</summary>
public sealed class NetworkTrueFalse : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkTrueFalse>(
        Field.Array<bool>(0, "indicators"));

    public NetworkTrueFalse()
        : base(Type)
    {
    }

    public ArraySchema<bool> indicators => GetChild<ArraySchema<bool>>(0);
}

/// <summary>
/// The true/false panel's contract: eight switches, eight lamps in a row, and which detective's
/// device holds which switches.
/// </summary>
[Slice(2)]
public static class TrueFalseSlice
{
    public const int Switches = 8;

    /// <summary>`indicators` never holds more entries than a lamp row has lamps.</summary>
    public const int Lamps = Switches;

    /// <summary>Switches 0..3 sit on VavAzu's device, 4..7 on Riru's; a switch exists on one device only.</summary>
    public const int SwitchesPerDetective = 4;

    public static readonly Command<long, bool> Toggle = new("ToggleTrueFalseLevel2Command", Integer("button", 0, Switches - 1), Boolean("state"));

    /// <summary>The detective (0 VavAzu, 1 Riru) whose device holds a switch.</summary>
    public static int OwnerOf(int button) => button / SwitchesPerDetective;

    /// <summary>The first switch on a detective's device (0 VavAzu, 1 Riru).</summary>
    public static int FirstSwitchOf(int detective) => detective * SwitchesPerDetective;
}
