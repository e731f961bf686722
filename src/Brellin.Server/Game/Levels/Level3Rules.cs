using Brellin.State;

namespace Brellin.Server.Game.Levels;

/// <summary>Level 3's shared puzzles. No rule changes the state yet: commands are accepted and left as they are.</summary>
public sealed class Level3Rules : ILevelRules
{
    public int Level => 3;

    public void Initialise(NetworkGameState state)
    {
    }

    public void Handle(LevelCommand command)
    {
    }
}
