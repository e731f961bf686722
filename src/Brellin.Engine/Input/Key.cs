/*
 * Supplies the vocabulary of IInputSource queries: Key for the keyboard, PointerButton for pointer
 * reads and for tagging PointerEventData.
 */
namespace Brellin.Engine.Input;

/// <summary>Keyboard keys the engine knows about. Backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    /// <summary>
    /// Values count up from None, so A is 1, Z is 26 and Digit0 is 27; inserting a name shifts
    /// those after it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Enter, Escape, Backspace, Delete, Space, Tab,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Home, End, PageUp, PageDown, Insert,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
}

/// <summary>
/// Has no empty member, so a default value means Left.
/// </summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
