namespace Brellin.Network;

#pragma warning disable IDE1006

/// <summary>A selectable game server as the lobby lists it.</summary>
public sealed record AvailableServer(int id, string name, string ip, int port);
