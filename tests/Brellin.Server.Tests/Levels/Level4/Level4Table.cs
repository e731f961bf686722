/*
 * Lets tests drive the level 4 rules without a room or a network. The press helpers go through
 * Send, which wraps the arguments in a LevelCommand on the table's single state and passes the
 * table itself as the room's actions, so refusals end up in a list the tests can read.
 */
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level4;
using Brellin.State.Contracts;
using Brellin.Server.Shapes;
using Brellin.State;

namespace Brellin.Server.Tests.Level4;

/// <summary>Level 4's rules on a bare state; refusals are kept per sender.</summary>
internal sealed class Level4Table : IGameRoomActions
{
    public Level4Table()
    {
        Rules.Initialise(State);
    }

    public NetworkGameState State { get; } = new();

    public Level4Rules Rules { get; } = new();

    public NetworkTV Tv => State.level4.tv;

    public NetworkAudioToy Toy => State.level4.audioToy;

    public List<(string SessionId, string Reason)> Refusals { get; } = [];

    public void Send(string type, Detective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        // The seat's name doubles as the session id, which is how tests tell who was answered.
        Rules.Handle(new LevelCommand(type, new CommandArgs(values), State, sender, sender.ToString(), this));
    }

    public void Power(Detective sender) => Send(TVSlice.TogglePower.Type, sender);

    public void Key(Detective sender, long key) => Send(TVSlice.Button.Type, sender, ("button", key));

    public void Animal(Detective sender, string animal) => Send(AudioToySlice.Button.Type, sender, ("button", animal));

    void IGameRoomActions.Broadcast(string type)
    {
    }

    /// <summary>
    /// The action is dropped, not queued, so nothing scheduled here ever runs.
    /// </summary>
    void IGameRoomActions.After(TimeSpan delay, Action action)
    {
    }

    void IGameRoomActions.Refuse(string sessionId, string reason) => Refusals.Add((sessionId, reason));
}
