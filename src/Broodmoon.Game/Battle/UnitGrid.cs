using System.Numerics;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>
/// Where the registry's units stand during the frame walk, in a coarse grid of cells over the
/// field, one grid per side. The walk's searches (whom to attack, who blocks the way, who is
/// near, who runs ahead) looked at every unit for every unit, so a fight of twice the units
/// cost four times as much; from the grid each looks only at the cells that can hold its answer.
///
/// The answers must be exactly those of looking at every unit, ties included. So the grid keeps
/// each unit under its place in the registry (the plain searches keep the first of equally good
/// ones, the grid's searches the one of lowest place), and it sees what those searches see: it
/// is made on the walk's first search from where every unit stands then, a unit that walks (or a
/// rocket that flies) is moved to its new cell at once, and a change of the registry (a birth, a
/// removal) has the next search make it again. Outside the walk (physics steps, other parts'
/// updates, checks) nothing tells the grid who moved, so the plain searches answer there; they
/// answer too when a place is not a number (the grid could not file it) or a unit is listed twice.
/// </summary>
internal sealed class UnitGrid
{
    /// <summary>Cells are this wide and this high (a crowd's nearest enemy is a cell or two away).</summary>
    private const float CellWidth = 2f;
    private const float CellHeight = 2f;
    private const int MaxColumns = 256;
    private const int MaxRows = 32;

    private struct CellData
    {
        public int Head;
        /// <summary>The highest registry place filed here, or -1 for none; -2 when it left and is to be found again.</summary>
        public int MaxPlace;
        // Where the units filed here stood (it only grows until the grid is made again).
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    /// <summary>
    /// What a search reads of an entry as it walks a cell, side by side in one place: where the
    /// unit stands, the next entry of its cell, and its box as its collider had it when the grid
    /// was made (offset and half size; none: half size -1). Walking a crowded cell then costs one
    /// trip to memory an entry rather than one for each of the three.
    /// </summary>
    private struct Slot
    {
        public Vector3 Pos;
        public int Next;
        public Vector4 Box;
    }

    private readonly List<UnitData> _units;

    // One entry per registry place, at the place's index.
    private UnitData?[] _unit = Array.Empty<UnitData?>();
    private Slot[] _slots = Array.Empty<Slot>();
    private int[] _cellOf = Array.Empty<int>();
    private int[] _prev = Array.Empty<int>();

    // Cells, side by side: (side × columns + column) × rows + row; a column's units per side beside them.
    private CellData[] _cells = Array.Empty<CellData>();
    private int[] _columnCount = Array.Empty<int>();
    private int _columns, _rows;
    private float _originX, _originY, _width, _height;

    private int _builtCount = -1;
    private UnitData? _builtLast;
    private int _stamp;
    private bool _broken;
    private bool _walking;

    public UnitGrid(List<UnitData> units) => _units = units;

    /// <summary>Answer the walk's searches from the grid (off: every search looks at every unit, for checks).</summary>
    public bool Enabled = true;

    /// <summary>When set, every search the grid answers is answered plainly too and the two compared (for tests).</summary>
    public GridCheck? Check;

    /// <summary>The largest collider offset of any unit (either axis), so a search by collider position knows how far to look.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>The largest half width and half height of any unit's collider.</summary>
    public float MaxHalfWidth { get; private set; }

    public float MaxHalfHeight { get; private set; }

    public int Columns => _columns;

    public int Rows => _rows;

    // ------------------------------------------------------------------ the walk

    /// <summary>The frame walk begins: the grid is made again on its first search.</summary>
    public void BeginWalk()
    {
        _walking = true;
        _builtCount = -1;
    }

    public void EndWalk()
    {
        _walking = false;
        _builtLast = null;
    }

    /// <summary>True when the grid may answer now (made first if the registry changed); false: search plainly.</summary>
    public bool Ready()
    {
        if (!_walking || !Enabled) return false;
        if (!Current) Build();
        if (_broken) return false;
        if (Check is { } check) VerifyPlaces(check);
        return true;
    }

    private bool Current
    {
        get
        {
            var n = _units.Count;
            return n == _builtCount && (n == 0 || ReferenceEquals(_units[n - 1], _builtLast));
        }
    }

    /// <summary>For checks: every filed place must be where the unit's object stands now.</summary>
    private void VerifyPlaces(GridCheck check)
    {
        for (var i = 0; i < _builtCount; i++)
        {
            var u = _unit[i];
            if (u is null) continue;
            var p = u.unitObject.transform.position;
            check.Compare("place", _slots[i].Pos, p);
            var cell = CellOf(u.friendly, p);
            check.Compare("cell", _cellOf[i], cell);
        }
    }

    /// <summary>A unit stands somewhere else now: it is filed under its new cell.</summary>
    public void Moved(UnitData unit)
    {
        if (!_walking || _broken || unit.gridStamp != _stamp || !Current) return;
        var e = unit.gridSlot;
        if ((uint)e >= (uint)_builtCount || !ReferenceEquals(_unit[e], unit)) return;
        var p = unit.unitObject.transform.position;
        if (!Finite(p))
        {
            _broken = true;
            return;
        }
        _slots[e].Pos = p;
        var cell = CellOf(unit.friendly, p);
        if (cell != _cellOf[e])
        {
            Unlink(e);
            Link(e, cell);
        }
        else
        {
            Grow(ref _cells[cell], p);
        }
    }

    // ------------------------------------------------------------------ making

    private void Build()
    {
        var units = _units;
        var n = units.Count;
        _builtCount = n;
        _builtLast = n > 0 ? units[n - 1] : null;
        _broken = false;
        unchecked { _stamp++; }
        if (_unit.Length < n)
        {
            var size = Math.Max(n, _unit.Length * 2);
            _unit = new UnitData?[size];
            _slots = new Slot[size];
            _cellOf = new int[size];
            _prev = new int[size];
        }

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        float offset = 0f, halfWidth = 0f, halfHeight = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = units[i];
            // A record without an object is no answer to any search; it is not filed.
            if (u?.unitObject is null) u = null;
            _unit[i] = u;
            if (u is null) continue;
            if (u.gridStamp == _stamp)
            {
                // Listed twice: the plain searches would meet it twice; leave them to it.
                _broken = true;
                return;
            }
            u.gridStamp = _stamp;
            u.gridSlot = i;
            var p = u.unitObject.transform.position;
            if (!Finite(p))
            {
                _broken = true;
                return;
            }
            _slots[i].Pos = p;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            _slots[i].Box = new Vector4(0f, 0f, -1f, -1f);
            if (u.unitCollider is { } box)
            {
                _slots[i].Box = new Vector4(box.offset.X, box.offset.Y, MathF.Abs(box.size.X) * 0.5f, MathF.Abs(box.size.Y) * 0.5f);
                offset = MathF.Max(offset, MathF.Max(MathF.Abs(box.offset.X), MathF.Abs(box.offset.Y)));
                halfWidth = MathF.Max(halfWidth, MathF.Abs(box.size.X) * 0.5f);
                halfHeight = MathF.Max(halfHeight, MathF.Abs(box.size.Y) * 0.5f);
            }
        }
        if (!float.IsFinite(offset) || !float.IsFinite(halfWidth) || !float.IsFinite(halfHeight))
        {
            _broken = true;
            return;
        }
        MaxOffset = offset;
        MaxHalfWidth = halfWidth;
        MaxHalfHeight = halfHeight;

        if (minX > maxX)
        {
            minX = maxX = minY = maxY = 0f;
        }
        _originX = minX;
        _originY = minY;
        _width = MathF.Max(CellWidth, (maxX - minX) / (MaxColumns - 1));
        _height = MathF.Max(CellHeight, (maxY - minY) / (MaxRows - 1));
        _columns = Math.Clamp((int)MathF.Floor((maxX - minX) / _width) + 1, 1, MaxColumns);
        _rows = Math.Clamp((int)MathF.Floor((maxY - minY) / _height) + 1, 1, MaxRows);

        var cells = 2 * _columns * _rows;
        if (_cells.Length < cells) _cells = new CellData[Math.Max(cells, _cells.Length * 2)];
        if (_columnCount.Length < 2 * _columns) _columnCount = new int[Math.Max(2 * _columns, _columnCount.Length * 2)];
        for (var c = 0; c < cells; c++) _cells[c] = Empty;
        Array.Clear(_columnCount, 0, 2 * _columns);

        for (var i = 0; i < n; i++)
        {
            var u = _unit[i];
            if (u is null) continue;
            Link(i, CellOf(u.friendly, _slots[i].Pos));
        }
    }

    private static readonly CellData Empty = new()
    {
        Head = -1,
        MaxPlace = -1,
        MinX = float.MaxValue,
        MaxX = float.MinValue,
        MinY = float.MaxValue,
        MaxY = float.MinValue,
        MinZ = float.MaxValue,
        MaxZ = float.MinValue,
    };

    public static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private void Link(int e, int cell)
    {
        ref var c = ref _cells[cell];
        _cellOf[e] = cell;
        _prev[e] = -1;
        _slots[e].Next = c.Head;
        if (c.Head >= 0) _prev[c.Head] = e;
        c.Head = e;
        if (c.MaxPlace != -2 && e > c.MaxPlace) c.MaxPlace = e;
        Grow(ref c, _slots[e].Pos);
        _columnCount[ColumnSlot(cell)]++;
    }

    private void Unlink(int e)
    {
        var cell = _cellOf[e];
        ref var c = ref _cells[cell];
        if (_prev[e] >= 0) _slots[_prev[e]].Next = _slots[e].Next;
        else c.Head = _slots[e].Next;
        if (_slots[e].Next >= 0) _prev[_slots[e].Next] = _prev[e];
        if (c.MaxPlace == e) c.MaxPlace = -2;
        _columnCount[ColumnSlot(cell)]--;
    }

    private int ColumnSlot(int cell) => cell / _rows;

    private static void Grow(ref CellData c, Vector3 p)
    {
        if (p.X < c.MinX) c.MinX = p.X;
        if (p.X > c.MaxX) c.MaxX = p.X;
        if (p.Y < c.MinY) c.MinY = p.Y;
        if (p.Y > c.MaxY) c.MaxY = p.Y;
        if (p.Z < c.MinZ) c.MinZ = p.Z;
        if (p.Z > c.MaxZ) c.MaxZ = p.Z;
    }

    // ------------------------------------------------------------------ looking

    /// <summary>The column of a place along x; places beyond the grid fall in its edge columns. Never decreases with x.</summary>
    public int ColumnOf(float x)
    {
        var f = MathF.Floor((x - _originX) / _width);
        if (!(f > 0f)) return 0;
        return f >= _columns ? _columns - 1 : (int)f;
    }

    /// <summary>The row of a place along y, as <see cref="ColumnOf"/>.</summary>
    public int RowOf(float y)
    {
        var f = MathF.Floor((y - _originY) / _height);
        if (!(f > 0f)) return 0;
        return f >= _rows ? _rows - 1 : (int)f;
    }

    private int CellOf(bool friendly, Vector3 p) => Cell(friendly, ColumnOf(p.X), RowOf(p.Y));

    public int Cell(bool friendly, int column, int row) => ((friendly ? 0 : 1) * _columns + column) * _rows + row;

    /// <summary>How many units of a side stand in a column.</summary>
    public int CountIn(bool friendly, int column) => _columnCount[(friendly ? 0 : 1) * _columns + column];

    /// <summary>The first entry filed in a cell (-1 for none); entries are registry places.</summary>
    public int Head(int cell) => _cells[cell].Head;

    public int Next(int entry) => _slots[entry].Next;

    public UnitData Unit(int entry) => _unit[entry]!;

    /// <summary>Where the unit of an entry stands (its object's position, as the plain searches read it).</summary>
    public Vector3 Place(int entry) => _slots[entry].Pos;

    /// <summary>
    /// True when the entry's box (where its unit stands now) overlaps the box of the given bounds,
    /// worked out exactly as the steering's overlap test does; false for a unit without a box.
    /// </summary>
    public bool BoxOverlaps(int entry, float minX, float maxX, float minY, float maxY)
    {
        ref var slot = ref _slots[entry];
        var b = slot.Box;
        if (b.Z < 0f) return false;
        var p = slot.Pos;
        var bx = p.X + b.X;
        var by = p.Y + b.Y;
        // All four sides at once, one branch (see the step's grid of boxes).
        return !((maxX < bx - b.Z) | (minX > bx + b.Z) | (maxY < by - b.W) | (minY > by + b.W));
    }

    /// <summary>
    /// No place in this column or beyond it (toward larger x) lies nearer to x than this. The
    /// slack covers the rounding of filing a place, so the bound never cuts off a true answer.
    /// </summary>
    public float GapUp(int column, float x)
    {
        var edge = _originX + column * _width;
        return edge - Slack(edge) - x;
    }

    /// <summary>No place in this column or before it (toward smaller x) lies nearer to x than this.</summary>
    public float GapDown(int column, float x)
    {
        var edge = _originX + (column + 1) * _width;
        return x - (edge + Slack(edge));
    }

    private static float Slack(float edge) => 1e-3f + 1e-5f * MathF.Abs(edge);

    /// <summary>No unit filed in the cell stands nearer to the point (in x and y) than this.</summary>
    public float NearestInCell(int cell, Vector3 p)
    {
        ref var c = ref _cells[cell];
        var dx = MathF.Max(0f, MathF.Max(c.MinX - p.X, p.X - c.MaxX));
        var dy = MathF.Max(0f, MathF.Max(c.MinY - p.Y, p.Y - c.MaxY));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>No unit filed in the cell stands farther from the point (in x, y and z) than this.</summary>
    public float FarthestInCell(int cell, Vector3 p)
    {
        ref var c = ref _cells[cell];
        var dx = MathF.Max(MathF.Abs(c.MinX - p.X), MathF.Abs(c.MaxX - p.X));
        var dy = MathF.Max(MathF.Abs(c.MinY - p.Y), MathF.Abs(c.MaxY - p.Y));
        var dz = MathF.Max(MathF.Abs(c.MinZ - p.Z), MathF.Abs(c.MaxZ - p.Z));
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>The highest registry place filed in the cell, -1 for none.</summary>
    public int HighestPlace(int cell)
    {
        ref var c = ref _cells[cell];
        if (c.MaxPlace == -2)
        {
            var best = -1;
            for (var e = c.Head; e >= 0; e = _slots[e].Next)
                if (e > best) best = e;
            c.MaxPlace = best;
        }
        return c.MaxPlace;
    }

    /// <summary>True when a bound leaves room for nothing as near as <paramref name="best"/> (with room for rounding).</summary>
    public static bool Beyond(float bound, float best) => bound > best * (1f + 1e-5f) + 1e-5f;

    /// <summary>True when a bound is surely below <paramref name="limit"/> (with room for rounding).</summary>
    public static bool SurelyBelow(float bound, float limit) => bound < limit * (1f - 1e-5f) - 1e-5f;
}
