using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

// Side steps are planned thousands of times a physics step in a packed fight. The candidate
// steps for a direction are always the same eight vectors, and while one plan tests its spots
// nothing moves, so both are settled once instead of once per spot.
//
// A unit pressed by several allies re-plans once per touching ally in the same step, mostly from
// the same spot toward the same goal. Within one step the grid of boxes stands still, so a plan
// from the same start toward the same preferred direction with the same candidates gives the
// same spot; it is remembered until the step ends or somebody dies (a dead ally frees its box).

public partial class UnitController
{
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

    private enum SpotTest { NoBox, StepGrid, WalkGrid, EveryAlly }

    /// <summary>How one plan's spots are tested: exactly the way <see cref="IsPosTriggerAvoid"/> would test each.</summary>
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

        /// <summary>Same answer as <see cref="IsSafeAvoidPosWithCollider"/> for the spot.</summary>
        public bool IsFree(UnitController registry, UnitData unit, Vector3 spot)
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
                    {
                        var hw = MathF.Abs(own.size.X) * 0.5f;
                        var hh = MathF.Abs(own.size.Y) * 0.5f;
                        if (Index!.AnyOverlap(unit, cx - hw, cx + hw, cy - hh, cy + hh, registry.Time.frameCount)) return false;
                        foreach (var other in registry._walkers)
                            if (OverlapsAlly(unit, other, cx, cy, own.size)) return false;
                        break;
                    }
                default:
                    {
                        var units = registry.allUnits;
                        for (var i = 0; i < units.Count; i++)
                            if (OverlapsAlly(unit, units[i], cx, cy, own.size)) return false;
                        break;
                    }
            }
            return !AnyWorm || !registry.WormOverlaps(unit, cx, cy, own.size);
        }
    }

    /// <summary>Settles, once per plan, which of <see cref="IsPosTriggerAvoid"/>'s ways applies now.</summary>
    private SpotTester SpotTesterFor(UnitData unit)
    {
        var own = unit.unitCollider;
        if (own is null) return new SpotTester(SpotTest.NoBox, null, null, false);
        // Worms are looked up as the per-spot test would; with none, their test is skipped.
        var anyWorm = Worms.Any();
        if (Time.inFixedTimeStep && UseBoxIndex)
        {
            var index = unit.friendly ? _friendlyBoxes : _enemyBoxes;
            if (!index.IsCurrent(Time)) index.Build(allUnits, unit.friendly, Time);
            if (index.Usable) return new SpotTester(SpotTest.StepGrid, own, index, anyWorm);
        }
        if (_inAvoidanceUpkeep && UseBoxIndex)
        {
            var index = unit.friendly ? _friendlyWalkBoxes : _enemyWalkBoxes;
            if (!index.IsCurrentForWalk(Time, allUnits.Count)) index.BuildForWalk(allUnits, unit.friendly, Time);
            return new SpotTester(SpotTest.WalkGrid, own, index, anyWorm);
        }
        return new SpotTester(SpotTest.EveryAlly, own, null, anyWorm);
    }

    /// <summary>Units that died so far (a death frees a box, so remembered side steps no longer hold).</summary>
    internal int deaths;

    /// <summary>One unit's side-step plans of the current physics step.</summary>
    internal sealed class SideStepMemo
    {
        public int Frame = -1;
        public double FixedTime = double.NaN;
        public int Deaths = -1;
        public int Count;
        public readonly object?[] Sets = new object?[4];
        public readonly Vector3[] Starts = new Vector3[4];
        public readonly Vector3[] Preferred = new Vector3[4];
        public readonly Vector3[] Spots = new Vector3[4];
    }

    private bool MemoCurrent(SideStepMemo memo) =>
        memo.Frame == Time.frameCount && memo.FixedTime == Time.fixedTime && memo.Deaths == deaths;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private Vector3? RecalledSpot(UnitData unit, CandidateSet set, Vector3 start, Vector3 preferred)
    {
        if (unit.sideStepMemo is not { } memo || !MemoCurrent(memo)) return null;
        for (var i = 0; i < memo.Count; i++)
            if (ReferenceEquals(memo.Sets[i], set) && SameBits(memo.Starts[i], start) && SameBits(memo.Preferred[i], preferred))
                return memo.Spots[i];
        return null;
    }

    private void RememberSpot(UnitData unit, CandidateSet set, Vector3 start, Vector3 preferred, Vector3 spot)
    {
        var memo = unit.sideStepMemo ??= new SideStepMemo();
        if (!MemoCurrent(memo))
        {
            memo.Frame = Time.frameCount;
            memo.FixedTime = Time.fixedTime;
            memo.Deaths = deaths;
            Array.Clear(memo.Sets);
            memo.Count = 0;
        }
        // Four plans are plenty (most units touch allies on one or two sides); later ones replace the last.
        var at = memo.Count < memo.Sets.Length ? memo.Count++ : memo.Sets.Length - 1;
        memo.Sets[at] = set;
        memo.Starts[at] = start;
        memo.Preferred[at] = preferred;
        memo.Spots[at] = spot;
    }

    public partial class UnitData
    {
        internal SideStepMemo? sideStepMemo;
    }
}
