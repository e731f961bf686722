namespace Brellin.Level5.Slider;

public enum SliderMovementPlane
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>The way a block slides; the reverse of a direction is (value + 2) mod 4.</summary>
public enum SliderMovementDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
}
