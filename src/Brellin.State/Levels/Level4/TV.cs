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

/// <summary>
/// The TV's contract (`level4.tv`). The remote is Riru's: it sends its power key and its digit
/// keys 0 to 9. The server keys the channel in three places, filling "_" placeholders left to
/// right ("___", "3__", "32_", "322"); a digit pressed on a full number starts a new one.
/// </summary>
[Slice(4)]
public static class TVSlice
{
    /// <summary>The channel of the second broadcast, the one that carries the level's clue.</summary>
    public const string ClueChannel = "322";

    public const int Places = 3;

    public const char Placeholder = '_';

    /// <summary>A channel before any key, and after the set is switched off.</summary>
    public static readonly string Blank = new(Placeholder, Places);

    public const int MinKey = 0;

    public const int MaxKey = 9;

    /// <summary>The detective who holds the remote.</summary>
    public const string RemoteHolder = WireTexts.Riru;

    /// <summary>Why a remote press did not count, as the server tells its sender after the command's type.</summary>
    public const string NotTheHolder = "the remote is in " + RemoteHolder + "'s hands";

    public const string SetIsOff = "the set is off";

    /// <summary>Followed by the key that was sent.</summary>
    public const string NoSuchKey = "the remote has no key ";

    public static readonly Command TogglePower = Command.Plain("TVTogglePowerLevel4Command");

    /// <summary>One digit key of the remote.</summary>
    public static readonly Command<long> Button = new("TVButtonPressLevel4Command", Integer("button", MinKey, MaxKey));

    /// <summary>The channel after <paramref name="key"/> is pressed on <paramref name="channel"/>.</summary>
    public static string KeyIn(string? channel, int key)
    {
        var digit = (char)('0' + key);
        if (channel is not { Length: Places } || channel.IndexOf(Placeholder, StringComparison.Ordinal) < 0)
            return digit + new string(Placeholder, Places - 1);
        var place = channel.IndexOf(Placeholder, StringComparison.Ordinal);
        return string.Concat(channel.AsSpan(0, place), digit.ToString(), channel.AsSpan(place + 1));
    }
}
