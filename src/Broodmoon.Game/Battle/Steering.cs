using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>
/// Walking along the field, changing lanes smoothly, and stepping around allies instead of
/// pushing through them: the walking step, facing, the overlap tests of side-step spots (with
/// the grids of allies' boxes that answer them in bulk) and the avoidance the frame loop runs.
/// Flyers are steered by the air-unit manager and use none of this.
/// </summary>
internal sealed class Steering
{
    private static readonly Vector3 Left = new(-1f, 0f, 0f);
    private static readonly Vector3 Right = new(1f, 0f, 0f);
    private static readonly Vector3 Up = new(0f, 1f, 0f);
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    private readonly UnitController _registry;
    private readonly List<UnitData> _units;
    private readonly WormRoster _worms;
    private readonly SideStepPlanner _planner;
    private readonly UnitGrid _grid;

    public Steering(UnitController registry, List<UnitData> units, WormRoster worms, UnitGrid grid)
    {
        _registry = registry;
        _units = units;
        _worms = worms;
        _grid = grid;
        _planner = new SideStepPlanner(this);
    }

    // The loop's clock, the same object for the registry's whole life: kept at hand, as side
    // steps read it several times each, thousands of times a physics step.
    private Time? _time;

    internal Time Time => _time ??= _registry.Time;

    /// <summary>Answer the overlap tests from the grids of boxes (off: test every ally, for checks).</summary>
    internal bool UseBoxIndex = true;

    /// <summary>Units that died so far (a death frees a box, so remembered side steps no longer hold).</summary>
    internal int deaths;

    // ------------------------------------------------------------------ walking

    /// <summary>One walking step toward the unit's destination.</summary>
    public void UpdateUnitMovement(UnitData unit)
    {
        if (!unit.state.isAlive || unit.moveDestination is not { } destination || !unit.baseStats.ground) return;
        if (unit is WaddleRocketData { isCharging: true } or WaddleRocketData { hasDetonated: true }) return;

        var toward = destination - unit.unitObject.transform.position;
        var normalised = toward.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(toward);
        var direction = normalised.X >= 0f ? 1 : -1;
        UpdateUnitFacingDirection(unit);
        MoveUnit(unit, direction);
        if (unit.unitObject.GetComponent<Animator>() is { } animator)
        {
            animator.speed = 1f;
            animator.Play(unit.SideState(unit.baseStats.MoveAnim));
        }
    }

    /// <summary>Turns the unit toward where it walks, or else toward its target; a small offset does not flip it.</summary>
    public static void UpdateUnitFacingDirection(UnitData unit)
    {
        float aim;
        if (unit.moveDestination is { } d) aim = d.X;
        else if (unit.currentTarget.Exists()) aim = unit.currentTarget.transform.position.X;
        else return;
        var model = unit.modelTransform ?? unit.unitObject.transform;
        var x = unit.unitObject.transform.position.X;
        if (MathF.Abs(aim - x) <= 0.1f) return;
        var scale = model.localScale;
        model.localScale = scale with { X = aim >= x ? MathF.Abs(scale.X) : -MathF.Abs(scale.X) };
    }

    /// <summary>Moves the unit for one frame: speed builds up, lanes change only close to the goal.</summary>
    public void MoveUnit(UnitData unit, int direction)
    {
        if (unit.moveDestination is not { } destination) return;
        var dt = Time.deltaTime;
        var stats = unit.baseStats;

        var cap = unit.Charge && unit.CanCharge ? stats.moveSpeed * 1.7f : stats.moveSpeed;
        unit.currentSpeed = MathF.Min(unit.currentSpeed + 2.5f * dt, cap);

        var transform = unit.unitObject.transform;
        var pos = transform.position;
        var dx = MathF.Abs(destination.X - pos.X);
        var dy = MathF.Abs(destination.Y - pos.Y);

        if (dx < 4f && dy > 0.2f)
            unit.currentVerticalForce = Mathf.MoveTowards(unit.currentVerticalForce, destination.Y >= pos.Y ? 1.8f : -1.8f, 75f * dt);
        else
            unit.currentVerticalForce = Mathf.MoveTowards(unit.currentVerticalForce, 0f, 100f * dt);

        var x = pos.X + dt * unit.currentSpeed * (1f - 0.1f * MathF.Abs(unit.currentVerticalForce)) * direction;
        var y = pos.Y + unit.currentVerticalForce * dt;
        if (stats.ground)
        {
            x = Math.Clamp(x, _registry.MinX, _registry.MaxX);
            y = Math.Clamp(y, _registry.MinY, _registry.MaxY);
        }
        var moved = new Vector3(x, y, pos.Z);
        transform.position = moved;
        unit.state.position = moved;
        NoteWalker(unit);
        _grid.Moved(unit);

        if (dx < 0.5f && dy < 0.3f)
        {
            unit.moveDestination = null;
            if (unit.isAvoiding)
            {
                unit.isAvoiding = false;
                unit.currentAvoidPoint = null;
                unit.isHorizontalAvoid = false;
            }
            else
            {
                unit.Inpoisoned = false;
                unit.currentSpeed = 0f;
                unit.currentVerticalForce = 0f;
            }
            if (unit.unitObject.GetComponent<Animator>() is { } animator) animator.speed = 1f;
        }
    }

    // ------------------------------------------------------------------ boxes

    /// <summary>Where an object's collider sits: its position plus the collider's offset, on the z = 0 plane.</summary>
    public static Vector3 CollisionPos(SceneObject obj)
    {
        var p = obj.transform.position;
        var offset = obj.GetComponent<BoxCollider2D>()?.offset ?? Vector2.Zero;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    private static Vector3 CollisionPos(UnitData unit)
    {
        var p = unit.unitObject.transform.position;
        var offset = unit.unitCollider?.offset ?? Vector2.Zero;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, 0f);
    }

    private static bool BoxesOverlap(float ax, float ay, Vector2 aSize, float bx, float by, Vector2 bSize)
    {
        var ahw = MathF.Abs(aSize.X) * 0.5f;
        var ahh = MathF.Abs(aSize.Y) * 0.5f;
        var bhw = MathF.Abs(bSize.X) * 0.5f;
        var bhh = MathF.Abs(bSize.Y) * 0.5f;
        return IsAABBOverlap(new Vector2(ax - ahw, ay - ahh), new Vector2(ax + ahw, ay + ahh),
            new Vector2(bx - bhw, by - bhh), new Vector2(bx + bhw, by + bhh));
    }

    /// <summary>True unless one box lies wholly above, below, left or right of the other (touching counts).</summary>
    public static bool IsAABBOverlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        !(maxA.X < minB.X || minA.X > maxB.X || maxA.Y < minB.Y || minA.Y > maxB.Y);

    /// <summary>True when the unit's box, placed at the point, would overlap an ally or a worm of its side.</summary>
    public bool IsPosTriggerAvoid(UnitData unit, Vector3 targetPos)
    {
        var own = unit.unitCollider;
        if (own is null) return false;
        var cx = targetPos.X + own.offset.X;
        var cy = targetPos.Y + own.offset.Y;

        if (Time.inFixedTimeStep && UseBoxIndex)
        {
            // Contacts come in bulk during a physics step, when nobody walks: use the sorted boxes.
            var index = StepBoxes(unit.friendly);
            if (index.Usable)
            {
                var hw = MathF.Abs(own.size.X) * 0.5f;
                var hh = MathF.Abs(own.size.Y) * 0.5f;
                if (index.AnyOverlap(unit, cx - hw, cx + hw, cy - hh, cy + hh)) return true;
                return WormOverlaps(unit, cx, cy, own.size);
            }
        }

        if (_inAvoidanceUpkeep && UseBoxIndex)
        {
            if (WalkAllyOverlaps(unit, cx, cy, own.size)) return true;
            return WormOverlaps(unit, cx, cy, own.size);
        }

        if (AnyAllyOverlaps(unit, cx, cy, own.size)) return true;
        return WormOverlaps(unit, cx, cy, own.size);
    }

    /// <summary>True when the unit has a box and it would stand free at the point.</summary>
    public bool IsSafeAvoidPosWithCollider(UnitData unit, Vector3 tryPos) =>
        unit.unitCollider is not null && !IsPosTriggerAvoid(unit, tryPos);

    /// <summary>The grid of a side's boxes for this physics step, made on its first use in the step.</summary>
    internal AllyBoxIndex StepBoxes(bool friendly)
    {
        var index = friendly ? _friendlyBoxes : _enemyBoxes;
        if (!index.IsCurrent(Time)) index.Build(_units, friendly, Time);
        return index;
    }

    /// <summary>The grid of a side's boxes for this frame's walk, made on its first use in the walk.</summary>
    internal AllyBoxIndex WalkBoxes(bool friendly)
    {
        var index = friendly ? _friendlyWalkBoxes : _enemyWalkBoxes;
        if (!index.IsCurrentForWalk(Time, _units.Count)) index.BuildForWalk(_units, friendly, Time);
        return index;
    }

    /// <summary>True while the frame walk's avoidance runs (its overlap tests are answered from the walk's grid).</summary>
    internal bool InAvoidanceUpkeep => _inAvoidanceUpkeep;

    private static bool OverlapsAlly(UnitData unit, UnitData? other, float cx, float cy, Vector2 size)
    {
        if (other is null || ReferenceEquals(other, unit) || other.friendly != unit.friendly || !other.state.isAlive) return false;
        if (!other.baseStats.ground || other.state.isHarvester || other.unitCollider is not { } box) return false;
        var op = other.unitObject.transform.position;
        return BoxesOverlap(cx, cy, size, op.X + box.offset.X, op.Y + box.offset.Y, box.size);
    }

    /// <summary>True when a box centred at (cx, cy) overlaps a living ground ally's, looking at every unit.</summary>
    internal bool AnyAllyOverlaps(UnitData unit, float cx, float cy, Vector2 size)
    {
        var units = _units;
        for (var i = 0; i < units.Count; i++)
            if (OverlapsAlly(unit, units[i], cx, cy, size)) return true;
        return false;
    }

    /// <summary>
    /// True when a box centred at (cx, cy) overlaps a living ground ally's, in the frame walk. The
    /// grid of places answers it, every ally where it stands now; without the grid, the walk's
    /// grid of boxes does (boxes as they stood when it was made) with the walkers looked at where
    /// they went.
    /// </summary>
    internal bool WalkAllyOverlaps(UnitData unit, float cx, float cy, Vector2 size)
    {
        if (_grid.Ready() && float.IsFinite(cx) && float.IsFinite(cy) && float.IsFinite(size.X) && float.IsFinite(size.Y))
        {
            var hit = AllyOverlapsInGrid(unit, cx, cy, size);
            _grid.Check?.Compare("ally overlap", hit, AnyAllyOverlaps(unit, cx, cy, size));
            return hit;
        }
        var index = WalkBoxes(unit.friendly);
        var hw = MathF.Abs(size.X) * 0.5f;
        var hh = MathF.Abs(size.Y) * 0.5f;
        return index.AnyOverlap(unit, cx - hw, cx + hw, cy - hh, cy + hh, Time.frameCount) || WalkerOverlaps(unit, cx, cy, size);
    }

    /// <summary>
    /// <see cref="AnyAllyOverlaps"/> from the grid: the allies filed in the cells the box can reach
    /// (another's box reaches at most its half size past its collider's centre, which lies at most
    /// the largest offset from where the unit stands). The grid keeps their boxes, so only an ally
    /// whose box does overlap is looked at; the columns nearest the box come first, as an overlap
    /// is most likely there and one is enough.
    /// </summary>
    private bool AllyOverlapsInGrid(UnitData unit, float cx, float cy, Vector2 size)
    {
        var g = _grid;
        var hw = MathF.Abs(size.X) * 0.5f;
        var hh = MathF.Abs(size.Y) * 0.5f;
        float minX = cx - hw, maxX = cx + hw, minY = cy - hh, maxY = cy + hh;
        var reachX = hw + g.MaxHalfWidth + g.MaxOffset + 1e-3f;
        var reachY = hh + g.MaxHalfHeight + g.MaxOffset + 1e-3f;
        int c0 = g.ColumnOf(cx - reachX), c1 = g.ColumnOf(cx + reachX), r0 = g.RowOf(cy - reachY), r1 = g.RowOf(cy + reachY);
        var home = g.ColumnOf(cx);
        for (var k = 0; home - k >= c0 || home + k <= c1; k++)
        {
            if (home + k <= c1 && OverlapInColumn(unit, home + k, r0, r1, minX, maxX, minY, maxY, cx, cy, size)) return true;
            if (k > 0 && home - k >= c0 && OverlapInColumn(unit, home - k, r0, r1, minX, maxX, minY, maxY, cx, cy, size)) return true;
        }
        return false;
    }

    private bool OverlapInColumn(UnitData unit, int column, int r0, int r1, float minX, float maxX, float minY, float maxY, float cx, float cy, Vector2 size)
    {
        var g = _grid;
        if (g.CountIn(unit.friendly, column) == 0) return false;
        for (var r = r0; r <= r1; r++)
            for (var e = g.Head(g.Cell(unit.friendly, column, r)); e >= 0; e = g.Next(e))
                if (g.BoxOverlaps(e, minX, maxX, minY, maxY) && OverlapsAlly(unit, g.Unit(e), cx, cy, size)) return true;
        return false;
    }

    /// <summary>True when the box overlaps an ally that walked in this frame, where it stands now.</summary>
    internal bool WalkerOverlaps(UnitData unit, float cx, float cy, Vector2 size)
    {
        foreach (var other in _walkers)
            if (OverlapsAlly(unit, other, cx, cy, size)) return true;
        return false;
    }

    /// <summary>True when the box overlaps a worm of the unit's side.</summary>
    internal bool WormOverlaps(UnitData unit, float cx, float cy, Vector2 size)
    {
        foreach (var worm in _worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != unit.friendly || worm.GetComponent<BoxCollider2D>() is not { } box) continue;
            var wp = worm.transform.position;
            if (BoxesOverlap(cx, cy, size, wp.X + box.offset.X, wp.Y + box.offset.Y, box.size)) return true;
        }
        return false;
    }

    /// <summary>True when some worm stands on the field now.</summary>
    internal bool AnyWorm => _worms.Any();

    // The units that took a walking step in this frame, in the order they did.
    private readonly List<UnitData> _walkers = new();
    private int _walkersFrame = -1;
    private bool _inAvoidanceUpkeep;
    private readonly AllyBoxIndex _friendlyWalkBoxes = new();
    private readonly AllyBoxIndex _enemyWalkBoxes = new();
    private readonly AllyBoxIndex _friendlyBoxes = new();
    private readonly AllyBoxIndex _enemyBoxes = new();

    /// <summary>Runs a check as the frame walk's avoidance would (its overlap tests answered from the walk's grid).</summary>
    internal T AsInAvoidance<T>(Func<T> check)
    {
        _inAvoidanceUpkeep = true;
        try
        {
            return check();
        }
        finally
        {
            _inAvoidanceUpkeep = false;
        }
    }

    /// <summary>A unit moved other than by walking: it counts as having walked in this frame, and is filed anew.</summary>
    internal void NoteMoved(UnitData unit)
    {
        NoteWalker(unit);
        _grid.Moved(unit);
    }

    private void NoteWalker(UnitData unit)
    {
        var frame = Time.frameCount;
        if (_walkersFrame != frame)
        {
            _walkersFrame = frame;
            _walkers.Clear();
        }
        if (unit.movedInFrame == frame) return;
        unit.movedInFrame = frame;
        _walkers.Add(unit);
    }

    /// <summary>A free spot next to where the avoidance began, preferring the way to the saved destination.</summary>
    public Vector3 FindSafeAvoidPoint(UnitData unit, Vector3 initialDir) => _planner.FindSafeAvoidPoint(unit, initialDir);

    // ------------------------------------------------------------------ avoidance in the frame loop

    /// <summary>Keeps a walking ground unit clear of its allies; true when its step ends for this frame.</summary>
    public bool AvoidanceUpkeep(UnitData unit)
    {
        if (!unit.state.isAlive || !unit.baseStats.ground) return false;
        _inAvoidanceUpkeep = true;
        try
        {
            return AvoidanceStep(unit);
        }
        finally
        {
            _inAvoidanceUpkeep = false;
        }
    }

    private bool AvoidanceStep(UnitData unit)
    {
        var rand = _registry.Rand;
        if (unit.isAvoiding)
        {
            // 1. An avoidance that stays stuck is given up: back to the old goal if it is free, else a new spot.
            if (Time.time - unit.avoidStartTime > unit.avoidTimeout)
            {
                if (unit.targetDestination is { } saved && !IsPosTriggerAvoid(unit, saved))
                {
                    unit.moveDestination = saved;
                }
                else
                {
                    var dir = unit.isHorizontalAvoid
                        ? (rand.value > 0.5f ? Left : Right) * 2f
                        : (rand.value > 0.5f ? Up : Down) * 1.5f;
                    unit.moveDestination = FindSafeAvoidPoint(unit, dir);
                    unit.avoidStartTime = Time.time;
                }
                unit.isAvoiding = false;
                unit.currentAvoidPoint = null;
                return true;
            }

            // 2. The chosen spot got taken: pick another away from it.
            if (unit.moveDestination is { } spot && IsPosTriggerAvoid(unit, spot))
            {
                var start = unit.avoidStartPosition;
                var dir = unit.isHorizontalAvoid
                    ? (spot.X > start.X ? Left : Right) * 2f
                    : (spot.Y > start.Y ? Down : Up) * 1.5f;
                var p = FindSafeAvoidPoint(unit, dir);
                unit.moveDestination = p;
                unit.isAvoiding = true;
                unit.currentAvoidPoint = p;
            }

            // 3. Nobody of its side close by any more: carry on to the old goal.
            if (!AllyNear(unit, CollisionPos(unit), 5f))
            {
                if (unit.targetDestination is { } saved) unit.moveDestination = saved;
                unit.isAvoiding = false;
                unit.currentAvoidPoint = null;
            }
            return false;
        }

        var blocker = FindBlocker(unit);
        if (blocker is { } b) StartAvoiding(unit, b);
        return false;
    }

    private bool AllyNear(UnitData unit, Vector3 u, float radius)
    {
        foreach (var worm in _worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != unit.friendly) continue;
            if (TargetSearch.Distance2D(CollisionPos(worm.sceneObject), u) <= radius) return true;
        }
        if (!_grid.Ready() || !UnitGrid.Finite(u)) return AllyNearPlain(unit, u, radius);
        var near = AllyNearInGrid(unit, u, radius);
        _grid.Check?.Compare("ally near", near, AllyNearPlain(unit, u, radius));
        return near;
    }

    private static bool NearAlly(UnitData unit, UnitData? other) =>
        other is not null && !ReferenceEquals(other, unit) && other.friendly == unit.friendly && other.state.isAlive
        && other.baseStats.ground && other.unitObject.Exists();

    /// <summary>The cells of the unit's side around a collision position, out to a radius (plus any collider's offset).</summary>
    private void AroundInGrid(Vector3 u, float radius, out int c0, out int c1, out int r0, out int r1)
    {
        var reach = radius + _grid.MaxOffset + 1e-3f;
        c0 = _grid.ColumnOf(u.X - reach);
        c1 = _grid.ColumnOf(u.X + reach);
        r0 = _grid.RowOf(u.Y - reach);
        r1 = _grid.RowOf(u.Y + reach);
    }

    private bool AllyNearInGrid(UnitData unit, Vector3 u, float radius)
    {
        var g = _grid;
        // In a crowd the nearest ally is in the unit's own cell: look there first.
        var homeColumn = g.ColumnOf(u.X);
        var homeRow = g.RowOf(u.Y);
        var reach = radius + g.MaxOffset + 1e-3f;
        if (AllyNearInCell(unit, g.Cell(unit.friendly, homeColumn, homeRow), u, radius, reach)) return true;
        AroundInGrid(u, radius, out var c0, out var c1, out var r0, out var r1);
        for (var c = c0; c <= c1; c++)
        {
            if (g.CountIn(unit.friendly, c) == 0) continue;
            for (var r = r0; r <= r1; r++)
            {
                if (c == homeColumn && r == homeRow) continue;
                if (AllyNearInCell(unit, g.Cell(unit.friendly, c, r), u, radius, reach)) return true;
            }
        }
        return false;
    }

    private bool AllyNearInCell(UnitData unit, int cell, Vector3 u, float radius, float reach)
    {
        var g = _grid;
        for (var e = g.Head(cell); e >= 0; e = g.Next(e))
        {
            var p = g.Place(e);
            if ((MathF.Abs(p.X - u.X) > reach) | (MathF.Abs(p.Y - u.Y) > reach)) continue;
            var other = g.Unit(e);
            if (NearAlly(unit, other) && TargetSearch.Distance2D(CollisionPos(other), u) <= radius) return true;
        }
        return false;
    }

    /// <summary>The plain test for allies near: every unit of the registry.</summary>
    private bool AllyNearPlain(UnitData unit, Vector3 u, float radius)
    {
        var units = _units;
        for (var i = 0; i < units.Count; i++)
        {
            var other = units[i];
            if (!NearAlly(unit, other)) continue;
            if (TargetSearch.Distance2D(CollisionPos(other!), u) <= radius) return true;
        }
        return false;
    }

    /// <summary>The worm of its side, else the first ally in registry order, standing close ahead in its lane.</summary>
    private Vector3? FindBlocker(UnitData unit)
    {
        var u = CollisionPos(unit);
        var friendly = unit.friendly;
        bool Ahead(Vector3 p) => friendly ? p.X > u.X : p.X < u.X;

        foreach (var worm in _worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != friendly) continue;
            var w = CollisionPos(worm.sceneObject);
            if (Ahead(w) && TargetSearch.Distance2D(w, u) <= 5f) return w;
        }

        if (!_grid.Ready() || !UnitGrid.Finite(u)) return BlockerPlain(unit, u);
        var found = BlockerInGrid(unit, u);
        _grid.Check?.Compare("blocker", found, BlockerPlain(unit, u));
        return found;
    }

    /// <summary>The collision position of the ally, when it stands close ahead of u in the unit's lane.</summary>
    private static Vector3? Blocks(UnitData unit, UnitData? other, Vector3 u, float ownHeight)
    {
        if (other is null || ReferenceEquals(other, unit) || other.friendly != unit.friendly || !other.state.isAlive) return null;
        if (other.state.isHarvester || !other.baseStats.ground || !other.unitObject.Exists()) return null;
        var o = CollisionPos(other);
        if (!(unit.friendly ? o.X > u.X : o.X < u.X) || TargetSearch.Distance2D(o, u) > 5f) return null;
        var height = MathF.Abs(other.unitCollider?.size.Y ?? 0f);
        return MathF.Abs(o.Y - u.Y) <= ownHeight / 2f + height / 2f || MathF.Abs(o.X - u.X) < 0.8f ? o : null;
    }

    /// <summary>The blocker from the grid: of the allies in the cells within reach, the earliest in the registry.</summary>
    private Vector3? BlockerInGrid(UnitData unit, Vector3 u)
    {
        var g = _grid;
        var ownHeight = MathF.Abs(unit.unitCollider?.size.Y ?? 0f);
        AroundInGrid(u, 5f, out var c0, out var c1, out var r0, out var r1);
        var reach = 5f + g.MaxOffset + 1e-3f;
        var first = -1;
        Vector3? found = null;
        for (var c = c0; c <= c1; c++)
        {
            if (g.CountIn(unit.friendly, c) == 0) continue;
            for (var r = r0; r <= r1; r++)
                for (var e = g.Head(g.Cell(unit.friendly, c, r)); e >= 0; e = g.Next(e))
                {
                    if (first >= 0 && e > first) continue;
                    var p = g.Place(e);
                    if ((MathF.Abs(p.X - u.X) > reach) | (MathF.Abs(p.Y - u.Y) > reach)) continue;
                    if (Blocks(unit, g.Unit(e), u, ownHeight) is not { } o) continue;
                    first = e;
                    found = o;
                }
        }
        return found;
    }

    /// <summary>The plain blocker search: the first ally in registry order that blocks.</summary>
    private Vector3? BlockerPlain(UnitData unit, Vector3 u)
    {
        var ownHeight = MathF.Abs(unit.unitCollider?.size.Y ?? 0f);
        var units = _units;
        for (var i = 0; i < units.Count; i++)
            if (Blocks(unit, units[i], u, ownHeight) is { } o) return o;
        return null;
    }

    /// <summary>Starts stepping around a blocker at collision position b.</summary>
    public void StartAvoiding(UnitData unit, Vector3 b)
    {
        var u = CollisionPos(unit);
        unit.isAvoiding = true;
        unit.avoidStartPosition = new Vector3(u.X, u.Y, 0f);
        unit.avoidStartTime = Time.time;
        unit.targetDestination = unit.moveDestination;
        unit.isHorizontalAvoid = MathF.Abs(b.X - u.X) < 0.8f;
        var dir = unit.isHorizontalAvoid
            ? (b.X - u.X > 0f ? Left : Right) * 2.5f
            : (b.Y - u.Y > 0f ? Down : Up) * 2f;
        var p = FindSafeAvoidPoint(unit, dir);
        unit.moveDestination = p;
        unit.InAvoidY = !unit.isHorizontalAvoid;
        unit.currentAvoidPoint = p;
    }
}
