using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

// Walking along the field, changing lanes smoothly, and stepping around allies instead of
// pushing through them. Flyers are steered by the air-unit manager and use none of this.

public partial class UnitController
{
    private static readonly Vector3 Left = new(-1f, 0f, 0f);
    private static readonly Vector3 Right = new(1f, 0f, 0f);
    private static readonly Vector3 Up = new(0f, 1f, 0f);
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>1.2 × √2: how far the diagonal candidates of a side step reach.</summary>
    private const float DiagonalStep = 1.6970563f;

    /// <summary>One walking step toward the unit's destination.</summary>
    public void UpdateUnitMovement(UnitData unit)
    {
        if (!unit.state.isAlive || unit.moveDestination is not { } destination || !unit.baseStats.ground) return;
        if (unit is WaddleRocketData { isCharging: true } or WaddleRocketData { hasDetonated: true }) return;

        var toward = destination - unit.unitObject.transform.position;
        var normalised = toward.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(toward);
        var direction = normalised.X >= 0f ? 1 : -1;
        UpdateUnitFacingDirection(unit);
        MoveUnit(unit, direction, true);
        if (unit.unitObject.GetComponent<Animator>() is { } animator)
        {
            animator.speed = 1f;
            animator.Play(unit.SideState(unit.baseStats.MoveAnim));
        }
    }

    /// <summary>Turns the unit toward where it walks, or else toward its target; a small offset does not flip it.</summary>
    public void UpdateUnitFacingDirection(UnitData unit)
    {
        float aim;
        if (unit.moveDestination is { } d) aim = d.X;
        else if (unit.currentTarget.Exists()) aim = unit.currentTarget!.transform.position.X;
        else return;
        var model = unit.modelTransform ?? unit.unitObject.transform;
        var x = unit.unitObject.transform.position.X;
        if (MathF.Abs(aim - x) <= 0.1f) return;
        var scale = model.localScale;
        model.localScale = scale with { X = aim >= x ? MathF.Abs(scale.X) : -MathF.Abs(scale.X) };
    }

    /// <summary>Moves the unit for one frame: speed builds up, lanes change only close to the goal.</summary>
    public void MoveUnit(UnitData unit, int direction, bool verticalForceEnabled)
    {
        _ = verticalForceEnabled; // lanes change the same way either way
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
            x = Math.Clamp(x, MinX, MaxX);
            y = Math.Clamp(y, MinY, MaxY);
        }
        var moved = new Vector3(x, y, pos.Z);
        transform.position = moved;
        unit.state.position = moved;
        NoteWalker(unit);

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
    public Vector3 CollisionPos(SceneObject obj)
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
            var index = unit.friendly ? _friendlyBoxes : _enemyBoxes;
            if (!index.IsCurrent(Time)) index.Build(allUnits, unit.friendly, Time);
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
            // The frame walk: boxes as they stood when the walk began, walkers where they are now.
            var index = unit.friendly ? _friendlyWalkBoxes : _enemyWalkBoxes;
            if (!index.IsCurrentForWalk(Time, allUnits.Count))
            {
                index.BuildForWalk(allUnits, unit.friendly, Time);
            }
            var hw = MathF.Abs(own.size.X) * 0.5f;
            var hh = MathF.Abs(own.size.Y) * 0.5f;
            if (index.AnyOverlap(unit, cx - hw, cx + hw, cy - hh, cy + hh, Time.frameCount)) return true;
            foreach (var other in _walkers)
                if (OverlapsAlly(unit, other, cx, cy, own.size)) return true;
            return WormOverlaps(unit, cx, cy, own.size);
        }

        var units = allUnits;
        for (var i = 0; i < units.Count; i++)
            if (OverlapsAlly(unit, units[i], cx, cy, own.size)) return true;
        return WormOverlaps(unit, cx, cy, own.size);
    }

    private static bool OverlapsAlly(UnitData unit, UnitData? other, float cx, float cy, System.Numerics.Vector2 size)
    {
        if (other is null || ReferenceEquals(other, unit) || other.friendly != unit.friendly || !other.state.isAlive) return false;
        if (!other.baseStats.ground || other.state.isHarvester || other.unitCollider is not { } box) return false;
        var op = other.unitObject.transform.position;
        return BoxesOverlap(cx, cy, size, op.X + box.offset.X, op.Y + box.offset.Y, box.size);
    }

    // The units that took a walking step in this frame, in the order they did.
    private readonly List<UnitData> _walkers = new();
    private int _walkersFrame = -1;
    private bool _inAvoidanceUpkeep;
    private readonly AllyBoxIndex _friendlyWalkBoxes = new();
    private readonly AllyBoxIndex _enemyWalkBoxes = new();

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

    /// <summary>Answer the overlap tests of physics steps from the grid of boxes (off: test every ally, for checks).</summary>
    internal bool UseBoxIndex = true;

    private readonly AllyBoxIndex _friendlyBoxes = new();
    private readonly AllyBoxIndex _enemyBoxes = new();

    private bool WormOverlaps(UnitData unit, float cx, float cy, System.Numerics.Vector2 size)
    {
        foreach (var worm in Worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != unit.friendly || worm.GetComponent<BoxCollider2D>() is not { } box) continue;
            var wp = worm.transform.position;
            if (BoxesOverlap(cx, cy, size, wp.X + box.offset.X, wp.Y + box.offset.Y, box.size)) return true;
        }
        return false;
    }

    /// <summary>True when the unit has a box and it would stand free at the point.</summary>
    public bool IsSafeAvoidPosWithCollider(UnitData unit, Vector3 tryPos) =>
        unit.unitCollider is not null && !IsPosTriggerAvoid(unit, tryPos);

    private readonly Vector3[] _candidates = new Vector3[8];
    private readonly float[] _angles = new float[8];

    /// <summary>
    /// A free spot next to where the avoidance began: the candidates are tried in the order of
    /// how well they point toward the saved destination, so a unit steps around rather than back.
    /// </summary>
    public Vector3 FindSafeAvoidPoint(UnitData unit, Vector3 initialDir, bool isCollision)
    {
        _ = isCollision; // contact and sight avoidance pick their spot the same way
        var start = unit.avoidStartPosition;
        Vector3 preferred;
        if (unit.targetDestination is { } target)
        {
            var v = target - start;
            preferred = v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
        }
        else
        {
            preferred = new Vector3(unit.unitObject.transform.localScale.X >= 0f ? 1f : -1f, 0f, 0f);
        }

        var set = CandidatesFor(unit.isHorizontalAvoid, initialDir);
        // Every spot is tested the same way, against the same boxes: how to test is settled once.
        var tester = SpotTesterFor(unit);
        var remembered = tester.Kind == SpotTest.StepGrid && !tester.AnyWorm;
        if (remembered && RecalledSpot(unit, set, start, preferred) is { } known) return known;

        var c = _candidates;
        Array.Copy(set.Steps, c, 8);
        SortByAngle(c, preferred, _cosines, _angles, set.LengthsSquared);
        var found = Vector3.Zero;
        var free = false;
        for (var i = 0; i < c.Length && !free; i++)
        {
            found = start + c[i];
            free = tester.IsFree(this, unit, found);
        }
        if (!free)
        {
            var fallback = initialDir.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(initialDir);
            found = start + 0.8f * fallback;
        }
        if (remembered) RememberSpot(unit, set, start, preferred, found);
        return found;
    }

    /// <summary>The eight candidate steps around a start, in list order, for one avoidance direction.</summary>
    private static void FillCandidates(Vector3[] c, bool horizontal, Vector3 initialDir)
    {
        var ix = initialDir.X;
        var iy = initialDir.Y;
        if (!horizontal)
        {
            c[0] = Diagonal(1f, iy);
            c[1] = Diagonal(-1f, iy);
            c[2] = Diagonal(1f, -iy);
            c[3] = Diagonal(-1f, -iy);
            c[4] = initialDir;
            c[5] = -initialDir;
            c[6] = new Vector3(2f, 0f, 0f);
            c[7] = new Vector3(-2f, 0f, 0f);
        }
        else
        {
            c[0] = Diagonal(ix, 1f);
            c[1] = Diagonal(ix, -1f);
            c[2] = Diagonal(-ix, 1f);
            c[3] = Diagonal(-ix, -1f);
            c[4] = initialDir;
            c[5] = -initialDir;
            c[6] = new Vector3(0f, 1.5f, 0f);
            c[7] = new Vector3(0f, -1.5f, 0f);
        }
    }

    private static Vector3 Diagonal(float a, float b)
    {
        var v = new Vector2(a, b);
        var len = v.Length();
        if (len < 1e-5f) return Vector3.Zero;
        v /= len;
        return new Vector3(DiagonalStep * v.X, DiagonalStep * v.Y, 0f);
    }

    /// <summary>Sorts candidate steps by their angle to the preferred direction, smallest first, equal angles in list order.</summary>
    internal static void SortByAngle(Vector3[] c, Vector3 preferred, float[] cos, float[] deg, float[]? lengthsSquared = null)
    {
        // Stable insertion sort by angle, smallest first: equal angles keep their list order.
        // The angle falls as the cosine rises, so the cosines order the candidates; only where two
        // cosines are so close that their angles in degrees might round to the same number is the
        // angle itself worked out, so ties come out exactly as comparing the angles would.
        // The candidates' squared lengths may come worked out already (the same numbers).
        var preferredSquared = preferred.LengthSquared();
        for (var i = 0; i < c.Length; i++)
        {
            cos[i] = Cosine(c[i], lengthsSquared?[i] ?? c[i].LengthSquared(), preferred, preferredSquared);
            deg[i] = float.NaN;
        }
        for (var i = 1; i < c.Length; i++)
        {
            var cv = c[i];
            var kv = cos[i];
            var dv = deg[i];
            var j = i - 1;
            while (j >= 0 && WiderAngle(ref cos[j], ref deg[j], kv, ref dv))
            {
                c[j + 1] = c[j];
                cos[j + 1] = cos[j];
                deg[j + 1] = deg[j];
                j--;
            }
            c[j + 1] = cv;
            cos[j + 1] = kv;
            deg[j + 1] = dv;
        }
    }

    private readonly float[] _cosines = new float[8];

    /// <summary>The cosine of the angle between two vectors, clamped to [-1, 1]; 1 (angle 0) when either is (nearly) zero.</summary>
    private static float Cosine(Vector3 from, Vector3 to) => Cosine(from, from.LengthSquared(), to, to.LengthSquared());

    private static float Cosine(Vector3 from, float fromSquared, Vector3 to, float toSquared)
    {
        var denominator = MathF.Sqrt(fromSquared * toSquared);
        if (denominator < 1e-15f) return 1f;
        return Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
    }

    /// <summary>The angle in degrees of a cosine from <see cref="Cosine"/>.</summary>
    private static float Degrees(float cosine) => MathF.Acos(cosine) * Mathf.Rad2Deg;

    /// <summary>True when the angle of (cosA, degA) is strictly greater than that of (cosB, degB); degrees are worked out only when needed.</summary>
    private static bool WiderAngle(ref float cosA, ref float degA, float cosB, ref float degB)
    {
        if (cosA >= cosB)
        {
            if (cosA == cosB || cosA - cosB >= 1e-4f) return false;
        }
        else if (cosB - cosA >= 1e-4f)
        {
            return true;
        }
        if (float.IsNaN(degA)) degA = Degrees(cosA);
        if (float.IsNaN(degB)) degB = Degrees(cosB);
        return degA > degB;
    }

    /// <summary>The angle between two vectors in degrees, 0 when either is (nearly) zero.</summary>
    internal static float Angle(Vector3 from, Vector3 to) => Degrees(Cosine(from, to));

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
        var rand = Rand;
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
                    unit.moveDestination = FindSafeAvoidPoint(unit, dir, unit.isCollisionAvoid);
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
                var p = FindSafeAvoidPoint(unit, dir, unit.isCollisionAvoid);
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
        foreach (var worm in Worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != unit.friendly) continue;
            if (TargetSearch.Distance2D(CollisionPos(worm.sceneObject), u) <= radius) return true;
        }
        var units = allUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var other = units[i];
            if (other is null || ReferenceEquals(other, unit) || other.friendly != unit.friendly || !other.state.isAlive || !other.baseStats.ground) continue;
            if (!other.unitObject.Exists()) continue;
            if (TargetSearch.Distance2D(CollisionPos(other), u) <= radius) return true;
        }
        return false;
    }

    /// <summary>The worm of its side, else the first ally in registry order, standing close ahead in its lane.</summary>
    private Vector3? FindBlocker(UnitData unit)
    {
        var u = CollisionPos(unit);
        var friendly = unit.friendly;
        bool Ahead(Vector3 p) => friendly ? p.X > u.X : p.X < u.X;

        foreach (var worm in Worms.Current())
        {
            if (!WormRoster.OnField(worm) || worm.friendly != friendly) continue;
            var w = CollisionPos(worm.sceneObject);
            if (Ahead(w) && TargetSearch.Distance2D(w, u) <= 5f) return w;
        }

        var ownHeight = MathF.Abs(unit.unitCollider?.size.Y ?? 0f);
        var units = allUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var other = units[i];
            if (other is null || ReferenceEquals(other, unit) || other.friendly != friendly || !other.state.isAlive) continue;
            if (other.state.isHarvester || !other.baseStats.ground || !other.unitObject.Exists()) continue;
            var o = CollisionPos(other);
            if (!Ahead(o) || TargetSearch.Distance2D(o, u) > 5f) continue;
            var height = MathF.Abs(other.unitCollider?.size.Y ?? 0f);
            if (MathF.Abs(o.Y - u.Y) <= ownHeight / 2f + height / 2f || MathF.Abs(o.X - u.X) < 0.8f) return o;
        }
        return null;
    }

    /// <summary>Starts stepping around a blocker at collision position b.</summary>
    internal void StartAvoiding(UnitData unit, Vector3 b)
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
        var p = FindSafeAvoidPoint(unit, dir, unit.isCollisionAvoid);
        unit.moveDestination = p;
        unit.InAvoidY = !unit.isHorizontalAvoid;
        unit.currentAvoidPoint = p;
    }
}
