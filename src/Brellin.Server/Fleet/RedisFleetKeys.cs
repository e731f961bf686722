using Brellin.Server.Backend;

namespace Brellin.Server.Fleet;

/// <summary>
/// Where the shared fleet lives in Redis. The set "servers" lists the ids; each server has a hash
/// "server:{id}" (name, ip, port, capacity, rooms, instance) and a set "rooms:{id}" of its room ids,
/// both expiring when the server stops reporting; "holds:{id}" is a sorted set of lobby codes
/// allocated to it whose room it has not reported yet, scored by when the hold lapses; "hold:{code}"
/// names the server a lobby was given last.
/// </summary>
internal static class RedisFleetKeys
{
    public static string Servers(RedisBackend backend) => backend.Key("servers");

    public static string Server(RedisBackend backend, int id) => backend.Key("server:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string Rooms(RedisBackend backend, int id) => backend.Key("rooms:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string Holds(RedisBackend backend, int id) => backend.Key("holds:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string NextId(RedisBackend backend) => backend.Key("nextid");
}
