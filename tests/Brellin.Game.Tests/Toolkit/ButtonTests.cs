/*
 * Checks the clickable controls: the tinted button, the sprite button, the overlay button and the
 * toggle. The tests call the pointer handlers directly with the engine's left-button event data,
 * so no hit testing decides which control is reached. Ticks between the calls let components start
 * and feedback play. Order is checked by letting effects and listeners write into one shared list,
 * and pictures by comparing sprite instances.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.UI;

namespace Brellin.Game.Tests.Toolkit;

public sealed class ButtonTests
{
    private static readonly Color Rest = Color.FromHex("#c8963e");
    private static readonly Color Lit = Color.FromHex("#dcae5c");

    /// <summary>A feedback player that writes its name into the log when played.</summary>
    private static FeedbackPlayer Logs(GameObject parent, string name, List<string> log)
    {
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        // The name is added when the effect is played, not when it is set up, so its place in the
        // log shows when it ran relative to the listeners.
        player.AddEffect(new EventEffect(() => log.Add(name)));
        return player;
    }

    [Fact]
    public void A_click_plays_the_exit_effect_and_drops_the_hover_tint_before_its_listeners_run()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var go = new GameObject("Button", isUi: true);
        // Out of the pointer's way: the test sends the pointer events itself.
        var image = go.AddComponent<Image>(i =>
        {
            i.Color = Rest;
            i.RaycastTarget = false;
        });
        var text = go.AddComponent<TextLabel>(t =>
        {
            t.Color = Color.Black;
            t.RaycastTarget = false;
        });
        var log = new List<string>();
        var button = go.AddComponent<BrellinButton>(b =>
        {
            b.image = image;
            b.text = text;
            b.highlightedChangeColor = true;
            b.highlightedColor = Lit;
            b.highlightedChangeTextColor = true;
            b.highlightedTextColor = Color.White;
        });
        button.OnButtonExitFeedback = Logs(go, "exit", log);
        button.OnButtonEnterFeedback = Logs(go, "enter", log);
        // Reads both colours at the moment the listener runs and writes them into the log, so one
        // entry proves that the tint was gone before the click was reported.
        button.OnButtonClick.AddListener(() => log.Add($"click while {(image.Color == Rest && text.Color == Color.Black ? "at rest" : "tinted")}"));
        h.Tick();

        button.OnPointerEnter(pointer);
        Assert.Equal(Lit, image.Color);
        Assert.Equal(Color.White, text.Color);
        // Lets the enter effect write its entry before the click brings the exit effect.
        h.Tick();
        button.OnPointerClick(pointer);
        h.Tick();

        // No OnPointerExit was sent: the exit effect and the lost tint come from the click itself.
        Assert.Equal(["enter", "exit", "click while at rest"], log);
    }

    [Fact]
    public void Press_and_release_play_their_effect_then_raise_their_event_and_an_untinted_button_keeps_its_colours()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var go = new GameObject("Button", isUi: true);
        var image = go.AddComponent<Image>(i => i.Color = Rest);
        var log = new List<string>();
        // No highlight option is set, so entering the button must leave the image's colour alone.
        var button = go.AddComponent<BrellinButton>(b => b.image = image);
        button.OnButtonPressedFeedback = Logs(go, "pressed effect", log);
        button.OnButtonReleasedFeedback = Logs(go, "released effect", log);
        button.OnButtonPressed.AddListener(() => log.Add("pressed"));
        button.OnButtonReleased.AddListener(() => log.Add("released"));
        h.Tick();

        button.OnPointerEnter(pointer);
        button.OnPointerDown(pointer);
        // A tick after each half keeps the press and its effect apart from the release.
        h.Tick();
        button.OnPointerUp(pointer);
        h.Tick();

        Assert.Equal(["pressed effect", "pressed", "released effect", "released"], log);
        // The pointer is still over the button here, so this is not a tint that was put back on
        // leaving.
        Assert.Equal(Rest, image.Color);
    }

    /// <summary>
    /// Builds a button with two full picture sets and returns the sprites by name, so that a test
    /// row can name the picture it expects. The second set is enabled here, but it is shown only
    /// when the local player is Riru.
    /// </summary>
    private static (SpriteButton Button, SpriteRenderer Renderer, Dictionary<string, Sprite> Sprites) SpriteButtonWithSets()
    {
        var sprites = new[] { "normal", "hover", "pressed", "normal2", "hover2", "pressed2" }
            .ToDictionary(n => n, n => Sprite.CreatePlaceholder(n));
        var go = new GameObject("Lever");
        var renderer = go.AddComponent<SpriteRenderer>();
        var button = go.AddComponent<SpriteButton>(b =>
        {
            b.spriteRenderer = renderer;
            b.spriteNormal = sprites["normal"];
            b.spriteHover = sprites["hover"];
            b.spritePressed = sprites["pressed"];
            b.useAlternativeForRiru = true;
            b.spriteNormal2 = sprites["normal2"];
            b.spriteHover2 = sprites["hover2"];
            b.spritePressed2 = sprites["pressed2"];
        });
        return (button, renderer, sprites);
    }

    [Fact]
    public void A_sprite_button_pressed_dragged_off_and_released_shows_pressed_while_off_and_normal_after()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var (button, renderer, sprites) = SpriteButtonWithSets();
        var events = new List<string>();
        button.OnButtonDown.AddListener(() => events.Add("down"));
        button.OnButtonUp.AddListener(() => events.Add("up"));
        // The normal picture is put on by the component itself when it starts; the renderer was
        // given none.
        h.Tick();
        Assert.Same(sprites["normal"], renderer.Sprite);

        button.OnPointerEnter(pointer);
        Assert.Same(sprites["hover"], renderer.Sprite);
        button.OnPointerDown(pointer);
        // Leaving while the button is held must not bring back the normal picture; only the
        // release below does.
        button.OnPointerExit(pointer);
        Assert.Same(sprites["pressed"], renderer.Sprite);
        button.OnPointerUp(pointer);
        Assert.Same(sprites["normal"], renderer.Sprite);

        // Released over the button, it still shows the normal picture, not the hover one.
        button.OnPointerEnter(pointer);
        button.OnPointerDown(pointer);
        button.OnPointerUp(pointer);
        Assert.Same(sprites["normal"], renderer.Sprite);
        // The first release came after the pointer had left and still counts, so each down has its
        // up.
        Assert.Equal(["down", "up", "down", "up"], events);
    }

    [Theory]
    [InlineData(Detective.Riru, true, "normal2", "hover2")]
    [InlineData(Detective.VavAzu, true, "normal", "hover")]
    [InlineData(Detective.Riru, false, "normal", "hover")]
    public void A_sprite_button_shows_the_riru_set_only_on_rirus_device_when_it_has_one(Detective detective, bool alternative, string normal, string hover)
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        Kit.LocalPlayer(detective);
        var (button, renderer, sprites) = SpriteButtonWithSets();
        // Changed before the first tick, so the button starts with the setting of this row.
        button.useAlternativeForRiru = alternative;
        h.Tick();

        Assert.Same(sprites[normal], renderer.Sprite);
        button.OnPointerEnter(pointer);
        Assert.Same(sprites[hover], renderer.Sprite);
    }

    [Fact]
    public void A_change_of_detective_puts_the_new_sets_normal_picture_on_and_a_destroyed_button_stops_listening()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var player = Kit.LocalPlayer(Detective.VavAzu);
        var (button, renderer, sprites) = SpriteButtonWithSets();
        h.Tick();
        // Puts the hover picture on first, so the change of detective has something other than the
        // normal picture to replace.
        button.OnPointerEnter(pointer);

        Kit.SwitchDetective(player, Detective.Riru);
        // The normal picture of the new set appears even though the pointer never left; hover2
        // would need a new enter.
        Assert.Same(sprites["normal2"], renderer.Sprite);

        GameObject.Destroy(button.GameObject);
        // Destruction is completed by the tick, and only after it may the button be expected to
        // have stopped listening.
        h.Tick();
        // An empty renderer serves as the marker: a button still listening would put a sprite back
        // on it.
        renderer.Sprite = null;
        Kit.SwitchDetective(player, Detective.VavAzu);
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void The_overlay_closes_its_close_up_or_opens_its_hints_by_variant()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var zoom = new GameObject("CloseUp").AddComponent<ZoomHandler>();
        h.Tick();
        // Opened before the overlay is clicked, so the hint variant can be seen to leave the
        // close-up open and the close variant to shut it.
        zoom.Show();
        var hintsObject = new GameObject("Hints");
        var hints = hintsObject.AddComponent<Hints>();
        var overlay = new GameObject("Overlay").AddComponent<OverlayButton>(o =>
        {
            o.zoomHandler = zoom;
            o.hints = hints;
        });
        h.Tick();

        overlay.variant = OverlayButton.Variant.Hint;
        overlay.OnPointerClick(pointer);
        Assert.True(zoom.IsShown);
        Assert.True(hints.hintsVisible);

        overlay.variant = OverlayButton.Variant.Close;
        overlay.OnPointerClick(pointer);
        Assert.False(zoom.IsShown);

        // A hint overlay without a panel does nothing.
        overlay.variant = OverlayButton.Variant.Hint;
        overlay.hints = null;
        // There is nothing to assert; the test passes if the click does not throw.
        overlay.OnPointerClick(pointer);
    }

    [Fact]
    public void A_toggle_lights_the_label_of_its_state_and_reports_every_set_even_to_the_same_state()
    {
        using var h = Kit.Harness();
        var pointer = h.Engine.Pointer.GetEventData(PointerButton.Left);
        var on = new GameObject("On").AddComponent<TextLabel>().GameObject.AddComponent<TextColorAnimation>();
        var off = new GameObject("Off").AddComponent<TextLabel>().GameObject.AddComponent<TextColorAnimation>();
        // The starting state is given before the first tick, which lights the matching label.
        var toggle = new GameObject("Switch").AddComponent<Toggle>(t =>
        {
            t.isToggled = true;
            t.onAnimator = on;
            t.offAnimator = off;
        });
        var changes = new List<bool>();
        // Attached before that tick, so the expected list also shows that the starting state is
        // not reported as a change.
        toggle.OnChange.AddListener(changes.Add);
        h.Tick();
        Assert.True(on.toggle);
        Assert.False(off.toggle);

        // The toggle is already on, yet this call must be reported, giving true and then false.
        toggle.SetToggle(true);
        toggle.SetToggle(false);

        Assert.Equal([true, false], changes);
        Assert.False(on.toggle);
        Assert.True(off.toggle);
    }
}
