using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The boxes of one side's ground units sorted along the field, for the overlap tests of side
/// steps. Touching allies re-plan their step on every physics step, each plan testing up to
/// eight spots against every ally; during a physics step nobody walks, so one sorted list per
/// step answers all those tests by looking only at the boxes near the spot. The answer is the
/// same as testing every ally: "does any box overlap" does not depend on the order looked in.
/// </summary>
internal sealed class AllyBoxIndex
{
    private struct Entry
    {
        public UnitController.UnitData Unit;
        public float MinX, MaxX, MinY, MaxY;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;
    private float _widest;
    private double _builtAt = double.NaN;
    private int _builtFrame = -1;

    private static readonly Comparison<Entry> ByMinX = static (a, b) => a.MinX.CompareTo(b.MinX);

    /// <summary>True when the index was built in this very physics step (so every box is where it was then).</summary>
    public bool IsCurrent(Time time) => time.inFixedTimeStep && _builtFrame == time.frameCount && _builtAt == time.fixedTime;

    public void Build(List<UnitController.UnitData> units, bool friendly, Time time)
    {
        _builtAt = time.fixedTime;
        _builtFrame = time.frameCount;
        if (_entries.Length < units.Count) _entries = new Entry[Math.Max(units.Count, _entries.Length * 2)];
        _count = 0;
        _widest = 0f;
        foreach (var u in units)
        {
            if (u is null || u.friendly != friendly || !u.state.isAlive || !u.baseStats.ground || u.state.isHarvester) continue;
            if (u.unitCollider is not { } box || !u.unitObject.Exists()) continue;
            var p = u.unitObject.transform.position;
            var hw = MathF.Abs(box.size.X) * 0.5f;
            var hh = MathF.Abs(box.size.Y) * 0.5f;
            var cx = p.X + box.offset.X;
            var cy = p.Y + box.offset.Y;
            _entries[_count++] = new Entry { Unit = u, MinX = cx - hw, MaxX = cx + hw, MinY = cy - hh, MaxY = cy + hh };
            _widest = MathF.Max(_widest, 2f * hw);
        }
        Array.Sort(_entries, 0, _count, Comparer<Entry>.Create(ByMinX));
    }

    /// <summary>True when a box overlaps that of a unit of the side other than <paramref name="self"/>.</summary>
    public bool AnyOverlap(UnitController.UnitData self, float minX, float maxX, float minY, float maxY)
    {
        // First entry that could reach minX: its left edge is at least minX minus the widest box.
        var lo = 0;
        var hi = _count;
        var from = minX - _widest;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_entries[mid].MinX < from) lo = mid + 1;
            else hi = mid;
        }
        for (var i = lo; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.MinX > maxX) break;
            if (e.MaxX < minX || e.MaxY < minY || e.MinY > maxY) continue;
            if (ReferenceEquals(e.Unit, self) || !e.Unit.state.isAlive) continue;
            return true;
        }
        return false;
    }
}
