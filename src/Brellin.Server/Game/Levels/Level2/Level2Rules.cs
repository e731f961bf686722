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
        var refusal = command.Type switch
        {
            Messages.MoveAsylumDetectiveLevel2Command =>
                Asylum.Move(level2.asylum, command.Sender, command.Args.Text("dir"), command.Room),
            Messages.ResetAsylumLevel2Command => Asylum.Reset(level2.asylum),
            Messages.ToggleTrueFalseLevel2Command =>
                TrueFalse.Toggle(level2.trueFalse, command.Sender, command.Args.Integer("button"), command.Args.Boolean("state")),
            _ => null,
        };
        if (refusal is not null)
            command.Room.Refuse(command.SenderSessionId, $"{command.Type}: {refusal}");
    }
}
