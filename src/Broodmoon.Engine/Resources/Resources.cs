namespace Broodmoon.Engine;

/// <summary>
/// Assets by resource path. Content registers a factory per path; the asset is made on first
/// load and kept. A missing path answers none (the caller decides whether that is worth a line).
/// </summary>
public sealed class Resources
{
    private readonly GameLoop? _loop;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    internal Resources(GameLoop? loop) => _loop = loop;

    /// <summary>A registry shared by loops (content registers once per process).</summary>
    public static Resources Shared { get; } = new(null);

    public void Register(string path, Func<object> factory)
    {
        var key = Normalize(path);
        lock (_gate)
        {
            _factories[key] = factory;
            _loaded.Remove(key);
            _failed.Remove(key);
        }
    }

    public void Register(string path, object asset)
    {
        var key = Normalize(path);
        lock (_gate)
        {
            _loaded[key] = asset;
            _factories.Remove(key);
            _failed.Remove(key);
        }
    }

    public bool Contains(string path)
    {
        var key = Normalize(path);
        lock (_gate)
        {
            if (_loaded.ContainsKey(key) || _factories.ContainsKey(key)) return true;
        }
        return this != Shared && Shared.Contains(path);
    }

    public IEnumerable<string> Paths
    {
        get
        {
            lock (_gate) return _loaded.Keys.Concat(_factories.Keys).Distinct().ToArray();
        }
    }

    /// <summary>
    /// The asset at a path as the given type, or none (missing, of another type, or its maker
    /// failed). The shared registry is read by every loop of the process, tests running side by
    /// side included, so its lookups and first makes are serialised.
    /// </summary>
    public T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        lock (_gate)
        {
            if (_loaded.TryGetValue(key, out var asset)) return asset as T;
            if (_factories.TryGetValue(key, out var factory))
            {
                object made;
                try { made = factory(); }
                catch (Exception e)
                {
                    // Said once: the same load is asked for every frame, and a broken maker stays broken.
                    _factories.Remove(key);
                    _failed.Add(key);
                    (_loop ?? GameLoop.Current)?.Log.Error($"Resource '{path}' failed to load: {e.Message}");
                    return null;
                }
                _loaded[key] = made;
                _factories.Remove(key);
                return made as T;
            }
            if (_failed.Contains(key)) return null;
        }
        return this != Shared ? Shared.Load<T>(path) : null;
    }

    /// <summary>Paths are matched without a file extension and with forward slashes.</summary>
    public static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith("Resources/", StringComparison.Ordinal)) p = p["Resources/".Length..];
        var dot = p.LastIndexOf('.');
        var slash = p.LastIndexOf('/');
        if (dot > slash && dot > 0 && p.Length - dot <= 5) p = p[..dot];
        return p;
    }
}
