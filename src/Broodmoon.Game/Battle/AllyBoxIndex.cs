using Broodmoon.Engine;

namespace Broodmoon.Game.Battle;

/// <summary>
/// The boxes of one side's ground units in a coarse grid over the field, for the overlap tests
/// of side steps. Touching allies re-plan their step on every physics step, each plan testing
/// up to eight spots against every ally; during a physics step nobody walks, so one grid per
/// step answers all those tests by looking only at the boxes in the cells the spot covers. The
/// answer is the same as testing every ally: "does any box overlap" does not depend on the
/// order looked in.
/// </summary>
internal sealed class AllyBoxIndex
{
    private const float Cell = 2f;

    /// <summary>A frame number no frame has.</summary>
    public const int NoFrame = int.MinValue;

    private struct Entry
    {
        public UnitController.UnitData Unit;
        public float MinX, MaxX, MinY, MaxY;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;
    private double _builtAt = double.NaN;
    private int _builtFrame = -1;

    // The grid: cell c holds copies of its entries, _cellEntries[_cellStart[c] .. _cellStart[c + 1]).
    // Copies rather than indices into _entries: a test walks a cell's boxes one after the other
    // in memory instead of jumping about the registry's order for each (the tests of a packed
    // step stalled on those jumps).
    private int[] _cellStart = Array.Empty<int>();
    private int[] _fill = Array.Empty<int>();
    private Entry[] _cellEntries = Array.Empty<Entry>();
    private int _originX, _originY, _width, _height;

    /// <summary>
    /// False when some unit's body drifts under the physics (a velocity or gravity of its own):
    /// its box may then move within the step, and the grid is not trusted.
    /// </summary>
    public bool Usable { get; private set; }

    /// <summary>True when the index was built in this very physics step (so every box is where it was then).</summary>
    public bool IsCurrent(Time time) => time.inFixedTimeStep && _builtFrame == time.frameCount && _builtAt == time.fixedTime;

    private int _builtUnits = -1;

    /// <summary>True when the index was made in this frame's walk over a registry of this many units.</summary>
    public bool IsCurrentForWalk(Time time, int units) => !time.inFixedTimeStep && _builtFrame == time.frameCount && _builtUnits == units && double.IsNaN(_builtAt);

    /// <summary>Makes the index for the frame walk: walkers are then tracked by the registry as they move.</summary>
    public void BuildForWalk(List<UnitController.UnitData> units, bool friendly, Time time)
    {
        Build(units, friendly, time);
        _builtAt = double.NaN;
        _builtUnits = units.Count;
    }

    public void Build(List<UnitController.UnitData> units, bool friendly, Time time)
    {
        _builtUnits = -1;
        _builtAt = time.fixedTime;
        _builtFrame = time.frameCount;
        if (_entries.Length < units.Count) _entries = new Entry[Math.Max(units.Count, _entries.Length * 2)];
        _count = 0;
        Usable = true;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        foreach (var u in units)
        {
            if (u is null || u.friendly != friendly || !u.state.isAlive || !u.baseStats.ground || u.state.isHarvester) continue;
            if (u.unitCollider is not { } box || !u.unitObject.Exists()) continue;
            if (u.unitObject.GetComponent<Rigidbody2D>() is { simulated: true } body
                && (body.velocity != System.Numerics.Vector2.Zero || (body.gravityScale != 0f && body.bodyType == RigidbodyType2D.Dynamic)))
                Usable = false;
            var p = u.unitObject.transform.position;
            var hw = MathF.Abs(box.size.X) * 0.5f;
            var hh = MathF.Abs(box.size.Y) * 0.5f;
            var cx = p.X + box.offset.X;
            var cy = p.Y + box.offset.Y;
            if (!float.IsFinite(cx) || !float.IsFinite(cy)) continue;
            var e = new Entry { Unit = u, MinX = cx - hw, MaxX = cx + hw, MinY = cy - hh, MaxY = cy + hh };
            _entries[_count++] = e;
            minX = MathF.Min(minX, e.MinX);
            minY = MathF.Min(minY, e.MinY);
            maxX = MathF.Max(maxX, e.MaxX);
            maxY = MathF.Max(maxY, e.MaxY);
        }
        if (_count == 0)
        {
            _width = _height = 0;
            return;
        }

        _originX = CellOf(minX);
        _originY = CellOf(minY);
        _width = Math.Min(CellOf(maxX) - _originX + 1, 4096);
        _height = Math.Min(CellOf(maxY) - _originY + 1, 4096);
        var cells = _width * _height;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);

        // Count, then place: each box goes into every cell it covers.
        var total = 0;
        for (var i = 0; i < _count; i++)
        {
            Span(_entries[i], out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++) _cellStart[y * _width + x + 1]++;
            total += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        for (var c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_cellEntries.Length < total) _cellEntries = new Entry[Math.Max(total, _cellEntries.Length * 2)];
        if (_fill.Length < cells) _fill = new int[cells];
        var fill = _fill;
        Array.Clear(fill, 0, cells);
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            Span(e, out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var c = y * _width + x;
                    _cellEntries[_cellStart[c] + fill[c]++] = e;
                }
        }
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    private void Span(in Entry e, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Clamp(CellOf(e.MinX) - _originX, 0, _width - 1);
        x1 = Math.Clamp(CellOf(e.MaxX) - _originX, 0, _width - 1);
        y0 = Math.Clamp(CellOf(e.MinY) - _originY, 0, _height - 1);
        y1 = Math.Clamp(CellOf(e.MaxY) - _originY, 0, _height - 1);
    }

    /// <summary>
    /// True when a box overlaps that of a unit of the side other than <paramref name="self"/>.
    /// Units that walked in frame <paramref name="skipMovedInFrame"/> are left to the caller; by
    /// default none is (a unit that never walked keeps the -1 it started with, and still blocks).
    /// </summary>
    public bool AnyOverlap(UnitController.UnitData self, float minX, float maxX, float minY, float maxY, int skipMovedInFrame = NoFrame)
    {
        if (_width == 0) return false;
        // Cells outside the grid hold nothing; boxes at the grid's edge sit in its edge cells.
        var x0 = CellOf(minX) - _originX;
        var x1 = CellOf(maxX) - _originX;
        var y0 = CellOf(minY) - _originY;
        var y1 = CellOf(maxY) - _originY;
        if (x1 < 0 || y1 < 0 || x0 >= _width || y0 >= _height) return false;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, _width - 1);
        y1 = Math.Min(y1, _height - 1);
        var starts = _cellStart;
        var boxes = _cellEntries;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = y * _width + x;
                var end = starts[c + 1];
                for (var k = starts[c]; k < end; k++)
                {
                    ref var e = ref boxes[k];
                    // All four sides at once, one branch: which side a box misses by is anyone's
                    // guess, and guessing it wrong cost more than the three tests saved.
                    if ((e.MaxX < minX) | (e.MinX > maxX) | (e.MaxY < minY) | (e.MinY > maxY)) continue;
                    if (ReferenceEquals(e.Unit, self) || !e.Unit.state.isAlive) continue;
                    // A unit that walked since the grid was made is looked at where it is now, by the caller.
                    if (e.Unit.movedInFrame == skipMovedInFrame) continue;
                    return true;
                }
            }
        }
        return false;
    }
}
