
using Brellin.State.Contracts;
using Brellin.State;

namespace Brellin.Server.Game;

/// <summary>One checked command for a level's rules: who sent it and what it says. Good for the handler's run only: its arguments read the received payload.</summary>
public readonly record struct LevelCommand(
    string Type,
    CommandArgs Args,
    NetworkGameState State,
    Detective Sender,
    string SenderSessionId,
    IGameRoomActions Room);

/// <summary>What rules may do besides changing the state: send the room's own messages, set timers.</summary>
public interface IGameRoomActions
{
    void Broadcast(string type);

    void After(TimeSpan delay, Action action);

    /// <summary>Tells the sender alone that a well-formed command did not count, and why.</summary>
    void Refuse(string sessionId, string reason)
    {
    }
}

/// <summary>
/// The puzzle rules of one level. The game room has already checked the payload's shape and the
/// sender's seat; rules change <see cref="LevelCommand.State"/> in place, in the room's turn.
/// </summary>
public interface ILevelRules
{
    /// <summary>1 to 5.</summary>
    int Level { get; }

    /// <summary>Called once when the room is created, to lay out the level's starting state.</summary>
    void Initialise(NetworkGameState state);

    void Handle(LevelCommand command);

    /// <summary>A player left the room (for good or until a reconnection): release what they held.</summary>
    void PlayerLeft(NetworkGameState state, string sessionId, IGameRoomActions room)
    {
    }
}
