namespace Brellin.Network;

#pragma warning disable IDE1006

/// <summary>A selectable game server as the lobby lists it.</summary>
public sealed record AvailableServer(int id, string name, string ip, int port);

/// <summary>How <see cref="MatchmakerManager.CreateOrJoinLobby"/> reaches a lobby.</summary>
public enum MatchmakerOperation
{
    Join = 0,
    Create = 1,
}

/// <summary>The lobby's allocation does not name a ready game server.</summary>
public sealed class NotAllocatedException : Exception
{
    public NotAllocatedException()
        : base("Allocation is not allocated")
    {
    }

    public NotAllocatedException(string message)
        : base(message)
    {
    }

    public NotAllocatedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
