namespace Brellin.Engine.Feedback;

/// <summary>A whole-group opacity (a group of UI elements), driven by opacity effects.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A text that can show only its first characters, for typewriter reveals.</summary>
public interface ITextRevealTarget
{
    string Text { get; set; }

    /// <summary>How many characters are drawn; negative means all.</summary>
    int MaxVisibleCharacters { get; set; }

    /// <summary>Characters that can be shown (markup tags excluded).</summary>
    int CharacterCount { get; }
}
