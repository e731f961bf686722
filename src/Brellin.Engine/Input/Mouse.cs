using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Input;

/// <summary>Pointer state of the current frame, for code that reads the pointer directly.</summary>
public static class Mouse
{
    /// <summary>Window pixels, origin top-left.</summary>
    public static Vector2 ScreenPosition => Engine.Current?.Input.PointerPosition ?? Vector2.Zero;

    /// <summary>The pointer in world units through the main camera.</summary>
    public static Vector2 WorldPosition
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null)
            {
                return Vector2.Zero;
            }

            var view = Camera.Main?.View ?? CameraView.Default;
            return view.ScreenToWorld(engine.Input.PointerPosition, engine.Input.WindowSize);
        }
    }

    public static bool IsPresent => Engine.Current?.Input.HasPointer ?? false;

    public static bool IsHeld(PointerButton button = PointerButton.Left) => Engine.Current?.Input.IsButtonHeld(button) ?? false;

    public static bool WasPressed(PointerButton button = PointerButton.Left) => Engine.Current?.Input.WasButtonPressed(button) ?? false;

    public static bool WasReleased(PointerButton button = PointerButton.Left) => Engine.Current?.Input.WasButtonReleased(button) ?? false;

    /// <summary>The object under the pointer this frame (after routing), or null.</summary>
    public static GameObject? Hovered => Engine.Current?.Pointer.Hovered;
}
