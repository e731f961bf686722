/*
 * Keyboard focus lives in one static reference, FocusedTextInput.Current, and ProcessFrame hands
 * each frame's keys to that field alone. A field takes the focus through Focus or a completed
 * click, and loses it when another field takes it, when a press lands elsewhere or when it is
 * disabled. Inside the field, typed and pasted characters go through Append, and each change of
 * the text ends in SetText, which applies the filter and the limit and raises ValueChanged.
 */
using System.Text;
using Brellin.Engine.Core;
using Brellin.Engine.Platform;

namespace Brellin.Engine.Input;

/// <summary>The text field that owns the keyboard, if any. Input actions skip while one has focus.</summary>
public static class FocusedTextInput
{
    public static TextInputField? Current { get; private set; }

    /// <summary>
    /// Can be false while Current is set: a field that became inactive keeps the reference until it
    /// is blurred or ProcessFrame notices.
    /// </summary>
    public static bool HasFocus => Current is { IsActiveAndEnabled: true };

    public static void Focus(TextInputField? field)
    {
        if (Current == field)
        {
            return;
        }

        // Current is switched before either event, so handlers already see the new owner. The old
        // field hears of its loss before the new one hears of its gain.
        var previous = Current;
        Current = field;
        previous?.RaiseFocusChanged(false);
        field?.RaiseFocusChanged(true);
    }

    public static void Blur(TextInputField field)
    {
        // Checks the owner first, so disabling a field that has no focus does not take it from
        // another one.
        if (Current == field)
        {
            Focus(null);
        }
    }

    /// <summary>
    /// Drops the reference without raising FocusChanged, unlike Focus(null).
    /// </summary>
    internal static void Clear() => Current = null;

    /// <summary>A press anywhere outside the focused field takes the focus away.</summary>
    internal static void OnPointerPressed(GameObject? hit)
    {
        var current = Current;
        if (current == null)
        {
            return;
        }

        // A hit on a descendant of the field, such as its label, keeps the focus.
        if (hit == null || !hit.Transform.IsChildOf(current.Transform))
        {
            Focus(null);
        }
    }

    internal static void ProcessFrame(KeyboardState keyboard, IPlatformServices platform)
    {
        var field = Current;
        if (field == null)
        {
            return;
        }

        // Releases the focus before any key is read, so an inactive field receives no input.
        if (!field.IsActiveAndEnabled)
        {
            Focus(null);
            return;
        }

        field.Process(keyboard, platform);
    }
}

/// <summary>
/// Editable single-line text: typed characters, backspace, paste (Ctrl+V) and submit (Enter).
/// Drawing is up to a label that listens to <see cref="ValueChanged"/>.
/// </summary>
public sealed class TextInputField : Component, IPointerClickHandler
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Optional filter: return false to drop a character.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public bool IsFocused => FocusedTextInput.Current == this;

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    public event Action<bool>? FocusChanged;

    public void Focus() => FocusedTextInput.Focus(this);

    public void Blur() => FocusedTextInput.Blur(this);

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected internal override void OnDisable() => Blur();

    internal void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);

    /// <summary>
    /// Edits a local copy and stores it once, so a frame with several keys raises ValueChanged at
    /// most once. Text is added and removed at the end only.
    /// </summary>
    internal void Process(KeyboardState keyboard, IPlatformServices platform)
    {
        var text = _text;
        var ctrl = keyboard.IsHeld(Key.LeftCtrl) || keyboard.IsHeld(Key.RightCtrl)
                   || keyboard.IsHeld(Key.LeftSuper) || keyboard.IsHeld(Key.RightSuper);
        // A paste replaces the typed text of the same frame, so a "v" reported along with the
        // shortcut is not added as well.
        if (ctrl && keyboard.WasPressed(Key.V))
        {
            text = Append(text, platform.GetClipboardText() ?? string.Empty);
        }
        else if (keyboard.TypedText.Length > 0)
        {
            text = Append(text, keyboard.TypedText);
        }

        if (keyboard.WasPressed(Key.Backspace) && text.Length > 0)
        {
            // Remove a whole surrogate pair at once.
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }

        SetText(text, notify: true);

        // Submit comes after SetText, so it passes on the text including this frame's characters
        // and any change made by a ValueChanged handler.
        if (keyboard.WasPressed(Key.Enter) || keyboard.WasPressed(Key.KeypadEnter))
        {
            Submitted?.Invoke(_text);
        }
    }

    /// <summary>
    /// Control characters are dropped, so a pasted "a", line break, "b" becomes "ab" and the text
    /// stays on one line. With a limit of 5, adding "xyz" to "abcd" gives "abcdx".
    /// </summary>
    private string Append(string text, string typed)
    {
        var sb = new StringBuilder(text);
        foreach (var ch in typed)
        {
            if (char.IsControl(ch))
            {
                continue;
            }

            if (CharacterFilter != null && !CharacterFilter(ch))
            {
                continue;
            }

            if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
            {
                break;
            }

            sb.Append(ch);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Filters before it cuts, so dropped characters use up no room: with a digit filter and a
    /// limit of 3, "a1234" becomes "1234" and then "123". Storing an equal text raises no event,
    /// which lets Process call this in each frame.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        // Text set from code obeys the same filter as typed text.
        if (CharacterFilter is { } filter && value.Any(c => !filter(c)))
        {
            value = new string([.. value.Where(filter)]);
        }

        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }
}
