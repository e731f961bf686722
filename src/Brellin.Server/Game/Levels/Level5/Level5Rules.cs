/*
 * Routes each level command to the rules of one bomb stage and sends any refusal text back through
 * the room. Progress lives in the networked `level5` record, while stage objects also keep private
 * data such as gate holders and timer generations, so this instance must stay with the state it
 * initialised. Stage order is not checked here: methods that need an earlier stage's `solved` flag
 * receive the whole level record.
 */
using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// Level 5's shared puzzles, the bomb's stages in order: the digit lock, the puck board, the valves,
/// the gates and the disarm button. A command that does not count is answered to its sender alone.
/// </summary>
public sealed class Level5Rules : ILevelRules
{
    public int Level => 5;

    public Level5DigitsRules Digits { get; } = new();

    public Level5PuckBoardRules PuckBoard { get; } = new();

    public Level5ValvesRules Valves { get; } = new();

    public Level5GatesRules Gates { get; } = new();

    public Level5DisarmRules Disarm { get; } = new();

    public void Initialise(NetworkGameState state)
    {
        var level = state.level5;
        Digits.Initialise(level.digits);
        PuckBoard.Initialise(level.puckBoard);
        Valves.Initialise(level.bombCorners);
        Gates.Initialise(level.gates);
        Disarm.Initialise(level.disarm);
    }

    /// <summary>
    /// At most one branch runs, and a type that matches none is dropped without an answer. The
    /// force commands leave `refused` null, so they are never answered, even when their stage is
    /// already solved.
    /// </summary>
    public void Handle(LevelCommand command)
    {
        var level = command.State.level5;
        var type = command.Type;
        var args = command.Args;
        string? refused = null;
        if (BombDigitsSlice.Press.Is(type))
            refused = Digits.Press(level.digits, args.Integer("button"));
        else if (BombDigitsSlice.Validate.Is(type))
            refused = Digits.Validate(level.digits, args.Boolean("pressed"), command.Room);
        else if (PuckBoardSlice.Move.Is(type))
            refused = PuckBoard.Move(level, command.Sender, args.Text("direction"));
        else if (BombCornersSlice.ToggleValve.Is(type))
            refused = Valves.Toggle(level, args.Integer("valve"));
        else if (GateSlice.ToggleGate.Is(type))
            refused = Gates.Hold(level, command.SenderSessionId, args.Integer("button"), args.Boolean("pressed"));
        else if (GateSlice.TogglePattern.Is(type))
            refused = Gates.Pattern(level, command.Sender, command.SenderSessionId, args.Integer("button"));
        else if (DisarmSlice.Press.Is(type))
            refused = Disarm.Press(level, command.Sender, args.Boolean("pressed"), command.Room);
        else if (BombDigitsSlice.ForceSolved.Is(type))
            Digits.Force(level.digits);
        else if (PuckBoardSlice.ForceSolved.Is(type))
            PuckBoard.Force(level.puckBoard);
        else if (BombCornersSlice.ForceSolved.Is(type))
            Valves.Force(level.bombCorners);
        else if (GateSlice.ForcePatternSolved.Is(type))
            Gates.Force(level.gates);
        else if (DisarmSlice.ForceDisarm.Is(type))
            Disarm.Force(level.disarm);
        if (refused is not null)
            command.Room.Refuse(command.SenderSessionId, type + ": " + refused);
    }

    /// <summary>
    /// Gate holds are keyed by session and need no player entry. The disarm hold is keyed by
    /// detective, so the leaver must still be in `state.players` when this runs, with a character
    /// that parses; otherwise that hold stays as it was. If VavAzu leaves while both hold the
    /// button, `buttonPressed1` turns false and the pending hold timer no longer counts.
    /// </summary>
    public void PlayerLeft(NetworkGameState state, string sessionId, IGameRoomActions room)
    {
        Gates.Release(state.level5.gates, sessionId);
        if (state.players.TryGetValue(sessionId, out var player) && Detectives.TryParse(player.character, out var leaver))
            Disarm.Release(state.level5.disarm, leaver, room);
    }
}
