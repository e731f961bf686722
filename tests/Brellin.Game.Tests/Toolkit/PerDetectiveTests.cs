/*
 * Checks the components that change visibility or sprites according to the local player's
 * detective, and those that do so according to the platform. Detective tests create a player, add
 * a component, and tick once so that it starts and finds that player. Kit.SwitchDetective then
 * changes the value, and the assertions follow without another tick, so the components have to
 * react within that call. Platform tests instead choose the services when the harness is built and
 * check the result after one tick.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Game.Tests.Toolkit;

public sealed class PerDetectiveTests
{
    [Fact]
    public void A_hidden_object_appears_when_the_detective_changes_to_its_own_and_hides_again()
    {
        using var h = Kit.Harness();
        var player = Kit.LocalPlayer(Detective.VavAzu);
        var clue = new GameObject("Clue");
        // The detective is assigned after the component is added but before the first tick, so the
        // component must not act on it until it starts.
        clue.AddComponent<VisibleForDetective>().visibleFor = Detective.Riru;
        h.Tick();
        Assert.False(clue.ActiveSelf);

        // The clue is inactive at this point and still has to react, so its subscription must
        // outlive deactivation; dropping it on disable would leave the clue hidden for good.
        Kit.SwitchDetective(player, Detective.Riru);
        Assert.True(clue.ActiveSelf);

        Kit.SwitchDetective(player, Detective.VavAzu);
        Assert.False(clue.ActiveSelf);
    }

    [Fact]
    public void Without_a_local_player_objects_stay_as_authored_and_each_component_logs_once()
    {
        using var h = Kit.Harness();
        var a = new GameObject("A");
        a.AddComponent<VisibleForDetective>().visibleFor = Detective.Riru;
        var b = new GameObject("B");
        b.AddComponent<VisibleForDetective>().visibleFor = Detective.VavAzu;
        var c = new GameObject("C");
        c.AddComponent<SpriteRenderer>();
        c.AddComponent<SpriteForDetective>();
        // Three ticks show that the error is logged once per component and not per frame: two
        // visibility components give two errors, and the sprite component gives one.
        h.Tick(3);

        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.Equal(2, h.Log.Count(LogLevel.Error, "Local player not found, skipping visibility handler"));
        Assert.Equal(1, h.Log.Count(LogLevel.Error, "Local player not found, skipping sprite for detective handler"));

        // These components found no player, so their teardown has to cope with having nothing to
        // unsubscribe from.
        GameObject.Destroy(a);
        GameObject.Destroy(c);
        h.Tick();
        Assert.True(a.IsDestroyed);
    }

    [Theory]
    [InlineData(Detective.Riru, "riru")]
    [InlineData(Detective.VavAzu, "vavazu")]
    [InlineData((Detective)7, "authored")]
    public void The_sprite_follows_the_detective_and_an_unknown_value_keeps_the_authored_one(Detective detective, string expected)
    {
        using var h = Kit.Harness();
        var player = Kit.LocalPlayer(Detective.Riru);
        var go = new GameObject("Poster");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.CreatePlaceholder("authored");
        var swap = go.AddComponent<SpriteForDetective>();
        swap.spriteForRiru = Sprite.CreatePlaceholder("riru");
        swap.spriteForVavAzu = Sprite.CreatePlaceholder("vavazu");
        h.Tick();
        // Moves away from the starting detective and puts the authored sprite back by hand, so a
        // sprite left from start-up cannot satisfy the assertion. In the VavAzu row the next
        // switch repeats the current value, and the sprite must still be applied.
        Kit.SwitchDetective(player, Detective.VavAzu);
        renderer.Sprite = Sprite.CreatePlaceholder("authored");

        Kit.SwitchDetective(player, detective);

        Assert.Equal(expected, renderer.Sprite!.Name);
    }

    [Fact]
    public void Destroyed_components_stop_following_the_player()
    {
        using var h = Kit.Harness();
        var player = Kit.LocalPlayer(Detective.Riru);
        var clue = new GameObject("Clue");
        clue.AddComponent<VisibleForDetective>().visibleFor = Detective.Riru;
        h.Tick();
        GameObject.Destroy(clue);
        // Lets the destruction finish before the detective changes.
        h.Tick();

        // A handler left behind would touch the destroyed object here.
        Kit.SwitchDetective(player, Detective.VavAzu);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Naming the interface again lets this class replace IsMobile for callers that go through
    /// IPlatformServices, while the rest is inherited from the headless services.
    /// </summary>
    private sealed class MobilePlatform : HeadlessPlatformServices, IPlatformServices
    {
        bool IPlatformServices.IsMobile => true;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_mobile_the_listed_objects_switch_once_and_on_desktop_nothing_changes(bool mobile, bool expectSwitched)
    {
        using var h = mobile ? new EngineHarness(o => o.Platform = new MobilePlatform()) : new EngineHarness();
        var shown = new GameObject("Shown");
        // One object starts inactive and the other active, so a switch in either direction shows
        // up.
        shown.SetActive(false);
        var hidden = new GameObject("Hidden");
        var holder = new GameObject("Holder");
        holder.AddComponent<VisibilityOnMobile>(v =>
        {
            v.visibleOnMobile = true;
            // The null entry checks that a gap in the list is skipped and the real entry still
            // handled.
            v.gameObjectsToChangeVisibility = [shown, null];
        });
        holder.AddComponent<VisibilityOnMobile>(v =>
        {
            v.visibleOnMobile = false;
            v.gameObjectsToChangeVisibility = [hidden];
        });
        // A component with nothing configured must get through start-up as well.
        holder.AddComponent<VisibilityOnMobile>();
        h.Tick();

        Assert.Equal(expectSwitched, shown.ActiveSelf);
        Assert.Equal(!expectSwitched, hidden.ActiveSelf);
    }

    [Fact]
    public void A_desktop_build_keeps_the_authored_image()
    {
        using var h = Kit.Harness();
        var go = new GameObject("Badge", isUi: true);
        var image = go.AddComponent<Image>();
        var authored = Sprite.CreatePlaceholder("authored");
        image.Sprite = authored;
        // Both overrides are enabled with sprites supplied, so the authored image can survive
        // solely because the platform is neither Android nor iOS.
        go.AddComponent<Brellin.UI.OverrideImageForPlatform>(o =>
        {
            o.image = image;
            o.overrideAndroid = true;
            o.androidSprite = Sprite.CreatePlaceholder("android");
            o.overrideIOS = true;
            o.iosSprite = Sprite.CreatePlaceholder("ios");
        });
        h.Tick();

        Assert.Same(authored, image.Sprite);
    }
}
