using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level1;
using Brellin.Level2;
using Brellin.Level3;
using Brellin.Level4;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Levels.Kit;

/// <summary>
/// What every level shows the same way: the controls on its canvases' top layer (the menu and
/// back-to-level-1 buttons, the hint buttons, the drawing toggle, the level's own buttons there)
/// cover none of one another and the partner's notice leaves them free; its hint panels behave as
/// the kit builds them.
/// </summary>
public sealed class LevelLayoutTests
{
    public static TheoryData<string> Levels => [Level1Scene.Name, Level2Scene.Name, Level3Scene.Name, Level4Scene.Name, Level5Scene.Name];

    private static GameHarness Open(string level)
    {
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = Detective.VavAzu;
        RoomBinding.Feed(new NetworkGameState());
        SceneManager.LoadSceneNow(level);
        h.Engine.Tick(3);
        return h;
    }

    /// <summary>What is drawn of a control: its own rectangle and its pictures (a hint button's mark).</summary>
    private static Rect Drawn(GameObject control)
    {
        var rect = Bounds(control.RectTransform!);
        foreach (var picture in control.GetComponentsInChildren<Image>())
        {
            var r = Bounds(picture.GameObject.RectTransform!);
            rect = rect.Encapsulate(r.Min).Encapsulate(r.Max);
        }

        return rect;
    }

    private static Rect Bounds(RectTransform rect)
    {
        var corners = rect.WorldCorners;
        return Rect.FromMinMax(
            new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)),
            new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    // A button straight on a canvas is on screen whatever the player has open.
    private static List<GameObject> TopLayerButtons() =>
        [.. GameObject.FindComponents<IPointerClickHandler>().OfType<Component>()
            .Select(c => c.GameObject)
            .Where(go => go.Transform.Parent is { Parent: null } && go.RectTransform is not null)
            .Distinct()];

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_buttons_of_a_levels_top_layer_cover_each_other_and_the_partners_notice_covers_none_nor_a_close_up_s_close(string level)
    {
        using var h = Open(level);
        try
        {
            var buttons = TopLayerButtons();
            Assert.Contains(buttons, b => b.Name == "MenuButton");
            Assert.Contains(buttons, b => b.Name == "Toggle");
            Assert.Contains(buttons, b => b.Name.EndsWith("HintsButton", StringComparison.Ordinal));
            var overlaps = new List<string>();
            for (var i = 0; i < buttons.Count; i++)
            {
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    if (Drawn(buttons[i]).Overlaps(Drawn(buttons[j])))
                    {
                        overlaps.Add(buttons[i].Name + " / " + buttons[j].Name);
                    }
                }
            }

            // The banner shows over whatever is open, so it must also leave the close-ups' Close buttons clear.
            var banner = GameObject.FindFirstComponent<PartnerWaitNotice>()!.partnerAhead!;
            var closeButtons = GameObject.FindComponents<BrellinButton>(includeInactive: true).Select(b => b.GameObject).Where(go => go.Name == "Close");
            overlaps.AddRange(buttons.Concat(closeButtons).Where(b => Bounds(banner.RectTransform!).Overlaps(Drawn(b))).Select(b => "PartnerAhead / " + b.Transform.Parent?.GameObject.Name + "/" + b.Name));
            Assert.Empty(overlaps);
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_hint_panel_closes_from_its_own_button_and_steps_aside_while_a_close_up_is_open(string level)
    {
        using var h = Open(level);
        try
        {
            var panels = GameObject.FindComponents<Hints>(includeInactive: true);
            Assert.NotEmpty(panels);
            var zoom = GameObject.FindComponents<ZoomHandler>(includeInactive: true).First();
            foreach (var hints in panels)
            {
                var name = hints.GameObject.Name;
                hints.Show();
                h.Engine.Tick(2);
                zoom.Show();
                h.Engine.Tick(2);
                Assert.True(hints.GetComponent<StepAsideForCloseUps>()?.IsAside, name);
                zoom.Hide();
                h.Engine.Tick(2);
                Assert.False(hints.GetComponent<StepAsideForCloseUps>()!.IsAside, name);

                hints.GameObject.Find("CloseButton")!.GetComponent<BrellinButton>()!.Click();
                h.Engine.Tick(2);
                Assert.False(hints.hintsVisible, name);
                Assert.False(hints.GameObject.ActiveSelf, name);
            }
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }
}
