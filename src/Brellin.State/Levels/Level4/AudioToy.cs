using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The audio toy.</summary>
public sealed class NetworkAudioToy : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAudioToy>(
        Field.Boolean(0, "solved"),
        Field.Array<string>(1, "sequence"),
        Field.UInt8(2, "errorId"),
        Field.String(3, "lastPressedButton"));

    public NetworkAudioToy()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<string> sequence => GetChild<ArraySchema<string>>(1);

    public byte errorId { get => GetByte(2); set => SetByte(2, value); }

    public string? lastPressedButton { get => GetString(3); set => SetString(3, value); }
}

/// <summary>
/// The audio toy's contract (`level4.audioToy`). Its four animal keys are Riru's; each press
/// becomes a new `lastPressedButton`, "animal-n" with n counting every press of the room, so a
/// repeated animal still sounds. The right presses in <see cref="Target"/> order light one lamp
/// each; a wrong one raises `errorId` and puts the lamps out.
/// </summary>
[Slice(4)]
public static class AudioToySlice
{
    public const string Cat = "cat";
    public const string Horse = "horse";
    public const string Sheep = "sheep";
    public const string Rooster = "rooster";

    /// <summary>The animal keys, in the order they sit on the toy.</summary>
    public static readonly IReadOnlyList<string> Animals = [Cat, Horse, Sheep, Rooster];

    /// <summary>The order the clean broadcast shows, one lamp per animal.</summary>
    public static readonly IReadOnlyList<string> Target = [Horse, Cat, Rooster, Sheep, Cat, Horse];

    /// <summary>The detective whose hands are on the toy.</summary>
    public const string Player = WireTexts.Riru;

    /// <summary>Why a toy press did not count, as the server tells its sender after the command's type.</summary>
    public const string NotThePlayer = "the toy is in " + Player + "'s hands";

    /// <summary>Followed by the key that was sent, in quotes.</summary>
    public const string NoSuchAnimal = "the toy has no key ";

    public static readonly Command<string> Button = new("AudioToyButtonLevel4Command", OneOf("button", [.. Animals]));

    public const char Separator = '-';

    /// <summary>The animal a key or a `lastPressedButton` names: the text before the first "-".</summary>
    public static string? AnimalOf(string? pressed)
    {
        if (string.IsNullOrEmpty(pressed))
            return null;
        var dash = pressed.IndexOf(Separator, StringComparison.Ordinal);
        return dash < 0 ? pressed : pressed[..dash];
    }

    public static string Pressed(string animal, int press) =>
        animal + Separator + press.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
