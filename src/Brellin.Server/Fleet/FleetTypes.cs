using System.Text.Json.Serialization;

namespace Brellin.Server.Fleet;

/// <summary>One game server the matchmaker may hand out, as configured.</summary>
public sealed record GameServerEntry(int Id, string Name, string Ip, int Port, int ConfiguredCapacity = 0);

/// <summary>What a game server says about itself on its status address.</summary>
public sealed record GameServerStatus(
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("capacity")] int Capacity,
    [property: JsonPropertyName("roomIds")] IReadOnlyList<string> RoomIds);

/// <summary>The result of one allocation: the chosen server, or none when every server is full.</summary>
public sealed record FleetAllocation(GameServerEntry? Server)
{
    public bool IsAllocated => Server is not null;

    public static FleetAllocation CapacityFull { get; } = new((GameServerEntry?)null);
}

/// <summary>One entry of the lobby's `servers` JSON list.</summary>
public sealed record ServerListEntry(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("ip")] string Ip,
    [property: JsonPropertyName("port")] int Port);

[JsonSerializable(typeof(GameServerStatus))]
[JsonSerializable(typeof(List<ServerListEntry>))]
[JsonSerializable(typeof(Brellin.Server.Hosting.ServerMetrics))]
internal sealed partial class FleetJsonContext : JsonSerializerContext;
