using Brellin.State;

namespace Brellin.Server.Game.Levels.Level3;

/// <summary>
/// Level 3's shared puzzle: the game console. The discs, the cryptex and the notebook are each
/// worked out on one device and never reach the server; the console's solve ends the level on both.
/// </summary>
public sealed class Level3Rules : ILevelRules
{
    public int Level => 3;

    public Level3GameBoyRules GameBoy { get; } = new();

    public void Initialise(NetworkGameState state) => GameBoy.Initialise(state.level3.gb);

    public void Handle(LevelCommand command)
    {
        if (GameBoySlice.Button.Is(command.Type))
            GameBoy.Press(command.State.level3.gb, command.Sender, command.Args.Text("button"));
    }
}
