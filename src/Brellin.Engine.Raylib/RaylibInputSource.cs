/*
 * Takes a snapshot of raylib's mouse, keyboard and text input, so that code asking about input
 * during a frame gets the same answers. BeginFrame does the polling and fills the arrays and
 * properties; the query methods only index into those arrays and never call raylib. It has to run
 * once before each frame's queries, or they keep reporting the previous frame. A static table
 * built by BuildKeyMap links engine keys to raylib keys, and its reverse lookup serves the queue
 * of key presses.
 */
using System.Numerics;
using System.Text;
using Brellin.Engine.Input;
using Raylib_cs;

namespace Brellin.Engine.Raylib;

/// <summary>Mouse, keyboard and the typed-character queue of the raylib window, read once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Must stay above KeyOfRaylib: static fields initialise in the order they are written, and the
    /// dictionary is built from this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// ToDictionary throws on a repeated key, so a raylib key may appear only once in the map; a
    /// duplicate would make the type's initialisation fail.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyOfRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);
    /// <summary>
    /// Indexed by the numeric value of Key, so the extra slot leaves room for values that run up to
    /// the count itself. A Key value above that count would be out of range here and in the two
    /// arrays below.
    /// </summary>
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length + 1];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length + 1];
    /// <summary>
    /// Three slots, for raylib's left, right and middle buttons (0, 1, 2). PointerButton values are
    /// cast straight to these indexes, so both enums must number the buttons alike.
    /// </summary>
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private readonly StringBuilder _typed = new();
    private string _typedText = string.Empty;

    public Vector2 WindowSize { get; private set; }

    /// <summary>
    /// Stays true during a drag that leaves the window, as long as the left or right button is
    /// down; the middle button alone does not keep it.
    /// </summary>
    public bool HasPointer { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public float WheelDelta { get; private set; }

    public string TypedText => _typedText;

    /// <summary>
    /// Reading the key and character queues empties them, so a second call in the same frame would
    /// lose the typed text and the recovered quick taps.
    /// </summary>
    public void BeginFrame()
    {
        WindowSize = new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // Window coordinates are logical; on scaled displays the framebuffer is larger.
        var logical = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // The horizontal ratio serves both axes. A 2560 pixel framebuffer behind a 1280 wide
        // window gives 2, so a mouse at (100, 50) is reported as (200, 100). A zero width falls
        // back to 1 to avoid dividing by zero.
        var scale = logical.X > 0 ? WindowSize.X / logical.X : 1f;
        PointerPosition = Raylib_cs.Raylib.GetMousePosition() * scale;
        HasPointer = Raylib_cs.Raylib.IsCursorOnScreen() || AnyButtonHeld();
        WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        for (var b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            _buttonHeld[b] = Raylib_cs.Raylib.IsMouseButtonDown(mb);
            _buttonPressed[b] = Raylib_cs.Raylib.IsMouseButtonPressed(mb);
            _buttonReleased[b] = Raylib_cs.Raylib.IsMouseButtonReleased(mb);
        }
        // Only mapped keys are refreshed; the slot of a Key missing from the map stays false.
        foreach (var (key, rl) in KeyMap)
        {
            var i = (int)key;
            _held[i] = Raylib_cs.Raylib.IsKeyDown(rl);
            _pressed[i] = Raylib_cs.Raylib.IsKeyPressed(rl);
            _released[i] = Raylib_cs.Raylib.IsKeyReleased(rl);
        }

        // A key pressed and let go between two frames (a quick tap, a slow frame) no longer shows
        // as down; the window's queue of presses still has it.
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k > 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            // Has to come after the polling loop, which overwrites every mapped slot of _pressed.
            // Raylib keys without an engine counterpart are taken off the queue and dropped.
            if (KeyOfRaylib.TryGetValue((KeyboardKey)k, out var tapped))
            {
                // Only the press is recorded, so a quick tap can give WasKeyPressed true while
                // IsKeyHeld is false in the same frame.
                _pressed[(int)tapped] = true;
            }
        }
        _typed.Clear();
        for (var cp = Raylib_cs.Raylib.GetCharPressed(); cp > 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so both are
            // filtered out first, along with control codes below 32 such as tab (9). A code point
            // above 0xFFFF appends two chars.
            if (cp <= 0x10FFFF && cp is < 0xD800 or > 0xDFFF && cp >= 32) _typed.Append(char.ConvertFromUtf32(cp));
        }
        _typedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    /// <summary>
    /// Asks raylib directly because BeginFrame needs the answer before it has refilled _buttonHeld.
    /// </summary>
    private bool AnyButtonHeld() =>
        Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);

    public bool IsButtonHeld(PointerButton button) => _buttonHeld[(int)button];

    public bool WasButtonPressed(PointerButton button) => _buttonPressed[(int)button];

    public bool WasButtonReleased(PointerButton button) => _buttonReleased[(int)button];

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    public bool WasKeyReleased(Key key) => _released[(int)key];

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These loops need both enums to number each run without gaps and in the same order: i = 3
        // pairs Key.A + 3 with KeyboardKey.A + 3. Reordering either enum would silently remap
        // keys.
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Paired by name, so the order here is free. Keypad Enter is a key of its own, and a check
        // for Key.Enter does not see it.
        map.AddRange([
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown), (Key.Insert, KeyboardKey.Insert),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
        ]);
        return [.. map];
    }
}
