/*
 * Copies keys, typed text and wheel movement from an input source into a snapshot, then answers
 * queries from that copy. Queries return the last captured values until Capture runs again. The
 * static class forwards to the current engine's snapshot and reports no input when there is no
 * engine.
 */
using Brellin.Engine.Core;

namespace Brellin.Engine.Input;

internal sealed class KeyboardState
{
    /// <summary>
    /// Array size and exclusive index bound in one, so key values must run from 0 without gaps or
    /// duplicates.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];

    public string TypedText { get; private set; } = string.Empty;

    public float WheelDelta { get; private set; }

    public void Capture(IInputSource source)
    {
        // Starts at 1 because InRange rejects value 0; slot 0 stays false.
        for (var i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            _held[i] = source.IsKeyHeld(key);
            _pressed[i] = source.WasKeyPressed(key);
            _released[i] = source.WasKeyReleased(key);
        }

        TypedText = source.TypedText ?? string.Empty;
        WheelDelta = source.WheelDelta;
    }

    public bool IsHeld(Key key) => InRange(key) && _held[(int)key];

    public bool WasPressed(Key key) => InRange(key) && _pressed[(int)key];

    public bool WasReleased(Key key) => InRange(key) && _released[(int)key];

    /// <summary>
    /// Guards the array lookups: a cast such as (Key)(-1) yields false instead of an index
    /// exception.
    /// </summary>
    private static bool InRange(Key key) => (int)key > 0 && (int)key < KeyCount;
}

/// <summary>Keyboard state of the current frame.</summary>
public static class Keyboard
{
    /// <summary>The key went down this frame.</summary>
    public static bool WasPressed(Key key) => Engine.Current?.Keyboard.WasPressed(key) ?? false;

    public static bool WasReleased(Key key) => Engine.Current?.Keyboard.WasReleased(key) ?? false;

    public static bool IsHeld(Key key) => Engine.Current?.Keyboard.IsHeld(key) ?? false;

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => Engine.Current?.Keyboard.TypedText ?? string.Empty;

    public static float WheelDelta => Engine.Current?.Keyboard.WheelDelta ?? 0f;

    /// <summary>
    /// Either Super key counts as Ctrl, so shortcuts testing this accept both.
    /// </summary>
    public static bool IsCtrlHeld => IsHeld(Key.LeftCtrl) || IsHeld(Key.RightCtrl) || IsHeld(Key.LeftSuper) || IsHeld(Key.RightSuper);

    public static bool IsShiftHeld => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);

    /// <summary>True while a text field owns the keyboard; shortcuts and input actions skip then.</summary>
    public static bool IsTextInputFocused => FocusedTextInput.HasFocus;
}
