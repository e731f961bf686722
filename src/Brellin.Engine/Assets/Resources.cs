using System.Collections.Concurrent;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Assets;

/// <summary>Turns a file under the resources folder into an asset of one type.</summary>
public interface IResourceLoader<T> where T : class
{
    /// <summary>File endings this loader reads, with the dot (".svg"), in order of preference.</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Reads the file; may throw, which the caller logs and replaces by the placeholder.</summary>
    T Load(string path, string name);

    /// <summary>What a missing or broken asset of this type becomes (null when nothing sensible exists).</summary>
    T? CreatePlaceholder(string name);
}

/// <summary>
/// Assets by name under one folder (the game's assets): <c>Load&lt;Sprite&gt;("ui/button")</c>
/// finds "ui/button.svg" or "ui/button.png". Loads are cached per type and name. Other
/// layers add types through <see cref="RegisterLoader{T}(IResourceLoader{T})"/>.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, object> Loaders = new();
    private static readonly ConcurrentDictionary<(Type, string), object?> Cache = new();
    private static string _root = Path.Combine(AppContext.BaseDirectory, "Assets");

    static Resources()
    {
        RegisterLoader(new SpriteLoader());
        RegisterLoader(new TextureLoader());
        RegisterLoader(new FontLoader());
        RegisterLoader(new TextAssetLoader());
    }

    /// <summary>The folder names are relative to; the program's "Assets" folder by default.</summary>
    public static string RootPath
    {
        get => _root;
        set
        {
            var root = Path.GetFullPath(value);
            if (root == _root) return;
            _root = root;
            Cache.Clear();
            Font.OnResourcesRootChanged();
        }
    }

    public static void RegisterLoader<T>(IResourceLoader<T> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = loader;
        foreach (var key in Cache.Keys)
        {
            if (key.Item1 == typeof(T)) Cache.TryRemove(key, out _);
        }
    }

    /// <summary>A loader from a function, for types with a one-line load.</summary>
    public static void RegisterLoader<T>(IReadOnlyList<string> extensions, Func<string, string, T> load, Func<string, T?>? placeholder = null)
        where T : class =>
        RegisterLoader(new DelegateLoader<T>(extensions, load, placeholder));

    public static bool HasLoader<T>() where T : class => Loaders.ContainsKey(typeof(T));

    /// <summary>
    /// The asset named <paramref name="name"/> (path under the root, no ending). A missing or
    /// broken file logs one line naming it and gives the type's placeholder.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = (typeof(T), Normalise(name));
        if (Cache.TryGetValue(key, out var cached)) return (T?)cached;
        var result = LoadUncached<T>(key.Item2);
        Cache[key] = result;
        return result;
    }

    /// <summary>Every asset of the type in the folder and its subfolders, ordered by path.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var loader = LoaderFor<T>();
        if (loader is null) return [];
        var relative = Normalise(folder);
        var dir = Combine(relative);
        if (dir is null || !Directory.Exists(dir))
        {
            EngineLog.Warning($"Resources: no folder '{relative}' under '{RootPath}'");
            return [];
        }
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (!loader.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
            var rel = Path.GetRelativePath(RootPath, file).Replace('\\', '/');
            names.Add(rel[..^ext.Length]);
        }
        var list = new List<T>(names.Count);
        foreach (var n in names)
        {
            var asset = Load<T>(n);
            if (asset is not null) list.Add(asset);
        }
        return list;
    }

    /// <summary>Forgets cached assets (tests, language switches that reload art).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>A path under the root, or null when the name would leave it.</summary>
    public static string? ResolvePath(string relative) => Combine(Normalise(relative));

    private static T? LoadUncached<T>(string name) where T : class
    {
        var loader = LoaderFor<T>();
        if (loader is null)
        {
            EngineLog.Error($"Resources: no loader for {typeof(T).Name}; cannot load '{name}'");
            return null;
        }
        var basePath = Combine(name);
        if (basePath is null)
        {
            EngineLog.Error($"Resources: refused '{name}': the name leaves the resources folder");
            return loader.CreatePlaceholder(name);
        }
        foreach (var ext in loader.Extensions)
        {
            var path = basePath + ext;
            if (!File.Exists(path)) continue;
            try
            {
                return loader.Load(path, Path.GetFileName(name));
            }
            catch (Exception ex) when (AssetLoading.IsLoadFailure(ex))
            {
                EngineLog.Error($"Resources: could not load '{path}': {ex.Message}; using a placeholder");
                return loader.CreatePlaceholder(name);
            }
        }
        EngineLog.Error($"Resources: missing {typeof(T).Name} '{name}' (looked for {name}{string.Join("|", loader.Extensions)} under '{RootPath}'); using a placeholder");
        return loader.CreatePlaceholder(name);
    }

    private static IResourceLoader<T>? LoaderFor<T>() where T : class =>
        Loaders.TryGetValue(typeof(T), out var l) ? (IResourceLoader<T>)l : null;

    private static string Normalise(string name) => name.Replace('\\', '/').Trim('/');

    private static string? Combine(string relative)
    {
        var root = RootPath;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private sealed class DelegateLoader<T>(IReadOnlyList<string> extensions, Func<string, string, T> load, Func<string, T?>? placeholder)
        : IResourceLoader<T> where T : class
    {
        public IReadOnlyList<string> Extensions => extensions;
        public T Load(string path, string name) => load(path, name);
        public T? CreatePlaceholder(string name) => placeholder?.Invoke(name);
    }

    private sealed class SpriteLoader : IResourceLoader<Sprite>
    {
        public IReadOnlyList<string> Extensions { get; } = [".svg", ".png", ".jpg"];

        public Sprite Load(string path, string name) =>
            path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
                ? new Sprite(AssetLoading.ParseSvg(File.ReadAllText(path), name), null, name)
                : new Sprite(AssetLoading.DecodeTexture(File.ReadAllBytes(path), name), name: name);

        public Sprite CreatePlaceholder(string name) => Sprite.CreatePlaceholder(name);
    }

    private sealed class TextureLoader : IResourceLoader<Texture>
    {
        public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg"];
        public Texture Load(string path, string name) => AssetLoading.DecodeTexture(File.ReadAllBytes(path), name);
        public Texture CreatePlaceholder(string name) => Texture.CreatePlaceholder(name);
    }

    private sealed class FontLoader : IResourceLoader<Font>
    {
        public IReadOnlyList<string> Extensions { get; } = [".ttf", ".otf", ".ttc"];
        public Font Load(string path, string name) => Font.FromFile(path, name);
        public Font CreatePlaceholder(string name) => Font.PlaceholderFor(name);
    }

    private sealed class TextAssetLoader : IResourceLoader<TextAsset>
    {
        public IReadOnlyList<string> Extensions { get; } = ["", ".txt", ".json", ".md", ".csv", ".xml", ".bytes"];
        public TextAsset Load(string path, string name) => new(name, File.ReadAllBytes(path));
        public TextAsset CreatePlaceholder(string name) => new(name, [], isPlaceholder: true);
    }
}
