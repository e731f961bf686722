using System.Collections.Frozen;

namespace Brellin.Rooms.Server;

/// <summary>
/// A table of message handlers built once for a room type and shared by all its rooms (see
/// <see cref="RoomBase"/>'s <c>UseMessageHandlers</c>), so a room holds no handler of its own.
/// A handler reaches its room through <see cref="ClientSession.Room"/>. It is lent its payload for its
/// run only (until its task completes), decoded into a buffer the host reuses: it copies what it keeps.
/// </summary>
public sealed class MessageHandlers
{
    private readonly FrozenDictionary<string, Func<ClientSession, Payload, Task>> _handlers;

    private MessageHandlers(FrozenDictionary<string, Func<ClientSession, Payload, Task>> handlers)
    {
        _handlers = handlers;
    }

    public static MessageHandlers Create(IEnumerable<KeyValuePair<string, Action<ClientSession, Payload>>> handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        return new(handlers.ToFrozenDictionary(h => h.Key, h => Wrap(h.Value), StringComparer.Ordinal));
    }

    public static MessageHandlers Create(IEnumerable<KeyValuePair<string, Func<ClientSession, Payload, Task>>> handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        return new(handlers.ToFrozenDictionary(h => h.Key, h => h.Value, StringComparer.Ordinal));
    }

    public IEnumerable<string> Types => _handlers.Keys;

    internal Func<ClientSession, Payload, Task>? Find(string type) => _handlers.GetValueOrDefault(type);

    internal static Func<ClientSession, Payload, Task> Wrap(Action<ClientSession, Payload> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return (c, p) =>
        {
            handler(c, p);
            return Task.CompletedTask;
        };
    }
}
