/*
 * Drives ModalManager through its static calls and inspects the modals that end up in the scene.
 * The usual order is to create a harness, add a manager, tick so that it starts, raise modals, and
 * tick again before looking. AlertInNextScene is tested the other way round, with the request made
 * before a manager exists. The current manager is held in the static ModalManager.instance, which
 * the last test follows through a duplicate and a scene change.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

public sealed class ModalManagerTests
{
    [Fact]
    public void Two_loading_calls_leave_one_panel_showing_the_second_message()
    {
        using var h = new GameHarness();
        TestScenes.AddModalManager();
        h.Engine.Tick();

        ModalManager.Loading("UI_MSG_CONNECTING");
        ModalManager.Loading("UI_MSG_JOINING_GAME");
        h.Engine.Tick();

        var modal = Assert.Single(TestScenes.Modals());
        Assert.Equal("UI_MSG_JOINING_GAME", modal.Key);
        Assert.Equal(LocalizationManager.Translate("UI_MSG_JOINING_GAME"), modal.GetComponentInChildren<TextLabel>()!.Text);
        // The comparison above would also pass with an empty translation; this rules that out for
        // the modal's own text.
        Assert.NotEqual(string.Empty, modal.Text);
    }

    [Fact]
    public void An_alert_for_the_next_scene_shows_once_its_modal_manager_starts()
    {
        using var h = new GameHarness();
        ModalManager.AlertInNextScene("UI_MSG_RECONNECTION_FAILED");
        h.Engine.Tick();
        // Without a manager the request must stay pending and create nothing, even though a frame
        // has passed.
        Assert.Empty(TestScenes.Modals());

        TestScenes.AddModalManager();
        h.Engine.Tick();
        h.Engine.Tick();

        var alert = Assert.Single(TestScenes.Modals());
        Assert.Equal("UI_MSG_RECONNECTION_FAILED", alert.Key);
        Assert.True(alert.IsAlert);
    }

    [Fact]
    public void An_alert_closes_the_loading_panel_and_alerts_stack()
    {
        using var h = new GameHarness();
        TestScenes.AddModalManager();
        h.Engine.Tick();

        ModalManager.Loading("UI_MSG_CONNECTING");
        ModalManager.Alert("UI_MSG_HOST_LEFT");
        ModalManager.Alert("UI_MSG_UNKNOWN_ERROR");
        h.Engine.Tick();

        // The keys are sorted before comparing, so the test does not depend on the order in which
        // the modals are found.
        Assert.Equal(["UI_MSG_HOST_LEFT", "UI_MSG_UNKNOWN_ERROR"], TestScenes.Modals().Select(m => m.Key).Order());
        Assert.All(TestScenes.Modals(), m => Assert.True(m.IsAlert));
        Assert.Null(ModalManager.instance!.openLoading);
    }

    [Fact]
    public void The_alert_runs_its_callback_once_before_it_disappears()
    {
        using var h = new GameHarness();
        TestScenes.AddModalManager();
        h.Engine.Tick();
        var calls = new List<bool>();
        // The callback records whether the alert can still be found. The list [true] therefore
        // proves two things: one entry means it ran once, and true means the alert was still
        // there.
        ModalManager.Alert("UI_MSG_OTHER_PLAYER_LEFT", () => calls.Add(GameObject.FindObject("Alert") != null));
        h.Engine.Tick();
        var alert = GameObject.FindObject("Alert")!.GetComponent<AlertHandler>()!;

        // A double click in one frame.
        alert.OnButtonClick();
        alert.OnButtonClick();
        h.Engine.Tick();

        Assert.Equal([true], calls);
        Assert.Null(GameObject.FindObject("Alert"));
    }

    [Fact]
    public void Clicking_the_confirm_button_closes_an_alert_without_a_callback()
    {
        using var h = new GameHarness();
        TestScenes.AddModalManager();
        h.Engine.Tick();
        ModalManager.Alert("UI_MSG_UNKNOWN_ERROR", null, "unused");
        h.Engine.Tick();

        var button = GameObject.FindObject("Alert/Panel/ConfirmButton")!;
        // The click goes in at the button's screen position instead of calling the handler, so hit
        // testing is covered too. The modal must be gone without another explicit tick.
        h.Engine.ClickAt(button.Transform.Position);

        Assert.Empty(TestScenes.Modals());
    }

    [Fact]
    public void A_second_manager_in_the_scene_destroys_itself_and_the_next_scene_s_manager_takes_over()
    {
        using var h = new GameHarness();
        var first = TestScenes.AddModalManager();
        var second = TestScenes.AddModalManager();
        h.Engine.Tick();

        Assert.Same(first, ModalManager.instance);
        Assert.True(second.IsDestroyed);

        Engine.Scenes.SceneManager.LoadSceneNow("Level1");
        h.Engine.Tick();
        // The test adds no manager after the load, so the new instance has to come with Level1
        // itself.
        Assert.NotSame(first, ModalManager.instance);
        Assert.False(ModalManager.instance!.IsDestroyed);
        ModalManager.Alert("UI_MSG_UNKNOWN_ERROR");
        h.Engine.Tick();
        Assert.Single(TestScenes.Modals());
    }
}
