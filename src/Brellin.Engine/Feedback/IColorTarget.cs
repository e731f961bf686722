using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>Anything with a tint colour: sprite renderers, images, text labels.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
