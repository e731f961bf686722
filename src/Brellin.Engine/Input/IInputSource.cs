using System.Numerics;

namespace Brellin.Engine.Input;

/// <summary>
/// Raw input for one frame, supplied by the backend. <see cref="BeginFrame"/> is called once at the
/// start of every engine frame; everything read afterwards describes that frame. Pixel
/// coordinates have their origin at the window's top-left corner.
/// </summary>
public interface IInputSource
{
    void BeginFrame();

    /// <summary>Window size in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>False when the pointer is outside the window or no pointer exists.</summary>
    bool HasPointer { get; }

    Vector2 PointerPosition { get; }

    bool IsButtonHeld(PointerButton button);

    /// <summary>The button went down since the previous frame.</summary>
    bool WasButtonPressed(PointerButton button);

    /// <summary>The button went up since the previous frame.</summary>
    bool WasButtonReleased(PointerButton button);

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    float WheelDelta { get; }

    bool IsKeyHeld(Key key);

    /// <summary>The key went down since the previous frame (even if it is already up again).</summary>
    bool WasKeyPressed(Key key);

    bool WasKeyReleased(Key key);

    /// <summary>Characters typed since the previous frame, in order.</summary>
    string TypedText { get; }
}

/// <summary>No input at all; the default when the host gives none.</summary>
public sealed class NullInputSource : IInputSource
{
    public Vector2 WindowSize { get; set; } = new(1920, 1080);

    public bool HasPointer => false;

    public Vector2 PointerPosition => Vector2.Zero;

    public float WheelDelta => 0f;

    public string TypedText => string.Empty;

    public void BeginFrame()
    {
    }

    public bool IsButtonHeld(PointerButton button) => false;

    public bool WasButtonPressed(PointerButton button) => false;

    public bool WasButtonReleased(PointerButton button) => false;

    public bool IsKeyHeld(Key key) => false;

    public bool WasKeyPressed(Key key) => false;

    public bool WasKeyReleased(Key key) => false;
}
