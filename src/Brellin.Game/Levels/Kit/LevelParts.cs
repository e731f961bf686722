using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Scenes;

namespace Brellin.Levels.Kit;

/// <summary>The small pieces a level's builders lay out: pictures, sprites, and objects only one detective sees.</summary>
public static class LevelParts
{
    /// <summary>A picture in a box; <paramref name="hit"/> makes it take the pointer.</summary>
    public static GameObject Picture(GameObject parent, string name, Sprite? sprite, Vector2 position, Vector2 size, bool hit = true)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = hit;
        });
        return go;
    }

    /// <summary>A sprite drawn in the view's units, for pictures that change under the game's hand.</summary>
    public static SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var go = SceneKit.Box(parent, name, position, size);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = size;
            r.Sprite = sprite;
        });
    }

    /// <summary>Shows <paramref name="go"/> to one detective only.</summary>
    public static GameObject ForDetective(GameObject go, Detective detective)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.AddComponent<VisibleForDetective>(v => v.visibleFor = detective);
        return go;
    }
}
