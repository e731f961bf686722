using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level2;
using Brellin.State;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level2;

/// <summary>
/// Level 2's real server rules on a server-side state, and the client-side copy the components
/// read, kept in step by the room's own patch codec: every <see cref="Sync"/> delivers one patch,
/// with its change notices, as the room client would.
/// </summary>
internal sealed class Level2Wire : IGameRoomActions, IDisposable
{
    private readonly ChangeTracker _tracker;
    private readonly StateDecoder _decoder;
    private readonly List<Action> _timers = [];

    public Level2Wire()
    {
        Rules.Initialise(Server);
        _tracker = new ChangeTracker(Server);
        _decoder = new StateDecoder(Client);
        using var writer = new WireWriter();
        _tracker.WriteFullState(writer);
        _tracker.DiscardChanges();
        _decoder.ApplyFullState(writer.WrittenSpan);
        RoomBinding.Feed(Client);
    }

    public NetworkGameState Server { get; } = new();

    public NetworkGameState Client { get; } = new();

    public Level2Rules Rules { get; } = new();

    public List<string> Refusals { get; } = [];

    /// <summary>Delivers everything the server changed since the last call as one patch.</summary>
    public void Sync()
    {
        using var writer = new WireWriter();
        if (_tracker.WritePatch(writer))
        {
            _decoder.ApplyPatch(writer.WrittenSpan);
        }
    }

    public void Send(string type, ServerDetective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        Rules.Handle(new LevelCommand(type, new Brellin.State.Contracts.CommandArgs(values), Server, sender, sender.ToString(), this));
        Sync();
    }

    public void Move(ServerDetective sender, string dir) => Send(AsylumSlice.Move.Type, sender, ("dir", dir));

    /// <summary>Runs the timers the rules set (a board's clear), then delivers their changes.</summary>
    public void RunTimers()
    {
        var due = _timers.ToList();
        _timers.Clear();
        foreach (var timer in due)
        {
            timer();
        }

        Sync();
    }

    public void Dispose() => RoomBinding.Feed(null);

    void IGameRoomActions.Broadcast(string type)
    {
    }

    void IGameRoomActions.After(TimeSpan delay, Action action) => _timers.Add(action);

    void IGameRoomActions.Refuse(string sessionId, string message) => Refusals.Add(message);
}
