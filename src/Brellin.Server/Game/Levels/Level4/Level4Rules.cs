using Brellin.State;

namespace Brellin.Server.Game.Levels.Level4;

/// <summary>
/// Level 4's shared puzzles: the TV and the audio toy, both worked from Riru's side and watched
/// from VavAzu's. A press that does not count is answered to its sender alone.
/// </summary>
public sealed class Level4Rules : ILevelRules
{
    public int Level => 4;

    public Level4TvRules Tv { get; } = new();

    public Level4AudioToyRules AudioToy { get; } = new();

    public void Initialise(NetworkGameState state)
    {
        Tv.Initialise(state.level4.tv);
        AudioToy.Initialise(state.level4.audioToy);
    }

    public void Handle(LevelCommand command)
    {
        var level4 = command.State.level4;
        string? refusal = null;
        if (TVSlice.TogglePower.Is(command.Type))
            refusal = Tv.TogglePower(level4.tv, command.Sender);
        else if (TVSlice.Button.Is(command.Type))
            refusal = Tv.PressKey(level4.tv, command.Sender, command.Args.Integer("button"));
        else if (AudioToySlice.Button.Is(command.Type))
            refusal = AudioToy.Press(level4.audioToy, command.Sender, command.Args.Text("button"));
        if (refusal is not null)
            command.Room.Refuse(command.SenderSessionId, command.Type + ": " + refusal);
    }
}
