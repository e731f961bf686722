using Brellin.State;

namespace Brellin.Server.Game.Levels;

/// <summary>
/// Level 1's shared puzzles: the hanging phone and the welcome sign. The sign only wakes once
/// the phone is solved, so the level's lock is reached only through both.
/// </summary>
public sealed class Level1Rules(Random random, TimeProvider clock) : ILevelRules
{
    public Level1Rules()
        : this(new Random(), TimeProvider.System)
    {
    }

    public int Level => 1;

    public Level1MobileRules Mobile { get; } = new(random);

    public Level1WelcomeRules Welcome { get; } = new(clock);

    public void Initialise(NetworkGameState state)
    {
        Mobile.Initialise(state.level1.mobile);
        Welcome.Initialise(state.level1.welcome);
    }

    public void Handle(LevelCommand command)
    {
        var level1 = command.State.level1;
        switch (command.Type)
        {
            case Messages.MobileButtonPressedLevel1Command:
                Mobile.Press(level1.mobile, command.Sender, command.Args.Text("button"));
                break;
            case Messages.ForceMobileSolvedLevel1Command:
                Mobile.ForceSolved(level1.mobile);
                break;
            case Messages.WelcomeMoveLetterLevel1Command:
                Welcome.Move(level1.welcome, level1.mobile, command.Sender, command.Args.Text("direction"), command.Room);
                break;
            case Messages.WelcomeSolvedLevel1Command:
                Welcome.ForceSolved(level1.welcome, level1.mobile, command.Room);
                break;
        }
    }
}
