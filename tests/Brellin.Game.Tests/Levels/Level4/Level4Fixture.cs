using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Testing;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Game.Tests.Level4;

/// <summary>A headless engine and a bare room state that level 4's components read as if joined.</summary>
internal sealed class Level4Fixture : IDisposable
{
    public Level4Fixture(Detective local = Detective.VavAzu)
    {
        Harness = Toolkit.Kit.Harness();
        Player = Toolkit.Kit.LocalPlayer(local);
        RoomBinding.Feed(State);
        Root = new GameObject("Root");
    }

    public EngineHarness Harness { get; }

    public Player Player { get; }

    public GameObject Root { get; }

    public NetworkGameState State { get; } = new();

    public NetworkTV Tv => State.level4.tv;

    public NetworkAudioToy Toy => State.level4.audioToy;

    public void Dispose()
    {
        RoomBinding.Feed(null);
        Harness.Dispose();
        Player.localPlayer = null;
    }


    /// <summary>A feedback player that records its plays under a name in a shared log.</summary>
    public FeedbackPlayer Logged(List<string> log, string name, float seconds = 0f)
    {
        var player = new GameObject(name, Root.Transform).AddComponent<FeedbackPlayer>();
        var effect = new EventEffect();
        effect.Raised += () => log.Add(name);
        player.AddEffect(effect);
        if (seconds > 0f)
        {
            player.AddEffect(new WaitEffect(seconds));
        }

        return player;
    }
}
