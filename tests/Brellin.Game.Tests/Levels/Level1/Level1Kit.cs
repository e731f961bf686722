using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;
using Brellin.Level1;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Level1;

/// <summary>
/// A bare room state the level-1 components read, changed the way a patch would: fields first,
/// then the record's change notice with the changed fields in order.
/// </summary>
internal sealed class Level1Fixture : IDisposable
{
    public Level1Fixture(Detective local = Detective.VavAzu)
    {
        Harness = Toolkit.Kit.Harness();
        Player = Toolkit.Kit.LocalPlayer(local);
        Brellin.Levels.Kit.RoomBinding.Feed(State);
    }

    public EngineHarness Harness { get; }

    public Player Player { get; }

    public NetworkGameState State { get; } = new();

    public NetworkMobile Mobile => State.level1.mobile;

    public NetworkWelcome Welcome => State.level1.welcome;

    public static Sprite Named(string name) => new(Texture.White, name: name);

    public void Dispose()
    {
        Brellin.Levels.Kit.RoomBinding.Feed(null);
        Harness.Dispose();
        Player.localPlayer = null;
    }


    public static void SetGrid(ArraySchema<string> grid, params string[] cells)
    {
        grid.Clear();
        foreach (var cell in cells)
        {
            grid.Add(cell);
        }
    }

    public static SpriteRenderer Cell(GameObject parent, string name) =>
        new GameObject(name, parent.Transform).AddComponent<SpriteRenderer>();
}
