/*
 * Holds one scene's ordered list of root objects and its name, path and loaded flag. The root
 * order decides which component a search finds first.
 */
using Brellin.Engine.Core;

namespace Brellin.Engine.Scenes;

public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    public string Path { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public bool IsLoaded { get; internal set; } = true;

    public T? FindFirstComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Adding a root twice keeps its first position.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (_roots.Remove(go))
        {
            // The range is taken after removal: with three roots, index 5 becomes 2, the end. An
            // object that is not a root here is left out.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        }
    }

    public override string ToString() => Name;
}
