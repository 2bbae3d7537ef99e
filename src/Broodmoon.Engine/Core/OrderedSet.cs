namespace Broodmoon.Engine;

/// <summary>
/// A list kept in insertion order with cheap removal: removed slots are nulled and compacted
/// lazily, so the loop can walk hundreds of behaviours a frame while they come and go.
/// </summary>
public sealed class OrderedSet<T> where T : class
{
    private T?[] _items = new T?[16];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private int _holes;
    // The lowest emptied slot: everything before it is where the index says, so closing the holes
    // moves (and re-indexes) only what stands after it. Shots and sounds come and go every frame
    // at the end of the list, behind thousands of units that stay put.
    private int _firstHole = int.MaxValue;

    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Add(T item)
    {
        if (_index.ContainsKey(item)) return false;
        if (_count == _items.Length) Compact(grow: true);
        _index[item] = _count;
        _items[_count++] = item;
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out var i)) return false;
        _items[i] = null;
        _holes++;
        if (i < _firstHole) _firstHole = i;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _index.Clear();
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>Copies the live items into a reusable buffer; returns how many were copied.</summary>
    public int CopyTo(ref T[] buffer)
    {
        // A few holes are stepped over while copying; closing them would index anew everything
        // behind the first, every frame that a shot comes or goes. Many are closed at once.
        if (_holes * 4 > _count) Compact(grow: false);
        var live = _count - _holes;
        if (buffer.Length < live) buffer = new T[Math.Max(live, buffer.Length * 2)];
        if (_holes == 0)
        {
            Array.Copy(_items, buffer, _count);
            return _count;
        }
        var first = _firstHole;
        Array.Copy(_items, buffer, first);
        // A span over the caller's array: its stores need no check of the array's element type.
        var into = buffer.AsSpan();
        var n = first;
        for (var i = first; i < _count; i++)
            if (_items[i] is { } t) into[n++] = t;
        return n;
    }

    public IEnumerable<T> Items
    {
        get
        {
            for (var i = 0; i < _count; i++)
                if (_items[i] is { } t) yield return t;
        }
    }

    private void Compact(bool grow)
    {
        var target = grow && _holes * 4 < _items.Length ? new T?[_items.Length * 2] : _items;
        // Into a new array everything is copied; in place, only what stands from the first hole on
        // moves, and only an item that moves is indexed anew.
        var from = target == _items ? Math.Min(_firstHole, _count) : 0;
        var n = from;
        for (var i = from; i < _count; i++)
        {
            var t = _items[i];
            if (t is null) continue;
            target[n] = t;
            if (n != i) _index[t] = n;
            n++;
        }
        if (target == _items) Array.Clear(_items, n, _count - n);
        _items = target;
        _count = n;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
