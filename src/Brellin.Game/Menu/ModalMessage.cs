using Brellin.Engine.Core;

namespace Brellin.UI;

/// <summary>The key and the text a modal shows, so the message can be read back without parsing the label.</summary>
public sealed class ModalMessage : Component
{
    public string Key { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    public bool IsAlert { get; set; }
}
