namespace Brellin.UI;

/// <summary>What a button looks like now.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
