/*
 * Keeps two scenes, the active one that each load replaces and a kept one that survives loads.
 * Requests only record names; ProcessPendingLoad turns them into calls to Load, which destroys the
 * old roots, builds the new scene, activates its objects and then tells the SceneLoaded handlers.
 * A load through a loading scene takes two such loads, with the target waiting in between.
 * Searches and hierarchy numbering go through the active scene first, then the kept one.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Scenes;

/// <summary>
/// Loaded scenes of one engine. Loads happen at frame boundaries: a request made during a frame is
/// carried out at its end, one made between frames at the start of the next.
/// </summary>
internal sealed class SceneSystem
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly Engine _engine;
    /// <summary>
    /// These fields encode the pending state: _requested alone is a direct load, together with
    /// _requestedLoading a load through a loading scene, and _afterLoading is the target waiting
    /// while the loading scene shows.
    /// </summary>
    private string? _requested;
    private string? _requestedLoading;
    private string? _afterLoading;
    private int _loadingFrames;

    public SceneSystem(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", string.Empty);
        KeptScene = new Scene(KeptSceneName, string.Empty);
    }

    public Scene ActiveScene { get; private set; }

    public Scene KeptScene { get; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene that will follow the loading scene, while one is showing.</summary>
    public string? LoadingTarget => _afterLoading ?? (_requestedLoading != null ? _requested : null);

    public bool IsLoadPending => _requested != null || _afterLoading != null;

    public void RequestLoad(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // The latest request wins: it drops an earlier one, including a target still waiting
        // behind a loading scene.
        _requested = name;
        _requestedLoading = null;
        _afterLoading = null;
    }

    public void RequestLoadThroughLoading(string target, string loadingScene)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(loadingScene);
        _requested = target;
        _requestedLoading = loadingScene;
        _afterLoading = null;
    }

    /// <summary>Loads immediately (between frames only).</summary>
    public void LoadNow(string name)
    {
        // A load destroys the active scene's objects, which must not happen while a frame is
        // working through them.
        if (_engine.IsInTick)
        {
            throw new InvalidOperationException("Scenes load between frames; use LoadScene during a frame.");
        }

        _requested = null;
        _requestedLoading = null;
        _afterLoading = null;
        Load(name);
    }

    public void ProcessPendingLoad(bool endOfFrame)
    {
        if (_afterLoading != null && endOfFrame)
        {
            // Counts frame ends since the loading scene appeared. Loaded at a frame's end, the
            // count starts at 0 and the next end reaches 1, so the target loads. Loaded at a
            // frame's start, it begins at -1, that frame's end gives 0, and the target loads one
            // frame later.
            _loadingFrames++;
            if (_loadingFrames >= 1)
            {
                var target = _afterLoading;
                _afterLoading = null;
                Load(target);
            }
        }

        if (_requested == null)
        {
            return;
        }

        var requested = _requested;
        var loading = _requestedLoading;
        // Cleared before loading, so a request made by the build action or a SceneLoaded handler
        // is not wiped and waits for a later call.
        _requested = null;
        _requestedLoading = null;
        if (loading != null)
        {
            // Checked before the loading scene is shown, since an unknown target would leave the
            // player stuck there. The current scene stays.
            if (!SceneRegistry.Contains(requested))
            {
                EngineLog.Error($"Scene not registered: \"{requested}\"");
                return;
            }

            if (Load(loading))
            {
                _afterLoading = requested;

                // The loading scene must get a whole frame and be drawn once before the target replaces it.
                _loadingFrames = endOfFrame ? 0 : -1;
            }
            else
            {
                // Without a usable loading scene the target is loaded directly.
                Load(requested);
            }
        }
        else
        {
            Load(requested);
        }
    }

    private bool Load(string name)
    {
        // The lookup comes before any destruction, so an unknown name leaves the current scene
        // intact.
        if (!SceneRegistry.TryGet(name, out var definition))
        {
            EngineLog.Error($"Scene not registered: \"{name}\"");
            return false;
        }

        // Pending destructions belong to the frame that asked for them.
        _engine.FlushDestroyQueue();
        var old = ActiveScene;
        // A copy, because destroying a root can change the list being walked.
        var roots = old.RootObjects.ToArray();
        foreach (var root in roots)
        {
            _engine.DestroyNow(root);
        }

        old.IsLoaded = false;
        var scene = new Scene(definition.Name, definition.Path);
        // Set before building, so code run by the build action already sees the new scene as
        // active.
        ActiveScene = scene;
        _engine._deferDepth++;
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            // A failed build does not bring the old scene back: whatever was built so far is
            // activated and the load still counts as done.
            EngineLog.Exception(ex, $"Building scene \"{definition.Name}\"");
        }
        finally
        {
            _engine._deferDepth--;
        }

        _engine.MarkHierarchyChanged();
        ActivateRoots(scene);
        ActivateRoots(KeptScene);

        var handlers = SceneLoaded;
        if (handlers != null)
        {
            // Handlers are called one by one so that an exception in one does not keep the others
            // from running.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)handler)(scene);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, "Scene loaded handler");
                }
            }
        }

        return true;
    }

    private static void ActivateRoots(Scene scene)
    {
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
        {
            Lifecycle.ActivateTree(root);
        }
    }

    public void DestroyAll()
    {
        _engine.FlushDestroyQueue();
        foreach (var scene in Scenes())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                _engine.DestroyNow(root);
            }
        }
    }

    public IReadOnlyList<Scene> LoadedScenes => [ActiveScene, KeptScene];

    /// <summary>
    /// Moves a root out of its scene's list. Load destroys only the active scene's roots, which is
    /// why the object then survives. Repeated calls and destroyed objects are ignored.
    /// </summary>
    public void KeepAcrossLoads(GameObject root)
    {
        if (root.Scene == KeptScene || root.IsDestroyed)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(KeptScene);
        KeptScene.AddRoot(root);
        _engine.MarkHierarchyChanged();
    }

    public void AssignHierarchyOrder(ref int order, int version)
    {
        Assign(ActiveScene, ref order, version);
        Assign(KeptScene, ref order, version);
    }

    private static void Assign(Scene scene, ref int order, int version)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Assign(roots[i], ref order, version);
        }
    }

    private static void Assign(GameObject go, ref int order, int version)
    {
        // A parent is numbered before its children, and the counter runs on across roots and
        // scenes. Starting at 0, root A with child A1, then root B, then kept root K get 0, 1, 2
        // and 3.
        go._hierarchyOrder = order++;
        go._hierarchyVersion = version;
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            Assign(children[i].GameObject, ref order, version);
        }
    }

    public GameObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
            // "/World/Player/Hand" splits into root "World" and rest "Player/Hand"; "/World" has
            // an empty rest and so matches roots only.
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            var rest = slash < 0 ? string.Empty : trimmed[(slash + 1)..];
            foreach (var scene in Scenes())
            {
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != rootName)
                    {
                        continue;
                    }

                    var found = rest.Length == 0 ? root : root.Find(rest);
                    // An inactive or missing match does not end the search, as another root may
                    // have the same name.
                    if (found is { ActiveInHierarchy: true })
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var scene in Scenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, nameOrPath);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree, so its children need no visit. Otherwise the
        // search is depth first, with a parent tested before its children.
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform._children)
        {
            var found = FindByName(child.GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Scenes())
        {
            var found = scene.FindFirstComponent<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// One list is passed through every root's search, active scene first, and an array is returned
    /// even when nothing is found.
    /// </summary>
    public T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }

        return [.. results];
    }

    private IEnumerable<Scene> Scenes()
    {
        yield return ActiveScene;
        yield return KeptScene;
    }
}
