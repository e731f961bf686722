using Brellin.State;

namespace Brellin.Server.Game.Levels;

/// <summary>Level 1's shared puzzles. No rule changes the state yet: commands are accepted and left as they are.</summary>
public sealed class Level1Rules : ILevelRules
{
    public int Level => 1;

    public void Initialise(NetworkGameState state)
    {
    }

    public void Handle(LevelCommand command)
    {
    }
}
