/*
 * Checks keyboard state, text entry and scrolling by feeding events to the harness's input source
 * and then ticking, since queued events take effect only when a frame runs. Results are read from
 * the static Keyboard state, the focused field's text or a handler's total. xUnit builds a new
 * instance per test, so each one gets its own harness, and Dispose shuts it down before the next
 * test in the class starts.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class KeyboardAndTextTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Key_down_is_an_edge_for_one_frame_while_held_lasts()
    {
        _h.Input.KeyDown(Key.Space);
        _h.Tick();
        Assert.True(Keyboard.WasPressed(Key.Space));
        Assert.True(Keyboard.IsHeld(Key.Space));

        // No new event arrives in this frame, so the press edge is gone while the held state
        // persists until the key goes up.
        _h.Tick();
        Assert.False(Keyboard.WasPressed(Key.Space));
        Assert.True(Keyboard.IsHeld(Key.Space));

        _h.Input.KeyUp(Key.Space);
        _h.Tick();
        Assert.False(Keyboard.IsHeld(Key.Space));
        Assert.True(Keyboard.WasReleased(Key.Space));
    }

    [Fact]
    public void A_tap_between_frames_still_counts_as_pressed()
    {
        // Down and up both arrive before one tick. The press must still register although the key
        // is no longer held when the frame reads it, or quick taps would be lost.
        _h.Input.TapKey(Key.F1);
        _h.Tick();
        Assert.True(Keyboard.WasPressed(Key.F1));
        Assert.False(Keyboard.IsHeld(Key.F1));
    }

    /// <summary>
    /// A limit of 0 means no limit. Focus is taken at once, so callers can queue input straight
    /// away.
    /// </summary>
    private TextInputField FocusedField(int limit = 0)
    {
        var field = new GameObject("field", isUi: true).AddComponent<TextInputField>(f => f.CharacterLimit = limit);
        field.Focus();
        return field;
    }

    /// <summary>
    /// The tab and line feed are dropped, and with a limit of 6 the last two of eight letters are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc")]
    [InlineData("abc\tdef\n", 0, "abcdef")]
    [InlineData("ABCDEFGH", 6, "ABCDEF")]
    public void Typed_characters_are_appended_without_control_characters_up_to_the_limit(string typed, int limit, string expected)
    {
        var field = FocusedField(limit);
        _h.Input.Type(typed);
        _h.Tick();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_including_a_whole_surrogate_pair()
    {
        var field = FocusedField();
        // The emoji takes two UTF-16 chars. Removing just one would leave half a pair, which is
        // not valid text.
        field.Text = "ab😀";
        _h.Input.TapKey(Key.Backspace);
        _h.Tick();
        Assert.Equal("ab", field.Text);
        _h.Input.TapKey(Key.Backspace);
        _h.Tick();
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void Ctrl_v_pastes_the_clipboard_without_line_breaks()
    {
        var field = FocusedField(limit: 6);
        Clipboard.SetText("XY7\r\nK2QZZ");
        _h.Input.KeyDown(Key.LeftCtrl);
        _h.Input.TapKey(Key.V);
        // Sends the character that accompanies the V key. It must not be inserted while Ctrl is
        // held; the expected text is only the clipboard, stripped of its line break and cut from
        // eight characters to six.
        _h.Input.Type("v");
        _h.Tick();

        Assert.Equal("XY7K2Q", field.Text);
    }

    [Fact]
    public void Enter_submits_and_an_unfocused_field_ignores_typing()
    {
        var field = FocusedField();
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        _h.Input.Type("code");
        _h.Input.TapKey(Key.Enter);
        _h.Tick();
        Assert.Equal(["code"], submitted);

        field.Blur();
        _h.Input.Type("more");
        _h.Tick();
        Assert.Equal("code", field.Text);
        Assert.False(Keyboard.IsTextInputFocused);
    }

    [Fact]
    public void Deactivating_the_focused_field_releases_the_focus()
    {
        var field = FocusedField();
        Assert.True(Keyboard.IsTextInputFocused);
        // The focus is released inside this call, with no tick, so nothing else can find a hidden
        // field still focused.
        field.GameObject.SetActive(false);
        Assert.False(Keyboard.IsTextInputFocused);
        Assert.Null(FocusedTextInput.Current);
    }

    [Fact]
    public void Scroll_reaches_the_handler_under_the_pointer()
    {
        var go = new GameObject("list");
        // The pointer finds its target through a collider, so the handler's object needs one
        // covering the pointer position.
        go.AddComponent<Physics.BoxCollider2D>(b => b.Size = new Vector2(500, 500));
        var scroll = go.AddComponent<ScrollProbe>();
        _h.MovePointerTo(Vector2.Zero);
        _h.Input.Scroll(2);
        _h.Tick();
        Assert.Equal(2f, scroll.Total);
    }

    /// <summary>
    /// Adds up the deltas, so a scroll delivered twice would show as 4 and not pass as 2.
    /// </summary>
    private sealed class ScrollProbe : Component, IScrollHandler
    {
        public float Total { get; private set; }

        public void OnScroll(PointerEventData eventData) => Total += eventData.WheelDelta;
    }
}
