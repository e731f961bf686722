namespace Brellin.Rooms.Server;

/// <summary>A room type registered under a name, with its per-type settings.</summary>
public sealed class RoomDefinition
{
    private readonly Func<RoomBase> _factory;

    internal RoomDefinition(string name, Func<RoomBase> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Seats per room (a room may change its own).</summary>
    public int MaxClients { get; set; } = 64;

    /// <summary>How long a dropped seat is kept (a room may change its own).</summary>
    public TimeSpan ReconnectionWindow { get; set; } = TimeSpan.FromSeconds(60);

    public RoomDefinition WithMaxClients(int maxClients)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxClients, 1);
        MaxClients = maxClients;
        return this;
    }

    public RoomDefinition WithReconnectionWindow(TimeSpan window)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(window, TimeSpan.Zero);
        ReconnectionWindow = window;
        return this;
    }

    internal RoomBase Create() => _factory();
}
