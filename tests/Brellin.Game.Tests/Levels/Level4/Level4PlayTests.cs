using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Levels.Kit;
using Brellin.Network;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Level4;

/// <summary>
/// The radio room against the real game server: this device plays Riru through the scene's
/// controls, a bare room client plays VavAzu.
/// </summary>
public sealed class Level4PlayTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    private const string Remote = "Canvas/RemoteCloseUp/Panel/Remote";
    private const string Notice = "Canvas/RemoteCloseUp/Panel/Refused";

    private static NetworkGameState State => NetworkManager.Room!.State;

    private static void Click(string path) =>
        (GameObject.FindObject(path) ?? throw new InvalidOperationException("no active " + path)).GetComponent<BrellinButton>()!.Click();

    private static string? Shown() => GameObject.FindObject(Notice)?.GetComponent<TextLabel>()?.Text;

    private static string Text(string key) => Brellin.Localization.LocalizationManager.TranslateFrom(Brellin.Level4.Level4Content.Table, key);

    [Fact]
    public void A_remote_press_the_server_does_not_count_is_told_on_this_device_with_its_reason()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var code = GameServerFixture.NewCode();
        h.Await(NetworkManager.Instance!.CreateRoom(server.Endpoint, code, Detective.Riru), "the room");
        var partner = h.Await(Partner.JoinAsync(server.Endpoint, code, Detective.VavAzu), "the partner");
        h.RunUntil(() => State.players.Count == 2, "both players in the room");
        Player.localPlayer!.MoveToLevel(LoadableLevel.Level4);
        h.RunUntil(() => SceneManager.ActiveScene.Name == Level4Scene.Name, "the radio room");
        h.Await(Partner.ReportLevel(partner, Level4Scene.Name), "the partner's report");
        h.RunUntil(() => GameObject.FindFirstComponent<LevelSwitcher>()!.IsLevelVisible, "the cover to lift");
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "RemoteCloseUp").Show();
        h.RunUntil(() => GameObject.FindObject(Remote) is not null, "the remote close-up");
        var notice = GameObject.FindFirstComponent<RefusalNotice>()!;
        Assert.Null(Shown());

        // A digit on the dark set.
        Click(Remote + "/Key3");
        h.RunUntil(() => Shown() is not null, "the refusal");
        Assert.Equal(Text(Level4Scene.RemoteDarkKey), Shown());
        h.Engine.TickSeconds(RefusalNotice.Seconds + 0.5);
        h.Engine.Tick();
        Assert.Null(Shown());

        // On, and then off with a digit right after it: this device still shows the set on when
        // it sends the digit, but the server has switched it off first, and says so.
        Click(Remote + "/Power");
        h.RunUntil(() => State.level4.tv.power, "the set on");
        Click(Remote + "/Power");
        Click(Remote + "/Key3");
        Assert.True(State.level4.tv.power);
        h.RunUntil(() => Shown() is not null, "the refusal");
        Assert.Equal(Text(Level4Scene.RemoteDarkKey), Shown());
        Assert.False(State.level4.tv.power);
        h.Engine.TickSeconds(RefusalNotice.Seconds + 0.5);
        h.Engine.Tick();

        // The partner's own refused press is answered to the partner, not here.
        h.Await(partner.Send(TVSlice.Button.Type, new Dictionary<string, object?> { ["button"] = 4L }), "the partner's press");
        h.Settle(500);
        Assert.Null(Shown());
        Assert.Null(notice.ShownKey);
        h.Await(partner.LeaveAsync(), "the partner's leave");
    }
}
