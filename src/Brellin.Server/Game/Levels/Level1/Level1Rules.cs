using Brellin.State;

namespace Brellin.Server.Game.Levels.Level1;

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
        if (MobileSlice.Press.Is(command.Type))
            Mobile.Press(level1.mobile, command.Sender, command.Args.Text(MobileSlice.Press.Fields[0].Name));
        else if (MobileSlice.ForceSolved.Is(command.Type))
            Mobile.ForceSolved(level1.mobile);
        else if (WelcomeSlice.Move.Is(command.Type))
            Welcome.Move(level1.welcome, level1.mobile, command.Sender, command.Args.Text(WelcomeSlice.Move.Fields[0].Name), command.Room);
        else if (WelcomeSlice.ForceSolved.Is(command.Type))
            Welcome.ForceSolved(level1.welcome, level1.mobile, command.Room);
    }
}
