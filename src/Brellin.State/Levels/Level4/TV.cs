using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The TV, antenna and remote.</summary>
public sealed class NetworkTV : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkTV>(
        Field.Boolean(0, "power"),
        Field.String(1, "channel"));

    public NetworkTV()
        : base(Type)
    {
    }

    public bool power { get => GetBool(0); set => SetBool(0, value); }

    public string? channel { get => GetString(1); set => SetString(1, value); }
}

/// <summary>The TV, antenna and remote's contract.</summary>
[Slice(4)]
public static class TVSlice
{
    public static readonly Command TogglePower = Command.Plain("TVTogglePowerLevel4Command");

    public static readonly Command<long> Button = new("TVButtonPressLevel4Command", Integer("button", 0, byte.MaxValue));
}
