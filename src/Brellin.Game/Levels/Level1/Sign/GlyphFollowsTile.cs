using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Level1;

/// <summary>A sign tile's letter is drawn by the engine over the tile, and hidden with it.</summary>
internal sealed class GlyphFollowsTile : Component
{
    public SpriteRenderer? tile;
    public TextLabel? glyph;

    protected override void OnLateUpdate()
    {
        if (tile is not null && glyph is not null && glyph.Enabled != tile.Enabled)
        {
            glyph.Enabled = tile.Enabled;
        }
    }
}
