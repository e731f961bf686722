/*
 * Declares the lobby room's state as three schema classes: a root, its players and its allocation.
 * Each class describes its fields once in a static Type, which the constructor hands to the base,
 * and each property then reads or writes by the index given there. The root reaches its player map
 * and its allocation through getters only, so callers change what these children hold instead of
 * assigning new ones.
 */
using Brellin.Rooms;

// Field names are the wire names, read as-is by the game (state.level5.digits.solved).
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Root of the lobby room's state.</summary>
public sealed class MatchmakerLobbyState : Schema
{
    /// <summary>
    /// Each number is the slot that a property below passes to its getter and setter, so both sides
    /// must change together: startingLevel is 3 here and in GetString(3). The kinds must agree as
    /// well, as Boolean does with GetBool.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<MatchmakerLobbyState>(
        Field.Boolean(0, "gameStarted"),
        Field.Map<MatchmakerPlayer>(1, "players"),
        Field.Ref<MatchmakerAllocation>(2, "allocation"),
        Field.String(3, "startingLevel"),
        Field.String(4, "servers"));

    public MatchmakerLobbyState()
        : base(Type)
    {
    }

    public bool gameStarted { get => GetBool(0); set => SetBool(0, value); }

    public MapSchema<MatchmakerPlayer> players => GetChild<MapSchema<MatchmakerPlayer>>(1);

    public MatchmakerAllocation allocation => GetChild<MatchmakerAllocation>(2);

    public string? startingLevel { get => GetString(3); set => SetString(3, value); }

    public string? servers { get => GetString(4); set => SetString(4, value); }
}

/// <summary>A player of the lobby, keyed by session id.</summary>
public sealed class MatchmakerPlayer : Schema
{
    /// <summary>
    /// Slots count from 0 again in each class, so slot 1 is sessionId here but the players map in
    /// the root.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<MatchmakerPlayer>(
        Field.Boolean(0, "host"),
        Field.String(1, "sessionId"),
        Field.String(2, "name"),
        Field.String(3, "character"),
        Field.String(4, "connectionStatus"),
        Field.String(5, "gameVersion"),
        Field.String(6, "gamePlatform"));

    public MatchmakerPlayer()
        : base(Type)
    {
    }

    public bool host { get => GetBool(0); set => SetBool(0, value); }

    public string? sessionId { get => GetString(1); set => SetString(1, value); }

    public string? name { get => GetString(2); set => SetString(2, value); }

    public string? character { get => GetString(3); set => SetString(3, value); }

    public string? connectionStatus { get => GetString(4); set => SetString(4, value); }

    public string? gameVersion { get => GetString(5); set => SetString(5, value); }

    public string? gamePlatform { get => GetString(6); set => SetString(6, value); }
}

/// <summary>The game server handed to a lobby.</summary>
public sealed class MatchmakerAllocation : Schema
{
    /// <summary>
    /// The port is the one numeric field; updatedAt travels as text, so a reader has to parse it
    /// before comparing times.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<MatchmakerAllocation>(
        Field.String(0, "updatedAt"),
        Field.String(1, "status"),
        Field.String(2, "ip"),
        Field.UInt16(3, "port"));

    public MatchmakerAllocation()
        : base(Type)
    {
    }

    public string? updatedAt { get => GetString(0); set => SetString(0, value); }

    public string? status { get => GetString(1); set => SetString(1, value); }

    public string? ip { get => GetString(2); set => SetString(2, value); }

    /// <summary>
    /// A ushort holds 0 to 65535, the whole range of port numbers; a caller with an int has to cast
    /// it.
    /// </summary>
    public ushort port { get => GetUInt16(3); set => SetUInt16(3, value); }
}
