using Brellin.State;

namespace Brellin.Server.Game.Levels;

/// <summary>Level 2's shared puzzles. No rule changes the state yet: commands are accepted and left as they are.</summary>
public sealed class Level2Rules : ILevelRules
{
    public int Level => 2;

    public void Initialise(NetworkGameState state)
    {
    }

    public void Handle(LevelCommand command)
    {
    }
}
