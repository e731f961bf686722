using Brellin.Engine.Scenes;

namespace Brellin.Engine.Rendering;

/// <summary>
/// Named states of a scene worth a screenshot (a panel open, the other detective, a
/// language). Scene builders register them; the screenshot tool renders the scene once as
/// built and once per view, each view applied to a freshly built scene.
/// </summary>
public static class SceneViews
{
    private static readonly Dictionary<string, List<(string View, Action<Scene> Show)>> Views = new(StringComparer.Ordinal);

    public static void Register(string scene, string view, Action<Scene> show)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scene);
        ArgumentException.ThrowIfNullOrWhiteSpace(view);
        ArgumentNullException.ThrowIfNull(show);
        if (view.IndexOfAny(['/', '\\', ' ']) >= 0) throw new ArgumentException("view names go into file names: no slashes or spaces", nameof(view));
        lock (Views)
        {
            if (!Views.TryGetValue(scene, out var list)) Views[scene] = list = [];
            list.RemoveAll(v => v.View == view);
            list.Add((view, show));
        }
    }

    public static IReadOnlyList<(string View, Action<Scene> Show)> For(string scene)
    {
        lock (Views)
        {
            return Views.TryGetValue(scene, out var list) ? [.. list] : [];
        }
    }

    public static void Clear()
    {
        lock (Views) Views.Clear();
    }
}
