using System.Runtime.CompilerServices;
using Brellin.Rooms.Server;

namespace Brellin.Server.Hosting;

/// <summary>
/// Hands a room host's services to its rooms. Room types are built with a parameterless
/// constructor, so a room finds what it needs through its host.
/// </summary>
public static class HostServices
{
    private static readonly ConditionalWeakTable<RoomHost, object> s_services = [];

    public static void Attach<T>(RoomHost host, T services)
        where T : class => s_services.AddOrUpdate(host, services);

    public static T Get<T>(RoomHost host)
        where T : class =>
        s_services.TryGetValue(host, out var services) && services is T typed
            ? typed
            : throw new InvalidOperationException($"the room host has no {typeof(T).Name}");
}
