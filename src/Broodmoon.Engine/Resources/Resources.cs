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
    // Every registration counts here, so answers kept from before it are known to be stale.
    private int _version;
    // The answers to paths as they were asked for (a sound's name at every strike, from the
    // animation events of thousands of units): a path asked again is not worked out again, nor
    // looked for in the shared registry, while neither registry has changed since. Any thread's,
    // under the lock.
    private readonly Answers _answers = new();

    // The same for the thread that made the loop, which plays it and asks nearly every question:
    // only that thread ever reads or writes them, so they need no lock (taking the shared one
    // thousands of times a frame cost a twentieth of a big fight's frame).
    private readonly int _playingThread = Environment.CurrentManagedThreadId;
    private readonly Answers _playingAnswers = new();

    /// <summary>Answers kept under the registries' stamp they were worked out at.</summary>
    private sealed class Answers
    {
        private readonly Dictionary<string, object?> _byPath = new(StringComparer.Ordinal);
        private long _stamp = -1;

        /// <summary>The kept answer to the path, if any under this stamp; answers of another stamp are let go.</summary>
        public bool TryGet(long stamp, string path, out object? answer)
        {
            if (_stamp == stamp) return _byPath.TryGetValue(path, out answer);
            _byPath.Clear();
            _stamp = stamp;
            answer = null;
            return false;
        }

        /// <summary>Keeps an answer worked out under this stamp, unless the answers have moved on to another.</summary>
        public void Keep(long stamp, string path, object? answer)
        {
            if (_stamp == stamp) _byPath[path] = answer;
        }
    }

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
            Volatile.Write(ref _version, _version + 1);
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
            Volatile.Write(ref _version, _version + 1);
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
    public T? Load<T>(string? path) where T : class => string.IsNullOrEmpty(path) ? null : Find(path) as T;

    // Both registries' counts of registrations: an answer kept under another stamp is stale.
    private long Stamp() => ((long)Volatile.Read(ref _version) << 32) | (uint)Volatile.Read(ref Shared._version);

    private object? Find(string path)
    {
        var stamp = Stamp();
        var playing = _loop is not null && Environment.CurrentManagedThreadId == _playingThread;
        var answers = playing ? _playingAnswers : _answers;
        if (playing)
        {
            if (answers.TryGet(stamp, path, out var mine)) return mine;
        }
        else
        {
            lock (_gate)
                if (answers.TryGet(stamp, path, out var known)) return known;
        }
        var found = Look(path);
        // Kept only if no registration came while it was looked for (one that did bumped a count
        // after its change, so the stamp read before the look no longer matches).
        if (Stamp() != stamp) return found;
        if (playing) answers.Keep(stamp, path, found);
        else
        {
            lock (_gate) answers.Keep(stamp, path, found);
        }
        return found;
    }

    private object? Look(string path)
    {
        var key = Normalize(path);
        lock (_gate)
        {
            if (_loaded.TryGetValue(key, out var asset)) return asset;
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
                return made;
            }
            if (_failed.Contains(key)) return null;
        }
        return this != Shared ? Shared.Find(path) : null;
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
