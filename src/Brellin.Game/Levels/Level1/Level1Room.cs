using Brellin.Levels.Kit;

namespace Brellin.Level1;

/// <summary>What level 1's components ask of the room state, read through <see cref="RoomBinding.State"/>.</summary>
public static class Level1Room
{
    public static bool MobileSolved => RoomBinding.State?.level1.mobile.solved ?? false;

    public static bool WelcomeSolved => RoomBinding.State?.level1.welcome.solved ?? false;
}
