using System.Numerics;

namespace Brellin.Cutscenes;

/// <summary>How one picture layer moves over its picture's timeline (times in seconds from the picture's start).</summary>
public sealed record Layer(string Sprite, Vector2 Position, Vector2 Size)
{
    /// <summary>When the layer fades in; 0 shows it from the start.</summary>
    public float Appear { get; init; }

    public float FadeSeconds { get; init; } = 0.6f;

    /// <summary>Where the layer starts, relative to <see cref="Position"/>, and how long it takes to arrive.</summary>
    public Vector2 From { get; init; }

    public float MoveSeconds { get; init; }

    public float RotateFrom { get; init; }

    public float RotateTo { get; init; }

    public float ScaleFrom { get; init; } = 1f;

    public float ScaleTo { get; init; } = 1f;

    /// <summary>A flicker (a lamp, a screen, a blinking light): opacity swings this many times a second.</summary>
    public float Flicker { get; init; }

    /// <summary>A swing back and forth of this many degrees (a hanging phone, a ringing bell).</summary>
    public float Swing { get; init; }

    /// <summary>When the layer fades out again; 0 keeps it to the end.</summary>
    public float Vanish { get; init; }
}

/// <summary>One picture scene: its layers, its caption (a key of the "Story" table), its length and sound.</summary>
public sealed record Picture(string Caption, float Seconds, params Layer[] Layers)
{
    /// <summary>A sound under Sounds/Story played when the picture starts.</summary>
    public string? Sound { get; init; }

    /// <summary>A slow push-in on the first layer, as a reusable effect.</summary>
    public float Zoom { get; init; } = 1.05f;
}

/// <summary>A whole cutscene: where it leads, the music under it, the pictures in order.</summary>
public sealed record CutsceneScript(string Scene, LoadableLevel NextLevel, string Music, params Picture[] Pictures)
{
    public SavePoint? SavePoint { get; init; }

    /// <summary>The end of the story: place the game-completed achievement trigger.</summary>
    public bool CompletesGame { get; init; }
}
