/*
 * Declares the root of the game room's state tree and the player entries it holds. Each class
 * describes its fields once in a static `Type`, hands that to the `Schema` base constructor, and
 * exposes properties that read and write by field index. Values such as `level` have setters,
 * while the player map and the five level objects are reached through `GetChild` and changed in
 * place.
 */
using Brellin.Rooms;

// Field names are the wire names, read as-is by the game (state.level5.digits.solved).
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Root of the game room's state.</summary>
public sealed class NetworkGameState : Schema
{
    /// <summary>
    /// The index given here must match the one in the property below, in number and in kind:
    /// `level5` is declared at 6 and read with `GetChild&lt;NetworkLevel5&gt;(6)`. Level n sits at
    /// index n + 1, because 0 and 1 hold `level` and `players`.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<NetworkGameState>(
        Field.String(0, "level"),
        Field.Map<NetworkPlayer>(1, "players"),
        Field.Ref<NetworkLevel1>(2, "level1"),
        Field.Ref<NetworkLevel2>(3, "level2"),
        Field.Ref<NetworkLevel3>(4, "level3"),
        Field.Ref<NetworkLevel4>(5, "level4"),
        Field.Ref<NetworkLevel5>(6, "level5"));

    public NetworkGameState()
        : base(Type)
    {
    }

    public string? level { get => GetString(0); set => SetString(0, value); }

    public MapSchema<NetworkPlayer> players => GetChild<MapSchema<NetworkPlayer>>(1);

    public NetworkLevel1 level1 => GetChild<NetworkLevel1>(2);

    public NetworkLevel2 level2 => GetChild<NetworkLevel2>(3);

    public NetworkLevel3 level3 => GetChild<NetworkLevel3>(4);

    public NetworkLevel4 level4 => GetChild<NetworkLevel4>(5);

    public NetworkLevel5 level5 => GetChild<NetworkLevel5>(6);
}

/// <summary>A player of the game room, keyed by session id.</summary>
public sealed class NetworkPlayer : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPlayer>(
        Field.Boolean(0, "host"),
        Field.String(1, "sessionId"),
        Field.String(2, "name"),
        Field.String(3, "character"),
        Field.String(4, "level"),
        Field.String(5, "gameVersion"),
        Field.String(6, "gamePlatform"));

    public NetworkPlayer()
        : base(Type)
    {
    }

    public bool host { get => GetBool(0); set => SetBool(0, value); }

    public string? sessionId { get => GetString(1); set => SetString(1, value); }

    public string? name { get => GetString(2); set => SetString(2, value); }

    public string? character { get => GetString(3); set => SetString(3, value); }

    /// <summary>
    /// A text held per player, separate from the root's own `level`.
    /// </summary>
    public string? level { get => GetString(4); set => SetString(4, value); }

    public string? gameVersion { get => GetString(5); set => SetString(5, value); }

    public string? gamePlatform { get => GetString(6); set => SetString(6, value); }
}
