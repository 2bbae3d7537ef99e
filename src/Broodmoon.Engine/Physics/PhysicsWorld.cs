using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// Moves bodies and reports contacts once per physics step. Pairs are found by sweeping boxes
/// sorted on x, so hundreds of units cost a sort, not a square. Colliders of a body whose
/// simulation is off take no part at all. A pair reports when at least one side moves with a body; it reports enter on its first step, stay on every step it
/// touches (the first included) and exit on the first step it no longer does.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameLoop _loop;
    private readonly OrderedSet<BoxCollider2D> _colliders = new();
    private readonly OrderedSet<Rigidbody2D> _bodies = new();
    private BoxCollider2D[] _colBuf = Array.Empty<BoxCollider2D>();
    private Rigidbody2D[] _bodyBuf = Array.Empty<Rigidbody2D>();
    private Entry[] _entries = Array.Empty<Entry>();
    private HashSet<(BoxCollider2D, BoxCollider2D)> _touching = new();
    private HashSet<(BoxCollider2D, BoxCollider2D)> _nextTouching = new();
    private readonly List<(BoxCollider2D, BoxCollider2D)> _pairs = new();
    private int _nextId = 1;

    public Vector2 gravity = new(0, -9.81f);

    internal PhysicsWorld(GameLoop loop) => _loop = loop;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching at the last step.</summary>
    public int ContactPairCount => _touching.Count;

    private struct Entry
    {
        public BoxCollider2D Collider;
        public Rect Box;
        public bool Moves;
    }

    internal void AddCollider(BoxCollider2D c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        _colliders.Add(c);
    }

    internal void RemoveCollider(BoxCollider2D c) => _colliders.Remove(c);
    internal void AddBody(Rigidbody2D b) => _bodies.Add(b);
    internal void RemoveBody(Rigidbody2D b) => _bodies.Remove(b);

    internal void Step(float dt, FrameTimings? timings = null)
    {
        var t = timings is null ? 0L : System.Diagnostics.Stopwatch.GetTimestamp();
        Integrate(dt);
        if (timings is not null) timings.PhysicsMove += FrameTimings.Since(ref t);
        FindContacts();
        if (timings is not null) timings.PhysicsFind += FrameTimings.Since(ref t);
        Report();
        if (timings is not null) timings.ContactHooks += FrameTimings.Since(ref t);
    }

    private void Integrate(float dt)
    {
        var n = _bodies.CopyTo(ref _bodyBuf);
        for (var i = 0; i < n; i++)
        {
            var b = _bodyBuf[i];
            if (!b.simulated || !b.isActiveAndEnabled || b.bodyType == RigidbodyType2D.Static) continue;
            if (b.bodyType == RigidbodyType2D.Dynamic)
            {
                b.velocity += gravity * b.gravityScale * dt;
                if (b.drag > 0) b.velocity *= 1f / (1f + b.drag * dt);
            }
            if (b.velocity != Vector2.Zero)
            {
                var p = b.transform.position;
                b.transform.position = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
            }
            if (b.bodyType == RigidbodyType2D.Dynamic && b.angularDrag > 0) b.angularVelocity *= 1f / (1f + b.angularDrag * dt);
            if (!b.freezeRotation && b.angularVelocity != 0) b.transform.rotationZ += b.angularVelocity * dt;
        }
        Array.Clear(_bodyBuf, 0, n);
    }

    private void FindContacts()
    {
        var n = _colliders.CopyTo(ref _colBuf);
        if (_entries.Length < n) _entries = new Entry[Math.Max(n, _entries.Length * 2)];
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _colBuf[i];
            if (!c.isActiveAndEnabled) continue;
            var body = c.attachedRigidbody;
            // A body taken out of the simulation takes its colliders with it: a dead or carried
            // unit must not keep touching, or being touched by, anything.
            if (body is { simulated: false } && body.isActiveAndEnabled) continue;
            _entries[m++] = new Entry { Collider = c, Box = c.bounds, Moves = body is not null && body.isActiveAndEnabled && body.bodyType != RigidbodyType2D.Static };
        }
        Array.Clear(_colBuf, 0, n);
        Array.Sort(_entries, 0, m, EntryComparer.Instance);

        _nextTouching.Clear();
        _pairs.Clear();
        for (var i = 0; i < m; i++)
        {
            ref var a = ref _entries[i];
            for (var j = i + 1; j < m; j++)
            {
                ref var b = ref _entries[j];
                if (b.Box.xMin > a.Box.xMax) break;
                if (!a.Moves && !b.Moves) continue;
                if (a.Collider.sceneObject == b.Collider.sceneObject) continue;
                if (!a.Box.Overlaps(b.Box)) continue;
                var key = a.Collider.PhysicsId < b.Collider.PhysicsId ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
                if (_nextTouching.Add(key)) _pairs.Add(key);
            }
        }
        Array.Clear(_entries, 0, m);
    }

    private void Report()
    {
        // Stable order: by the pair's collider ids, so contact hooks run the same way every run.
        _pairs.Sort(static (x, y) =>
        {
            var c = x.Item1.PhysicsId.CompareTo(y.Item1.PhysicsId);
            return c != 0 ? c : x.Item2.PhysicsId.CompareTo(y.Item2.PhysicsId);
        });
        foreach (var (a, b) in _pairs)
        {
            var isNew = !_touching.Contains((a, b));
            if (isNew) Send(a, b, 0);
            Send(a, b, 1);
        }
        foreach (var pair in _touching)
        {
            if (_nextTouching.Contains(pair)) continue;
            Send(pair.Item1, pair.Item2, 2);
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
    }

    private void Send(BoxCollider2D a, BoxCollider2D b, int kind)
    {
        if (!a.sceneObject.IsDestroyed && !b.sceneObject.IsDestroyed || kind == 2)
        {
            if (!a.sceneObject.IsDestroyed) _loop.SendContact(a.sceneObject, new Contact(a, b), kind);
            if (!b.sceneObject.IsDestroyed) _loop.SendContact(b.sceneObject, new Contact(b, a), kind);
        }
    }

    /// <summary>Colliders whose world box overlaps the given one, in id order.</summary>
    public List<BoxCollider2D> OverlapBox(Rect box)
    {
        var result = new List<BoxCollider2D>();
        foreach (var c in _colliders.Items)
            if (c.isActiveAndEnabled && c.bounds.Overlaps(box)) result.Add(c);
        result.Sort(static (x, y) => x.PhysicsId.CompareTo(y.PhysicsId));
        return result;
    }

    public BoxCollider2D? OverlapPoint(Vector2 p)
    {
        foreach (var c in _colliders.Items)
            if (c.isActiveAndEnabled && c.bounds.Contains(p)) return c;
        return null;
    }

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();
        public int Compare(Entry x, Entry y)
        {
            var c = x.Box.xMin.CompareTo(y.Box.xMin);
            return c != 0 ? c : x.Collider.PhysicsId.CompareTo(y.Collider.PhysicsId);
        }
    }
}
