/*
 * Gathers scripted presses, releases, typed text and scrolling in the "Next" fields until
 * BeginFrame publishes them for one frame and empties them. Held flags and the pointer position
 * skip that step and change at once. BeginFrame therefore has to run once per frame, after the
 * scripted calls and before the frame's queries.
 */
using System.Numerics;
using System.Text;
using Brellin.Engine.Input;

namespace Brellin.Engine.Testing;

/// <summary>
/// Scripted input: calls between two frames describe what the next frame sees. Presses and
/// releases made between frames all count, so a press and release before one frame is a tap.
/// </summary>
public sealed class TestInput : IInputSource
{
    /// <summary>
    /// Buttons are cast straight to array indexes, so their values must lie from 0 to 2.
    /// </summary>
    private const int ButtonCount = 3;
    /// <summary>
    /// Keys are array indexes too, so each key's numeric value must be below this count.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonPressedNext = new bool[ButtonCount];
    private readonly bool[] _buttonReleasedNext = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly bool[] _buttonReleased = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPressedNext = new bool[KeyCount];
    private readonly bool[] _keyReleasedNext = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly StringBuilder _typedNext = new();
    private float _wheelNext;

    public Vector2 WindowSize { get; set; } = new(1920, 1080);

    public bool HasPointer { get; set; } = true;

    /// <summary>
    /// Starts at the centre of the default window; changing WindowSize does not move it.
    /// </summary>
    public Vector2 PointerPosition { get; private set; } = new(960, 540);

    public float WheelDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public void BeginFrame()
    {
        // Copying before clearing makes each press or release visible for exactly one frame. After
        // TapKey, the next frame sees the key both pressed and released but not held, and the
        // frame after that sees neither.
        Array.Copy(_buttonPressedNext, _buttonPressed, ButtonCount);
        Array.Copy(_buttonReleasedNext, _buttonReleased, ButtonCount);
        Array.Clear(_buttonPressedNext);
        Array.Clear(_buttonReleasedNext);
        Array.Copy(_keyPressedNext, _keyPressed, KeyCount);
        Array.Copy(_keyReleasedNext, _keyReleased, KeyCount);
        Array.Clear(_keyPressedNext);
        Array.Clear(_keyReleasedNext);
        TypedText = _typedNext.ToString();
        _typedNext.Clear();
        WheelDelta = _wheelNext;
        _wheelNext = 0f;
    }

    /// <summary>Moves the pointer to window pixels (origin top-left).</summary>
    public void MovePointer(Vector2 pixels) => PointerPosition = pixels;

    public void MovePointer(float x, float y) => PointerPosition = new Vector2(x, y);

    public void Press(PointerButton button = PointerButton.Left)
    {
        var i = (int)button;
        // Pressing a held button does nothing, so a new press needs a Release first. The pending
        // marks are flags, not counters: two taps before one frame show as one press and one
        // release.
        if (!_buttonHeld[i])
        {
            _buttonHeld[i] = true;
            _buttonPressedNext[i] = true;
        }
    }

    public void Release(PointerButton button = PointerButton.Left)
    {
        var i = (int)button;
        if (_buttonHeld[i])
        {
            _buttonHeld[i] = false;
            _buttonReleasedNext[i] = true;
        }
    }

    public void KeyDown(Key key)
    {
        if (!_keyHeld[(int)key])
        {
            _keyHeld[(int)key] = true;
            _keyPressedNext[(int)key] = true;
        }
    }

    public void KeyUp(Key key)
    {
        if (_keyHeld[(int)key])
        {
            _keyHeld[(int)key] = false;
            _keyReleasedNext[(int)key] = true;
        }
    }

    /// <summary>Down and up before the next frame.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>
    /// Several calls before a frame join into one text, in call order.
    /// </summary>
    public void Type(string text) => _typedNext.Append(text);

    /// <summary>
    /// Amounts add up until the next frame: 1 and then -3 gives a WheelDelta of -2.
    /// </summary>
    public void Scroll(float delta) => _wheelNext += delta;

    public bool IsButtonHeld(PointerButton button) => _buttonHeld[(int)button];

    public bool WasButtonPressed(PointerButton button) => _buttonPressed[(int)button];

    public bool WasButtonReleased(PointerButton button) => _buttonReleased[(int)button];

    public bool IsKeyHeld(Key key) => _keyHeld[(int)key];

    public bool WasKeyPressed(Key key) => _keyPressed[(int)key];

    public bool WasKeyReleased(Key key) => _keyReleased[(int)key];
}
