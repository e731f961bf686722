using Brellin.State;

namespace Brellin.Server.Game.Levels.Level2;

/// <summary>
/// Level 2's shared puzzles: the handheld grid game and the true/false panel, which has power
/// once the game's last board is cleared. A command that does not count is answered to its sender.
/// </summary>
public sealed class Level2Rules : ILevelRules
{
    private NetworkGameState? _state;

    public Level2Rules()
    {
        Asylum.Finished += () =>
        {
            if (_state is not null)
                TrueFalse.PowerOn(_state.level2.trueFalse);
        };
    }

    public int Level => 2;

    public AsylumRules Asylum { get; } = new();

    public TrueFalseRules TrueFalse { get; } = new();

    public void Initialise(NetworkGameState state)
    {
        _state = state;
        Asylum.Initialise(state.level2.asylum);
        TrueFalse.Initialise(state.level2.trueFalse);
    }

    public void Handle(LevelCommand command)
    {
        var level2 = command.State.level2;
        string? refusal = null;
        if (AsylumSlice.Move.Is(command.Type))
            refusal = Asylum.Move(level2.asylum, command.Sender, command.Args.Text(AsylumSlice.Move.Fields[0].Name), command.Room);
        else if (AsylumSlice.Reset.Is(command.Type))
            refusal = Asylum.Reset(level2.asylum);
        else if (TrueFalseSlice.Toggle.Is(command.Type))
            refusal = TrueFalse.Toggle(level2.trueFalse, command.Sender,
                command.Args.Integer(TrueFalseSlice.Toggle.Fields[0].Name), command.Args.Boolean(TrueFalseSlice.Toggle.Fields[1].Name));
        if (refusal is not null)
            command.Room.Refuse(command.SenderSessionId, $"{command.Type}: {refusal}");
    }
}
