using System.Numerics;
using System.Runtime.Intrinsics;

namespace Broodmoon.Engine;

/// <summary>
/// Moves bodies and reports contacts once per physics step. Pairs are found by sweeping boxes
/// sorted on x (the order carried over from the last step, so keeping it costs little), so
/// hundreds of units cost a sort, not a square. Colliders of a body whose simulation is off take
/// no part at all. A pair reports when at least one side moves with a body; it reports enter on
/// its first step, stay on every step it touches (the first included) and exit on the first step
/// it no longer does.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameLoop _loop;
    private readonly OrderedSet<BoxCollider2D> _colliders = new();
    private readonly OrderedSet<Rigidbody2D> _bodies = new();
    private BoxCollider2D[] _colBuf = Array.Empty<BoxCollider2D>();
    private Rigidbody2D[] _bodyBuf = Array.Empty<Rigidbody2D>();
    // A pair is known by its two collider ids packed in one number (lower id high), so the
    // bookkeeping of thousands of touching pairs a step sorts plain integers. Last step's keys are
    // kept in order, each with its pair beside it: walking them beside this step's (also in order)
    // tells new pairs from old and finds the ones that ended, with no hashing of tens of thousands
    // of keys in a packed fight, and the hooks read each pair where its key is.
    private long[] _lastSorted = Array.Empty<long>();
    private Pair[] _lastSortedPairs = Array.Empty<Pair>();
    private int _lastCount;
    // This step's pairs in the order the sweep found them, then sorted by key.
    private readonly PairList _pairs = new();
    private long[] _sortKeys = Array.Empty<long>();
    private Pair[] _sortPairs = Array.Empty<Pair>();
    // The pairs that ended this step, with their places in the order last step's sweep found them.
    private long[] _endedOrder = Array.Empty<long>();
    private Pair[] _ended = Array.Empty<Pair>();
    private int _nextId = 1;

    public Vector2 gravity = new(0, -9.81f);

    internal PhysicsWorld(GameLoop loop) => _loop = loop;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching at the last step.</summary>
    public int ContactPairCount => _lastCount;

    private struct Entry
    {
        // Where the box stands in the sweep: its left edge as an ordered integer, high, and the
        // collider's id, low (see SweepKey).
        public long Key;
        public Rect Box;
        public BoxCollider2D Collider;
        public SceneObject Object;
        public bool Moves;
        public bool QuietStays;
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

    // This step's boxes in sweep order, and last step's, kept (colliders and all): this step's
    // order starts from last step's, which is nearly right as units move a little each step, and
    // putting it right by insertion costs a few shifts where a full sort costs log n comparisons
    // a box. A pair names its two boxes by their places here, so the sweep stores no references
    // and the hooks find both colliders in one small array; last step's boxes stay until the
    // exits of its pairs have been told.
    private Entry[] _current = Array.Empty<Entry>();
    private Entry[] _previous = Array.Empty<Entry>();
    private int _currentCount;
    private int _previousCount;
    private int _step;

    private void FindContacts()
    {
        var n = _colliders.CopyTo(ref _colBuf);
        var step = ++_step;
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _colBuf[i];
            if (!c.isActiveAndEnabled) continue;
            var body = c.attachedRigidbody;
            // A body taken out of the simulation takes its colliders with it: a dead or carried
            // unit must not keep touching, or being touched by, anything.
            if (body is { simulated: false } && body.isActiveAndEnabled) continue;
            c.SweepStep = step;
            c.SweepBox = c.bounds;
            c.SweepMoves = body is not null && body.isActiveAndEnabled && body.bodyType != RigidbodyType2D.Static;
            m++;
        }

        // Last step's boxes become the previous ones; the step before's array takes this step's.
        (_current, _previous) = (_previous, _current);
        (_currentCount, _previousCount) = (_previousCount, _currentCount);
        Array.Clear(_current, 0, _currentCount);
        if (_current.Length < m) _current = new Entry[Math.Max(m, _current.Length * 2)];

        // Those of last step's order that take part again, in that order, then the newcomers.
        var entries = _current;
        var k = 0;
        for (var i = 0; i < _previousCount; i++)
        {
            var c = _previous[i].Collider;
            if (c.SweepStep != step || c.SweepPlaced == step) continue;
            c.SweepPlaced = step;
            entries[k++] = NewEntry(c);
        }
        for (var i = 0; i < n && k < m; i++)
        {
            var c = _colBuf[i];
            if (c.SweepStep != step || c.SweepPlaced == step) continue;
            c.SweepPlaced = step;
            entries[k++] = NewEntry(c);
        }
        Array.Clear(_colBuf, 0, n);
        SortSweep(entries, m);
        for (var i = 0; i < m; i++) entries[i].Collider.SweepSlot = i;
        _currentCount = m;

        Sweep(entries, m);
    }

    // The edges of this step's boxes in sweep order, one array an edge, for the sweep's inner loop.
    private float[] _left = Array.Empty<float>(), _right = Array.Empty<float>(), _bottom = Array.Empty<float>(), _top = Array.Empty<float>();

    /// <summary>Walks the boxes with the plain loop only (the checks compare it with the wide one).</summary>
    internal bool PlainSweep;

    /// <summary>
    /// Finds the touching pairs, in the order a walk from left to right meets them: for each box,
    /// the boxes after it that start before it ends, in order. Eight of those are tested at once
    /// where the machine can (against the same edges by the same comparisons, so every answer,
    /// not-a-number included, is the plain loop's), and the ones that touch are taken in order.
    /// </summary>
    private void Sweep(Entry[] entries, int m)
    {
        if (_left.Length < m)
        {
            var size = Math.Max(m, _left.Length * 2);
            _left = new float[size];
            _right = new float[size];
            _bottom = new float[size];
            _top = new float[size];
        }
        var left = _left;
        var right = _right;
        var bottom = _bottom;
        var top = _top;
        for (var i = 0; i < m; i++)
        {
            var box = entries[i].Box;
            left[i] = box.xMin;
            right[i] = box.xMax;
            bottom[i] = box.yMin;
            top[i] = box.yMax;
        }

        _pairs.Clear();
        var wide = Vector256.IsHardwareAccelerated && !PlainSweep;
        for (var i = 0; i < m; i++)
        {
            var aLeft = left[i];
            var aRight = right[i];
            var aBottom = bottom[i];
            var aTop = top[i];
            var j = i + 1;
            if (wide)
            {
                var vLeft = Vector256.Create(aLeft);
                var vRight = Vector256.Create(aRight);
                var vBottom = Vector256.Create(aBottom);
                var vTop = Vector256.Create(aTop);
                var ended = false;
                for (; j + 8 <= m; j += 8)
                {
                    var bLeft = Vector256.Create(left, j);
                    // Past the first box that starts after this one ends, the walk stops.
                    var past = Vector256.GreaterThan(bLeft, vRight).ExtractMostSignificantBits();
                    // The same four comparisons as Rect.Overlaps, of the same numbers.
                    var touch = (Vector256.LessThanOrEqual(bLeft, vRight)
                        & Vector256.GreaterThanOrEqual(Vector256.Create(right, j), vLeft)
                        & Vector256.LessThanOrEqual(Vector256.Create(bottom, j), vTop)
                        & Vector256.GreaterThanOrEqual(Vector256.Create(top, j), vBottom)).ExtractMostSignificantBits();
                    if (past != 0)
                    {
                        touch &= (1u << BitOperations.TrailingZeroCount(past)) - 1u;
                        ended = true;
                    }
                    for (; touch != 0; touch &= touch - 1) Meet(entries, i, j + BitOperations.TrailingZeroCount(touch));
                    if (ended) break;
                }
                if (ended) continue;
            }
            for (; j < m; j++)
            {
                if (left[j] > aRight) break;
                // The test on the edges first: most boxes met in the walk stand above or below.
                if (left[j] <= aRight && right[j] >= aLeft && bottom[j] <= aTop && top[j] >= aBottom) Meet(entries, i, j);
            }
        }
    }

    /// <summary>Two boxes that overlap: a pair, unless neither moves or both are on one object.</summary>
    private void Meet(Entry[] entries, int i, int j)
    {
        ref var a = ref entries[i];
        ref var b = ref entries[j];
        if (!a.Moves && !b.Moves) return;
        if (ReferenceEquals(a.Object, b.Object)) return;
        // The ids are the low halves of the sweep keys: no collider is read for them.
        var aId = (int)(uint)a.Key;
        var bId = (int)(uint)b.Key;
        // Ids are unique and each pair of entries is met once, so every key is new here.
        if (aId < bId) _pairs.Add(Key(aId, bId), i, j);
        else _pairs.Add(Key(bId, aId), j, i);
    }

    private static Entry NewEntry(BoxCollider2D c) => new()
    {
        Key = SweepKey(c.SweepBox.xMin, c.PhysicsId),
        Box = c.SweepBox,
        Collider = c,
        Object = c.sceneObject,
        Moves = c.SweepMoves,
        QuietStays = c.quietStays,
    };

    /// <summary>A box's <see cref="BoxCollider2D.quietStays"/> changed: this step's entry of it follows.</summary>
    internal void NoteQuietStays(BoxCollider2D c)
    {
        var slot = c.SweepSlot;
        if (c.SweepStep == _step && (uint)slot < (uint)_currentCount && ReferenceEquals(_current[slot].Collider, c))
            _current[slot].QuietStays = c.quietStays;
    }

    /// <summary>
    /// The sweep's order as one number: the left edge, then the id. The edge is turned into an
    /// integer that orders as the float compares (a negative one has its magnitude bits turned
    /// over; minus zero is zero; every NaN is one value, before all others), so sorting these
    /// numbers gives exactly the order of comparing the edges, ties broken by id.
    /// </summary>
    internal static long SweepKey(float xMin, int id)
    {
        int edge;
        if (float.IsNaN(xMin)) edge = int.MinValue;
        else
        {
            var bits = BitConverter.SingleToInt32Bits(xMin + 0f);
            edge = bits >= 0 ? bits : bits ^ int.MaxValue;
        }
        return ((long)edge << 32) | (uint)id;
    }

    /// <summary>
    /// Puts the entries in sweep order. Keys are unique, so the order is the same whatever the
    /// sort; from last step's order a few shifts do it. A jumbled start (the first step, a wave
    /// of newcomers, a teleport) would cost a shift per pair of boxes out of order, so past a
    /// budget of shifts the rest is left to a full sort.
    /// </summary>
    private static void SortSweep(Entry[] entries, int m)
    {
        var budget = 8L * m + 64;
        for (var i = 1; i < m; i++)
        {
            var key = entries[i].Key;
            if (entries[i - 1].Key <= key) continue;
            var moving = entries[i];
            var j = i - 1;
            do
            {
                entries[j + 1] = entries[j];
                j--;
            } while (j >= 0 && entries[j].Key > key);
            entries[j + 1] = moving;
            budget -= i - j;
            if (budget < 0)
            {
                Array.Sort(entries, 0, m, EntryComparer.Instance);
                return;
            }
        }
    }

    private static long Key(int lo, int hi) => ((long)lo << 32) | (uint)hi;

    private void Report()
    {
        // Stable order: by the pair's collider ids, so contact hooks run the same way every run.
        // Ids are positive and unique, so ordering the packed keys orders by (first id, second id).
        var n = _pairs.Count;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortPairs = new Pair[_sortKeys.Length];
        }
        SortPairs(n);
        var m = _lastCount;
        var last = _lastSorted;
        var lastPairs = _lastSortedPairs;
        var ended = 0;
        var p = 0;
        for (var k = 0; k < n; k++)
        {
            var key = _sortKeys[k];
            while (p < m && last[p] < key) NoteEnded(lastPairs[p++], ref ended);
            var known = p < m && last[p] == key;
            if (known) p++;
            var pair = _sortPairs[k];
            ref readonly var a = ref _current[pair.First];
            ref readonly var b = ref _current[pair.Second];
            if (!known) Send(a, b, 0);
            SendStay(a, b);
        }
        while (p < m) NoteEnded(lastPairs[p++], ref ended);
        // Exits are told in the order last step's sweep found the pairs: for each box in sweep
        // order, the boxes after it in order, which is the order of the pair's two places there.
        if (ended > 1) Array.Sort(_endedOrder, _ended, 0, ended);
        for (var i = 0; i < ended; i++)
        {
            var pair = _ended[i];
            Send(_previous[pair.First], _previous[pair.Second], 2);
        }
        // This step's keys in order become the last step's (the arrays trade places, sizes and all).
        (_lastSorted, _sortKeys) = (_sortKeys, _lastSorted);
        (_lastSortedPairs, _sortPairs) = (_sortPairs, _lastSortedPairs);
        _lastCount = n;
    }

    private void NoteEnded(Pair pair, ref int ended)
    {
        if (ended == _ended.Length)
        {
            var size = Math.Max(64, _ended.Length * 2);
            Array.Resize(ref _ended, size);
            Array.Resize(ref _endedOrder, size);
        }
        var (lo, hi) = pair.First < pair.Second ? (pair.First, pair.Second) : (pair.Second, pair.First);
        _endedOrder[ended] = ((long)lo << 32) | (uint)hi;
        _ended[ended++] = pair;
    }

    private long[] _radixKeys = Array.Empty<long>();
    private Pair[] _radixPairs = Array.Empty<Pair>();
    private readonly int[] _radixCounts = new int[1 << MaxRadixBits];
    // A digit is at most this many bits: its counts (32 KB) stay near at hand while a pass runs.
    private const int MaxRadixBits = 13;

    /// <summary>
    /// Puts this step's keys in ascending order into _sortKeys, each with its pair in _sortPairs.
    /// Keys are unique, so any correct sort gives the same order; thousands of pairs a step are
    /// sorted by their digits (at most thirteen bits at a time, only as many digits as the largest id
    /// needs) rather than by comparisons.
    /// </summary>
    private void SortPairs(int n)
    {
        if (_radixKeys.Length < _sortKeys.Length)
        {
            _radixKeys = new long[_sortKeys.Length];
            _radixPairs = new Pair[_sortKeys.Length];
        }
        Array.Copy(_pairs.Keys, _sortKeys, n);
        Array.Copy(_pairs.Pairs, _sortPairs, n);
        if (n < 64)
        {
            Array.Sort(_sortKeys, _sortPairs, 0, n);
            return;
        }
        // Ids are positive ints: the key's high half is the lower id, its low half the higher one.
        // Each half takes as few digits as its largest id needs, all of one width: a field of a
        // few thousand boxes sorts in one pass a half, and a field a little bigger than the last
        // never pays a whole extra pass for one bit more.
        var idBits = 32 - BitOperations.LeadingZeroCount((uint)_nextId);
        var idDigits = (idBits + MaxRadixBits - 1) / MaxRadixBits;
        var digitBits = (idBits + idDigits - 1) / idDigits;
        var buckets = 1 << digitBits;
        var mask = buckets - 1;
        var keys = _sortKeys;
        var pairs = _sortPairs;
        var spareKeys = _radixKeys;
        var sparePairs = _radixPairs;
        var counts = _radixCounts;
        for (var half = 0; half < 2; half++)
        {
            for (var d = 0; d < idDigits; d++)
            {
                var shift = half * 32 + d * digitBits;
                Array.Clear(counts, 0, buckets);
                for (var i = 0; i < n; i++) counts[(int)((ulong)keys[i] >> shift) & mask]++;
                var sum = 0;
                for (var b = 0; b < buckets; b++)
                {
                    var c = counts[b];
                    counts[b] = sum;
                    sum += c;
                }
                for (var i = 0; i < n; i++)
                {
                    var k = keys[i];
                    var at = counts[(int)((ulong)k >> shift) & mask]++;
                    spareKeys[at] = k;
                    sparePairs[at] = pairs[i];
                }
                (keys, spareKeys) = (spareKeys, keys);
                (pairs, sparePairs) = (sparePairs, pairs);
            }
        }
        if (!ReferenceEquals(keys, _sortKeys))
        {
            Array.Copy(keys, _sortKeys, n);
            Array.Copy(pairs, _sortPairs, n);
        }
    }

    /// <summary>
    /// Pairs with their keys, in two parallel arrays kept between steps. A pair is the places of
    /// its two boxes (lower id first) in the sweep's array of its step; with no references in it,
    /// filling it costs no write barriers and emptying it nothing at all.
    /// </summary>
    private sealed class PairList
    {
        public long[] Keys = Array.Empty<long>();
        public Pair[] Pairs = Array.Empty<Pair>();
        public int Count;

        public void Add(long key, int first, int second)
        {
            if (Count == Keys.Length)
            {
                var size = Math.Max(64, Keys.Length * 2);
                Array.Resize(ref Keys, size);
                Array.Resize(ref Pairs, size);
            }
            Keys[Count] = key;
            Pairs[Count] = new Pair(first, second);
            Count++;
        }

        public void Clear() => Count = 0;
    }

    private readonly record struct Pair(int First, int Second);

    private void Send(in Entry a, in Entry b, int kind)
    {
        // An entry's object is its collider's, which a component never changes.
        var ao = a.Object;
        var bo = b.Object;
        if (!ao.IsDestroyed && !bo.IsDestroyed || kind == 2)
        {
            if (!ao.IsDestroyed) _loop.SendContact(ao, new Contact(a.Collider, b.Collider), kind);
            if (!bo.IsDestroyed) _loop.SendContact(bo, new Contact(b.Collider, a.Collider), kind);
        }
    }

    /// <summary>
    /// A stay, told to each side whose box is not quiet, read as it stands when its turn comes
    /// (the first side's hook may have woken or quietened the second). Two quiet boxes cost two
    /// reads of this step's entries and nothing of their objects.
    /// </summary>
    private void SendStay(in Entry a, in Entry b)
    {
        if (a.QuietStays && b.QuietStays) return;
        var ao = a.Object;
        var bo = b.Object;
        if (ao.IsDestroyed || bo.IsDestroyed) return;
        if (!a.QuietStays) _loop.SendContact(ao, new Contact(a.Collider, b.Collider), 1);
        if (!b.QuietStays && !bo.IsDestroyed) _loop.SendContact(bo, new Contact(b.Collider, a.Collider), 1);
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
        public int Compare(Entry x, Entry y) => x.Key.CompareTo(y.Key);
    }
}
