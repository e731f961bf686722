using Brellin.Rooms;

// Field names are the wire names, read as-is by the game (state.level5.digits.solved).
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Root of the game room's state.</summary>
public sealed class NetworkGameState : Schema
{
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

    public string? level { get => GetString(4); set => SetString(4, value); }

    public string? gameVersion { get => GetString(5); set => SetString(5, value); }

    public string? gamePlatform { get => GetString(6); set => SetString(6, value); }
}

/// <summary>Shared puzzles of level 1.</summary>
public sealed class NetworkLevel1 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel1>(
        Field.Ref<NetworkMobile>(0, "mobile"),
        Field.Ref<NetworkWelcome>(1, "welcome"));

    public NetworkLevel1()
        : base(Type)
    {
    }

    public NetworkMobile mobile => GetChild<NetworkMobile>(0);

    public NetworkWelcome welcome => GetChild<NetworkWelcome>(1);
}

/// <summary>The mobile phone puzzle.</summary>
public sealed class NetworkMobile : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkMobile>(
        Field.Boolean(0, "solved"),
        Field.UInt8(1, "stage"),
        Field.UInt8(2, "stageProgress"),
        Field.UInt8(3, "challengedPlayer"),
        Field.UInt8(4, "requiredPresses"),
        Field.UInt8(5, "currentPress"),
        Field.Array<string>(6, "grid1"),
        Field.Array<string>(7, "grid2"),
        Field.UInt8(8, "errorId"),
        Field.UInt8(9, "successId"));

    public NetworkMobile()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public byte stage { get => GetByte(1); set => SetByte(1, value); }

    public byte stageProgress { get => GetByte(2); set => SetByte(2, value); }

    public byte challengedPlayer { get => GetByte(3); set => SetByte(3, value); }

    public byte requiredPresses { get => GetByte(4); set => SetByte(4, value); }

    public byte currentPress { get => GetByte(5); set => SetByte(5, value); }

    public ArraySchema<string> grid1 => GetChild<ArraySchema<string>>(6);

    public ArraySchema<string> grid2 => GetChild<ArraySchema<string>>(7);

    public byte errorId { get => GetByte(8); set => SetByte(8, value); }

    public byte successId { get => GetByte(9); set => SetByte(9, value); }
}

/// <summary>The welcome letters puzzle.</summary>
public sealed class NetworkWelcome : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkWelcome>(
        Field.Boolean(0, "solved"),
        Field.Array<NetworkLetter>(1, "letters"));

    public NetworkWelcome()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<NetworkLetter> letters => GetChild<ArraySchema<NetworkLetter>>(1);
}

/// <summary>One letter of the welcome letters puzzle.</summary>
public sealed class NetworkLetter : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLetter>(
        Field.UInt8(0, "i"),
        Field.String(1, "letter"),
        Field.UInt8(2, "position"),
        Field.UInt8(3, "controlledBy"));

    public NetworkLetter()
        : base(Type)
    {
    }

    public byte i { get => GetByte(0); set => SetByte(0, value); }

    public string? letter { get => GetString(1); set => SetString(1, value); }

    public byte position { get => GetByte(2); set => SetByte(2, value); }

    public byte controlledBy { get => GetByte(3); set => SetByte(3, value); }
}

/// <summary>Shared puzzles of level 2.</summary>
public sealed class NetworkLevel2 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel2>(
        Field.Ref<NetworkTrueFalse>(0, "trueFalse"),
        Field.Ref<NetworkShip>(1, "ship"),
        Field.Ref<NetworkAsylum>(2, "asylum"));

    public NetworkLevel2()
        : base(Type)
    {
    }

    public NetworkTrueFalse trueFalse => GetChild<NetworkTrueFalse>(0);

    public NetworkShip ship => GetChild<NetworkShip>(1);

    public NetworkAsylum asylum => GetChild<NetworkAsylum>(2);
}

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

/// <summary>Declared for the server; not read by the client.</summary>
public sealed class NetworkShip : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkShip>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"),
        Field.UInt8(2, "dir"));

    public NetworkShip()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }

    public byte dir { get => GetByte(2); set => SetByte(2, value); }
}

/// <summary>The asylum grid game.</summary>
public sealed class NetworkAsylum : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAsylum>(
        Field.UInt8(0, "level"),
        Field.String(1, "levelLayout"),
        Field.Ref<NetworkAsylumPosition>(2, "riru"),
        Field.Ref<NetworkAsylumPosition>(3, "vavAzu"),
        Field.Array<NetworkAsylumPosition>(4, "boxes"));

    public NetworkAsylum()
        : base(Type)
    {
    }

    public byte level { get => GetByte(0); set => SetByte(0, value); }

    public string? levelLayout { get => GetString(1); set => SetString(1, value); }

    public NetworkAsylumPosition riru => GetChild<NetworkAsylumPosition>(2);

    public NetworkAsylumPosition vavAzu => GetChild<NetworkAsylumPosition>(3);

    public ArraySchema<NetworkAsylumPosition> boxes => GetChild<ArraySchema<NetworkAsylumPosition>>(4);
}

/// <summary>A grid cell of the asylum grid game.</summary>
public sealed class NetworkAsylumPosition : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAsylumPosition>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"));

    public NetworkAsylumPosition()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }
}

/// <summary>Shared puzzles of level 3.</summary>
public sealed class NetworkLevel3 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel3>(
        Field.Ref<NetworkGameBoy>(0, "gb"));

    public NetworkLevel3()
        : base(Type)
    {
    }

    public NetworkGameBoy gb => GetChild<NetworkGameBoy>(0);
}

/// <summary>The game console puzzle.</summary>
public sealed class NetworkGameBoy : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkGameBoy>(
        Field.Boolean(0, "solved"),
        Field.Array<string>(1, "sequence"),
        Field.UInt8(2, "errorId"));

    public NetworkGameBoy()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<string> sequence => GetChild<ArraySchema<string>>(1);

    public byte errorId { get => GetByte(2); set => SetByte(2, value); }
}

/// <summary>Shared puzzles of level 4.</summary>
public sealed class NetworkLevel4 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel4>(
        Field.Ref<NetworkAudioToy>(0, "audioToy"),
        Field.Ref<NetworkTV>(1, "tv"));

    public NetworkLevel4()
        : base(Type)
    {
    }

    public NetworkAudioToy audioToy => GetChild<NetworkAudioToy>(0);

    public NetworkTV tv => GetChild<NetworkTV>(1);
}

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

/// <summary>Shared puzzles of level 5.</summary>
public sealed class NetworkLevel5 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel5>(
        Field.Ref<NetworkBombCorners>(0, "bombCorners"),
        Field.Ref<NetworkGate>(1, "gates"),
        Field.Ref<NetworkPuckBoard>(2, "puckBoard"),
        Field.Ref<NetworkDisarmButton>(3, "disarm"),
        Field.Ref<NetworkBombDigits>(4, "digits"));

    public NetworkLevel5()
        : base(Type)
    {
    }

    public NetworkBombCorners bombCorners => GetChild<NetworkBombCorners>(0);

    public NetworkGate gates => GetChild<NetworkGate>(1);

    public NetworkPuckBoard puckBoard => GetChild<NetworkPuckBoard>(2);

    public NetworkDisarmButton disarm => GetChild<NetworkDisarmButton>(3);

    public NetworkBombDigits digits => GetChild<NetworkBombDigits>(4);
}

/// <summary>The bomb's corners and valves.</summary>
public sealed class NetworkBombCorners : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkBombCorners>(
        Field.Boolean(0, "solved"),
        Field.Array<ushort>(1, "corners"),
        Field.Array<ushort>(2, "valves"));

    public NetworkBombCorners()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<ushort> corners => GetChild<ArraySchema<ushort>>(1);

    public ArraySchema<ushort> valves => GetChild<ArraySchema<ushort>>(2);
}

/// <summary>Bomb stage 3: gates and patterns.</summary>
public sealed class NetworkGate : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkGate>(
        Field.Boolean(0, "solved"),
        Field.Array<byte>(1, "buttons"),
        Field.Array<byte>(2, "indexSquare"),
        Field.Array<byte>(3, "indexSlant"));

    public NetworkGate()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<byte> buttons => GetChild<ArraySchema<byte>>(1);

    public ArraySchema<byte> indexSquare => GetChild<ArraySchema<byte>>(2);

    public ArraySchema<byte> indexSlant => GetChild<ArraySchema<byte>>(3);
}

/// <summary>The puck board.</summary>
public sealed class NetworkPuckBoard : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuckBoard>(
        Field.Boolean(0, "solved"),
        Field.Ref<NetworkPuck>(1, "puck1"),
        Field.Ref<NetworkPuck>(2, "puck2"));

    public NetworkPuckBoard()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public NetworkPuck puck1 => GetChild<NetworkPuck>(1);

    public NetworkPuck puck2 => GetChild<NetworkPuck>(2);
}

/// <summary>A puck of the puck board.</summary>
public sealed class NetworkPuck : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuck>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"));

    public NetworkPuck()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }
}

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

/// <summary>The bomb's digit lock.</summary>
public sealed class NetworkBombDigits : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkBombDigits>(
        Field.Boolean(0, "solved"),
        Field.String(1, "currentCombination"),
        Field.Boolean(2, "validating"),
        Field.UInt8(3, "error"));

    public NetworkBombDigits()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public string? currentCombination { get => GetString(1); set => SetString(1, value); }

    public bool validating { get => GetBool(2); set => SetBool(2, value); }

    public byte error { get => GetByte(3); set => SetByte(3, value); }
}
