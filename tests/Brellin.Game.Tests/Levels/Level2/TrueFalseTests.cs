/*
 * Checks the true/false lamp panel and its toggle buttons against a server-side wire for level 2.
 * PowerAndAnswer powers the panel through the server rules and then sends one detective's four
 * switch states as toggle messages, so the controller under test reacts to room state and not to
 * direct calls. Lit reads the resulting lamps back from the object tree. The wire also supplies
 * the room: the button test flips once before creating it and again afterwards to show the
 * difference.
 */
using Brellin.State;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level2.TrueFalse;
using Brellin.Levels.Kit;
using Brellin.Server.Game.Levels.Level2;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level2;

public sealed class TrueFalseTests
{
    /// <summary>
    /// Lamps start inactive, so a lit one in a result was switched on after the row was built.
    /// </summary>
    private static GameObject Row(string name, int lamps)
    {
        var row = new GameObject(name);
        for (var i = 0; i < lamps; i++)
        {
            new GameObject("Lamp" + i, row.Transform).SetActive(false);
        }

        return row;
    }

    private static bool[] Lit(GameObject row) => [.. Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.Transform.GetChild(i).GameObject.ActiveSelf)];

    /// <summary>
    /// The enum value picks a block of four switches: Riru has value 1, so first is 4 and the loop
    /// sends switches 4 to 7. That is why lamps 4 to 7 light first in the row test.
    /// </summary>
    private static void PowerAndAnswer(Level2Wire wire, ServerDetective who)
    {
        wire.Rules.TrueFalse.PowerOn(wire.Server.level2.trueFalse);
        var first = (int)who * 4;
        for (var i = first; i < first + 4; i++)
        {
            wire.Send(TrueFalseSlice.Toggle.Type, who, ("button", (long)i), ("state", TrueFalseRules.Answer[i]));
        }
    }

    [Fact]
    public void Every_row_follows_the_lamps_and_a_short_row_shows_what_it_has()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var full = Row("Full", 8);
        var longer = Row("Longer", 10);
        var shorter = Row("Short", 5);
        // Lamp 9 lies past the eight switches and is lit by hand. It must stay lit, which shows
        // that the panel leaves surplus lamps as they are.
        longer.Transform.GetChild(9).GameObject.SetActive(true);
        var panel = new GameObject("Panel").AddComponent<TrueFalseController>(c => c.indicatorsParents = [full, longer, shorter]);
        h.Tick();

        PowerAndAnswer(wire, ServerDetective.Riru);

        Assert.Equal([false, false, false, false, true, true, true, true], Lit(full));
        Assert.Equal([false, false, false, false, true, true, true, true, false, true], Lit(longer));
        Assert.Equal([false, false, false, false, true], Lit(shorter));
        Assert.False(panel.IsSolved);

        // Half of the answers are already in, so this counter sees the moment the second
        // detective's four complete the panel.
        var solved = 0;
        panel.Solved += () => solved++;
        PowerAndAnswer(wire, ServerDetective.VavAzu);
        Assert.True(panel.IsSolved);
        Assert.Equal(1, solved);
    }

    [Fact]
    public void A_switch_flips_and_shows_its_position_only_inside_a_room_and_not_once_the_panel_is_solved()
    {
        using var h = Kit.Harness();
        var on = new Sprite(Texture.White, name: "on");
        var off = new Sprite(Texture.White, name: "off");
        var go = new GameObject("Switch0");
        var renderer = go.AddComponent<SpriteRenderer>();
        var (turnOn, ons) = Kit.CountingFeedback(go, "On");
        var (turnOff, offs) = Kit.CountingFeedback(go, "Off");
        var controller = new GameObject("Panel").AddComponent<TrueFalseController>();
        var button = go.AddComponent<ToggleButton>(b =>
        {
            b.spriteRenderer = renderer;
            b.spriteOn = on;
            b.spriteOff = off;
            b.onTurnOnFeedback = turnOn;
            b.onTurnOffFeedback = turnOff;
            b._trueFalseController = controller;
        });
        h.Tick();
        Assert.Equal("off", renderer.Sprite!.Name);

        // No room: the server would never hear of the flip.
        button.Flip();
        Assert.False(button.isToggled);

        using var wire = new Level2Wire();
        button.Flip();
        Assert.True(button.isToggled);
        Assert.Equal("on", renderer.Sprite!.Name);
        button.Flip();
        Assert.Equal(("off", 1, 1), (renderer.Sprite!.Name, ons(), offs()));

        // The button was left off, so a flip that got through after the solve would show as
        // isToggled being true. The last assertion rules out a missing room as the reason for the
        // refusal.
        PowerAndAnswer(wire, ServerDetective.VavAzu);
        PowerAndAnswer(wire, ServerDetective.Riru);
        Assert.True(controller.IsSolved);
        button.Flip();
        Assert.False(button.isToggled);
        Assert.True(RoomBinding.IsInRoom);
    }
}
