using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>
/// Picks the spot of a side step: the eight candidate steps around where the avoidance began,
/// tried in the order of how well they point toward the saved destination, the first free one
/// taken, so a unit steps around rather than back.
///
/// Side steps are planned thousands of times a physics step in a packed fight. The candidate
/// steps for a direction are always the same eight vectors, and while one plan tests its spots
/// nothing moves, so both are settled once instead of once per spot. A unit pressed by several
/// allies re-plans once per touching ally in the same step, mostly from the same spot toward the
/// same goal; within one step the grid of boxes stands still, so such a plan is remembered until
/// the step ends or somebody dies (a dead ally frees its box).
/// </summary>
internal sealed class SideStepPlanner
{
    /// <summary>1.2 × √2: how far the diagonal candidates of a side step reach.</summary>
    private const float DiagonalStep = 1.6970563f;

    private readonly Steering _steering;

    public SideStepPlanner(Steering steering) => _steering = steering;

    private Time Time => _steering.Time;

    private readonly Vector3[] _candidates = new Vector3[8];
    private readonly float[] _angles = new float[8];
    private readonly float[] _cosines = new float[8];

    /// <summary>A free spot next to where the avoidance began, preferring the way to the saved destination.</summary>
    public Vector3 FindSafeAvoidPoint(UnitData unit, Vector3 initialDir)
    {
        var start = unit.avoidStartPosition;
        Vector3 preferred;
        if (unit.targetDestination is { } target)
        {
            // Normalising divides by this very length: it is worked out once.
            var v = target - start;
            var length = v.Length();
            preferred = length < 1e-5f ? Vector3.Zero : v / length;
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

        if (remembered)
        {
            var planned = PlanFromKnownSpots(unit, set, start, preferred, tester, initialDir);
            RememberSpot(unit, set, start, preferred, planned);
            return planned;
        }

        var c = _candidates;
        Array.Copy(set.Steps, c, 8);
        SortByAngle(c, preferred, _cosines, _angles, set.LengthsSquared);
        var found = Vector3.Zero;
        var free = false;
        for (var i = 0; i < c.Length && !free; i++)
        {
            found = start + c[i];
            free = tester.IsFree(_steering, unit, found);
        }
        return free ? found : Fallback(start, initialDir);
    }

    private static Vector3 Fallback(Vector3 start, Vector3 initialDir)
    {
        var fallback = initialDir.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(initialDir);
        return start + 0.8f * fallback;
    }

    /// <summary>
    /// The plan of a physics step, from what is known of its eight spots. Within one step the grid
    /// stands still and the start is the unit's own box, so whether a spot is free does not change
    /// from one re-plan to the next: each spot is tested once per step, and only the order of
    /// preference (which follows the saved destination) is worked out again. In a packed crowd every
    /// spot is taken, and the plan is then the fall-back without any sorting at all.
    /// </summary>
    private Vector3 PlanFromKnownSpots(UnitData unit, CandidateSet set, Vector3 start, Vector3 preferred, in SpotTester tester, Vector3 initialDir)
    {
        var memo = CurrentMemo(unit);
        ref var spots = ref SpotsOf(memo, set, start);
        if (spots.Tested == 0xFF)
        {
            var freeSpots = spots.Free;
            if (freeSpots == 0) return Fallback(start, initialDir);
            // A single free spot is the first free one whatever the order.
            if ((freeSpots & (freeSpots - 1)) == 0) return start + set.Steps[BitOperations.TrailingZeroCount(freeSpots)];
        }

        // The steps in the order of SortByAngle, taken one at a time: the plan ends at the first
        // free spot, mostly the first or second, so the rest need not be put in order at all. Each
        // next step is the narrowest angle left, the earliest in list order among equal angles,
        // which is where the stable sort would have put it.
        var steps = set.Steps;
        var cos = _cosines;
        var deg = _angles;
        Cosines(steps, preferred, cos, deg, set.LengthsSquared);
        var left = 0xFF;
        while (left != 0)
        {
            var best = Narrowest(cos, deg, left);
            var bit = 1 << best;
            left &= ~bit;
            if ((spots.Tested & bit) == 0)
            {
                spots.Tested |= (byte)bit;
                if (tester.IsFree(_steering, unit, start + steps[best])) spots.Free |= (byte)bit;
            }
            if ((spots.Free & bit) != 0) return start + steps[best];
        }
        return Fallback(start, initialDir);
    }

    /// <summary>The slot of the memo that knows the spots of a set around a start, made (all untested) when none does yet.</summary>
    private static ref SpotSlot SpotsOf(Memo memo, CandidateSet set, Vector3 start)
    {
        for (var i = 0; i < memo.SpotCount; i++)
        {
            ref var known = ref memo.Spots[i];
            if (ReferenceEquals(known.Set, set) && SameBits(known.Start, start)) return ref known;
        }
        // Past the last slot, the last one is given to the newest set.
        var at = memo.SpotCount < MaxSpotSlots ? memo.SpotCount++ : MaxSpotSlots - 1;
        ref var slot = ref memo.Spots[at];
        slot.Set = set;
        slot.Start = start;
        slot.Tested = 0;
        slot.Free = 0;
        return ref slot;
    }

    // ------------------------------------------------------------------ candidates

    /// <summary>The eight candidate steps of one avoidance direction, with their squared lengths.</summary>
    private sealed class CandidateSet
    {
        public bool Horizontal { get; init; }
        public int X { get; init; }
        public int Y { get; init; }
        public int Z { get; init; }
        public readonly Vector3[] Steps = new Vector3[8];
        public readonly float[] LengthsSquared = new float[8];
    }

    // Avoidance asks for a handful of directions only (±2.5 or ±2 at the start, ±2 or ±1.5 later).
    // A kept set never changes, so a reference to it names its direction for good.
    private readonly List<CandidateSet> _candidateSets = new();
    private const int MaxKeptCandidateSets = 64;

    private CandidateSet CandidatesFor(bool horizontal, Vector3 initialDir)
    {
        // Compared bit for bit, so a kept set is exactly the one that would be worked out.
        var x = BitConverter.SingleToInt32Bits(initialDir.X);
        var y = BitConverter.SingleToInt32Bits(initialDir.Y);
        var z = BitConverter.SingleToInt32Bits(initialDir.Z);
        foreach (var known in _candidateSets)
            if (known.Horizontal == horizontal && known.X == x && known.Y == y && known.Z == z) return known;
        var set = new CandidateSet { Horizontal = horizontal, X = x, Y = y, Z = z };
        FillCandidates(set.Steps, horizontal, initialDir);
        for (var i = 0; i < 8; i++) set.LengthsSquared[i] = set.Steps[i].LengthSquared();
        if (_candidateSets.Count < MaxKeptCandidateSets) _candidateSets.Add(set);
        return set;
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
        Cosines(c, preferred, cos, deg, lengthsSquared);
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

    /// <summary>The cosines of the candidates' angles to the preferred direction, their degrees marked as not worked out yet.</summary>
    private static void Cosines(Vector3[] c, Vector3 preferred, float[] cos, float[] deg, float[]? lengthsSquared)
    {
        var preferredSquared = preferred.LengthSquared();
        for (var i = 0; i < c.Length; i++)
        {
            cos[i] = Cosine(c[i], lengthsSquared?[i] ?? c[i].LengthSquared(), preferred, preferredSquared);
            deg[i] = float.NaN;
        }
    }

    /// <summary>
    /// Of the candidates whose bits are set in <paramref name="left"/> (at least one), the one
    /// <see cref="SortByAngle"/> puts first: the narrowest angle, the earliest in list order among
    /// equal angles. Taking it out and asking again gives the sorted order one step at a time.
    /// </summary>
    internal static int Narrowest(float[] cos, float[] deg, int left)
    {
        var best = BitOperations.TrailingZeroCount(left);
        for (var i = best + 1; i < cos.Length; i++)
            if ((left & (1 << i)) != 0 && WiderAngle(ref cos[best], ref deg[best], cos[i], ref deg[i])) best = i;
        return best;
    }

    /// <summary>The cosines and degree marks <see cref="Narrowest"/> works from, for tests.</summary>
    internal static void CosinesFor(Vector3[] c, Vector3 preferred, float[] cos, float[] deg) => Cosines(c, preferred, cos, deg, null);

    /// <summary>The cosine of the angle between two vectors, clamped to [-1, 1]; 1 (angle 0) when either is (nearly) zero.</summary>
    private static float Cosine(Vector3 from, Vector3 to) => Cosine(from, from.LengthSquared(), to, to.LengthSquared());

    private static float Cosine(Vector3 from, float fromSquared, Vector3 to, float toSquared)
    {
        var denominator = MathF.Sqrt(fromSquared * toSquared);
        if (denominator < 1e-15f) return 1f;
        return Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
    }

    /// <summary>The angle in degrees of a cosine from <see cref="Cosine(Vector3, Vector3)"/>.</summary>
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

    // ------------------------------------------------------------------ testing spots

    private enum SpotTest { NoBox, StepGrid, WalkGrid, EveryAlly }

    /// <summary>How one plan's spots are tested: exactly the way the steering's overlap test would test each.</summary>
    private readonly struct SpotTester
    {
        public readonly SpotTest Kind;
        public readonly BoxCollider2D? Own;
        public readonly AllyBoxIndex? Index;
        public readonly bool AnyWorm;

        public SpotTester(SpotTest kind, BoxCollider2D? own, AllyBoxIndex? index, bool anyWorm)
        {
            Kind = kind;
            Own = own;
            Index = index;
            AnyWorm = anyWorm;
        }

        /// <summary>Same answer as the steering's IsSafeAvoidPosWithCollider for the spot.</summary>
        public bool IsFree(Steering steering, UnitData unit, Vector3 spot)
        {
            if (Kind == SpotTest.NoBox) return false;
            var own = Own!;
            var cx = spot.X + own.offset.X;
            var cy = spot.Y + own.offset.Y;
            switch (Kind)
            {
                case SpotTest.StepGrid:
                    {
                        var hw = MathF.Abs(own.size.X) * 0.5f;
                        var hh = MathF.Abs(own.size.Y) * 0.5f;
                        if (Index!.AnyOverlap(unit, cx - hw, cx + hw, cy - hh, cy + hh)) return false;
                        break;
                    }
                case SpotTest.WalkGrid:
                    if (steering.WalkAllyOverlaps(unit, cx, cy, own.size)) return false;
                    break;
                default:
                    if (steering.AnyAllyOverlaps(unit, cx, cy, own.size)) return false;
                    break;
            }
            return !AnyWorm || !steering.WormOverlaps(unit, cx, cy, own.size);
        }
    }

    /// <summary>Settles, once per plan, which of the steering's ways of testing a spot applies now.</summary>
    private SpotTester SpotTesterFor(UnitData unit)
    {
        var own = unit.unitCollider;
        if (own is null) return new SpotTester(SpotTest.NoBox, null, null, false);
        // Worms are looked at as the per-spot test would; with none, their test is skipped.
        var anyWorm = _steering.AnyWorm;
        if (Time.inFixedTimeStep && _steering.UseBoxIndex)
        {
            var index = _steering.StepBoxes(unit.friendly);
            if (index.Usable) return new SpotTester(SpotTest.StepGrid, own, index, anyWorm);
        }
        if (_steering.InAvoidanceUpkeep && _steering.UseBoxIndex)
            return new SpotTester(SpotTest.WalkGrid, own, null, anyWorm);
        return new SpotTester(SpotTest.EveryAlly, own, null, anyWorm);
    }

    // ------------------------------------------------------------------ remembered plans

    /// <summary>
    /// One unit's side-step plans of the current physics step. Every field lies in this one
    /// object, slot by slot: a packed fight looks at thousands of units' memos a step, and a memo
    /// spread over arrays of its own cost a trip to memory for each of them.
    /// </summary>
    internal sealed class Memo
    {
        public int Frame = -1;
        public double FixedTime = double.NaN;
        public int Deaths = -1;
        public int Count;
        public Plans Plans;

        // Which of a set's eight spots around a start were tested in this step, and which were free (one bit a spot).
        public int SpotCount;
        public SpotSlots Spots;
    }

    /// <summary>A remembered plan: the candidate set, start and preferred direction it was made for, and the spot it chose.</summary>
    internal struct Plan
    {
        public object? Set;
        public Vector3 Start;
        public Vector3 Preferred;
        public Vector3 Spot;
    }

    /// <summary>What is known of the eight spots of a set around a start.</summary>
    internal struct SpotSlot
    {
        public object? Set;
        public Vector3 Start;
        public byte Tested;
        public byte Free;
    }

    /// <summary>Four plans are plenty (most units touch allies on one or two sides); later ones replace the last.</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    internal struct Plans
    {
        private Plan _first;
    }

    [System.Runtime.CompilerServices.InlineArray(8)]
    internal struct SpotSlots
    {
        private SpotSlot _first;
    }

    private const int MaxPlans = 4;
    private const int MaxSpotSlots = 8;

    private bool MemoCurrent(Memo memo) =>
        memo.Frame == Time.frameCount && memo.FixedTime == Time.fixedTime && memo.Deaths == _steering.deaths;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private Vector3? RecalledSpot(UnitData unit, CandidateSet set, Vector3 start, Vector3 preferred)
    {
        if (unit.sideStepMemo is not { } memo || !MemoCurrent(memo)) return null;
        for (var i = 0; i < memo.Count; i++)
        {
            ref var plan = ref memo.Plans[i];
            if (ReferenceEquals(plan.Set, set) && SameBits(plan.Start, start) && SameBits(plan.Preferred, preferred))
                return plan.Spot;
        }
        return null;
    }

    /// <summary>The unit's memo, emptied first when it is of an earlier step (or from before a death).</summary>
    private Memo CurrentMemo(UnitData unit)
    {
        var memo = unit.sideStepMemo ??= new Memo();
        if (!MemoCurrent(memo))
        {
            memo.Frame = Time.frameCount;
            memo.FixedTime = Time.fixedTime;
            memo.Deaths = _steering.deaths;
            // Slots past the counts are never read: emptying the counts empties the memo.
            memo.Count = 0;
            memo.SpotCount = 0;
        }
        return memo;
    }

    private void RememberSpot(UnitData unit, CandidateSet set, Vector3 start, Vector3 preferred, Vector3 spot)
    {
        var memo = CurrentMemo(unit);
        var at = memo.Count < MaxPlans ? memo.Count++ : MaxPlans - 1;
        ref var plan = ref memo.Plans[at];
        plan.Set = set;
        plan.Start = start;
        plan.Preferred = preferred;
        plan.Spot = spot;
    }
}
