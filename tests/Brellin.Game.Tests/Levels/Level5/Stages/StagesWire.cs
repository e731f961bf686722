using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level5.Stages;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level5;
using Brellin.State;
using Brellin.State.Contracts;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level5.Stages;

/// <summary>
/// The stages' scene fed by level 5's real rules: the server's record and the copy the scene reads
/// are kept in step by the room's own patch codec, so every <see cref="Send"/> reaches the
/// components as the change notices a room client would raise. Timers run only when asked.
/// </summary>
internal sealed class StagesWire : IGameRoomActions, IDisposable
{
    private readonly ChangeTracker _tracker;
    private readonly StateDecoder _decoder;
    private readonly List<Action> _timers = [];

    public StagesWire(Detective local = Detective.VavAzu)
    {
        Harness = new GameHarness();
        Rules.Initialise(Server);
        _tracker = new ChangeTracker(Server);
        _decoder = new StateDecoder(Client);
        using var writer = new WireWriter();
        _tracker.WriteFullState(writer);
        _tracker.DiscardChanges();
        _decoder.ApplyFullState(writer.WrittenSpan);
        SceneManager.LoadSceneNow(BombStagesViews.SceneName);
        Harness.Engine.Tick();
        Player.localPlayer!.detective = local;
        foreach (var v in GameObject.FindComponents<VisibleForDetective>(includeInactive: true))
            v.DetectVisibility();
        RoomBinding.Feed(Client);
        Harness.Engine.Tick();
    }

    public GameHarness Harness { get; }

    public NetworkGameState Server { get; } = new();

    public NetworkGameState Client { get; } = new();

    public NetworkLevel5 Level => Client.level5;

    public Level5Rules Rules { get; } = new();

    public List<string> Refusals { get; } = [];

    public void Send(GameCommand command, ServerDetective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        Rules.Handle(new LevelCommand(command.Type, new CommandArgs(values), Server, sender, sender.ToString(), this));
        Sync();
    }

    /// <summary>Delivers everything the server changed since the last call as one patch.</summary>
    public void Sync()
    {
        using var writer = new WireWriter();
        if (_tracker.WritePatch(writer))
            _decoder.ApplyPatch(writer.WrittenSpan);
    }

    public void RunTimers()
    {
        var due = _timers.ToList();
        _timers.Clear();
        foreach (var timer in due)
            timer();
        Sync();
    }

    /// <summary>Solves the stages in order, as the players would, up to and including stage <paramref name="stages"/> (1 the lock … 4 the gates).</summary>
    public void SolveUpTo(int stages)
    {
        if (stages >= 1)
        {
            Send(BombDigitsSlice.ForceSolved, ServerDetective.VavAzu);
        }

        if (stages >= 2)
        {
            foreach (var (direction, times) in new[] { ("right", 5), ("down", 2), ("left", 4), ("up", 1) })
            {
                for (var t = 0; t < times; t++)
                    Send(PuckBoardSlice.Move, ServerDetective.Riru, ("direction", direction));
            }
        }

        if (stages >= 3)
        {
            foreach (var (valve, turns) in new[] { (0L, 2), (1L, 2), (2L, 3), (3L, 1) })
            {
                for (var t = 0; t < turns; t++)
                    Send(BombCornersSlice.ToggleValve, ServerDetective.VavAzu, ("valve", valve));
            }
        }

        if (stages >= 4)
            Send(GateSlice.ForcePatternSolved, ServerDetective.VavAzu);
    }

    public T Find<T>(string path)
        where T : Component =>
        (GameObject.FindObject("Canvas/BombCloseUp/Panel/BombStages/" + path) ?? throw new InvalidOperationException("no active " + path)).GetComponent<T>()
        ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    public bool Shows(string path) => GameObject.FindObject("Canvas/BombCloseUp/Panel/BombStages/" + path) is not null;

    public void Dispose()
    {
        RoomBinding.Feed(null);
        Harness.Dispose();
    }

    void IGameRoomActions.Broadcast(string type)
    {
    }

    void IGameRoomActions.After(TimeSpan delay, Action action) => _timers.Add(action);

    void IGameRoomActions.Refuse(string sessionId, string message) => Refusals.Add(message);
}
