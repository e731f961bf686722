/*
 * Sets up an engine harness, a local player and an empty room state for the level-3 tests, and
 * clears the static hooks again on disposal. State and Sent are created before the constructor
 * body runs, so the components and the test share the same objects.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Testing;
using Brellin.Level3;
using Brellin.State;

namespace Brellin.Game.Tests.Level3;

/// <summary>A bare room state the level-3 components read, and the console keys they would have sent.</summary>
internal sealed class Level3Fixture : IDisposable
{
    public Level3Fixture(Detective local = Detective.VavAzu)
    {
        Harness = Toolkit.Kit.Harness();
        Player = Toolkit.Kit.LocalPlayer(local);
        Brellin.Levels.Kit.RoomBinding.Feed(State);
        Level3Room.SentForTests = Sent;
    }

    public EngineHarness Harness { get; }

    public Player Player { get; }

    public NetworkGameState State { get; } = new();

    public NetworkGameBoy GameBoy => State.level3.gb;

    public List<string> Sent { get; } = [];

    /// <summary>
    /// Unlocks are recognised by their log line, so the wording of that message is part of what the
    /// tests depend on.
    /// </summary>
    public bool Unlocked(string achievement) =>
        Harness.Log.Entries.Any(e => e.Message.Contains("Unlocking achievement", StringComparison.Ordinal) && e.Message.Contains(achievement, StringComparison.Ordinal));

    public int UnlockCount(string achievement) =>
        Harness.Log.Entries.Count(e => e.Message.Contains("Unlocking achievement", StringComparison.Ordinal) && e.Message.Contains(achievement, StringComparison.Ordinal));

    /// <summary>
    /// The room binding, the key recorder and the local player are static and would otherwise carry
    /// over into the next test.
    /// </summary>
    public void Dispose()
    {
        Brellin.Levels.Kit.RoomBinding.Feed(null);
        Level3Room.SentForTests = null;
        Harness.Dispose();
        Player.localPlayer = null;
    }
}
