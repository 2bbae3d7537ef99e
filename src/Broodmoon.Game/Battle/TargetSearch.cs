using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Battle;

/// <summary>
/// Whom a unit would attack now. One walk over the registry finds both the nearest attackable
/// enemy behind it (within 20) and the nearest in front; the worm and the queens are looked at
/// beside it. The searches consider every enemy, as a fair fight needs; during the frame walk the
/// grid of places hands them only the enemies that can be the answer (nearest first), and the
/// plain walk over the whole registry answers everywhere else and checks the grid in tests.
/// </summary>
internal sealed class TargetSearch
{
    /// <summary>An enemy behind farther than this is out of sight.</summary>
    public const float BehindReach = 20f;

    /// <summary>The worm beats a nearer unit in front only this close.</summary>
    public const float WormReach = 8f;

    private readonly List<UnitData> _units;
    private readonly List<QueenUnit> _queens;
    private readonly WormRoster _worms;
    private readonly UnitGrid _grid;

    public TargetSearch(List<UnitData> units, List<QueenUnit> queens, WormRoster worms, UnitGrid grid)
    {
        _units = units;
        _queens = queens;
        _worms = worms;
        _grid = grid;
    }

    /// <summary>What one walk over the registry saw: the nearest enemy behind and in front.</summary>
    public readonly record struct Sighting(UnitData? Behind, UnitData? Ahead, float AheadDistance);

    /// <summary>The target a unit would choose: a close enemy behind, else the nearest in front (or the worm), else the queen.</summary>
    public SceneObject? Choose(UnitData seeker)
    {
        var seen = Look(seeker);
        if (seen.Behind is not null && !seeker.IsBomber) return seen.Behind.unitObject;
        return InFront(seeker, seen) ?? EnemyQueen(seeker);
    }

    /// <summary>The nearest attackable enemy behind, within reach.</summary>
    public SceneObject? Behind(UnitData seeker) => Look(seeker).Behind?.unitObject;

    /// <summary>The nearest attackable enemy in front, or the worm when it is nearer and close.</summary>
    public SceneObject? InFront(UnitData seeker) => InFront(seeker, Look(seeker));

    /// <summary>
    /// The one walk: the nearest attackable enemy behind (within 20, 2D) and in front (no limit,
    /// 3D), each the first in registry order among equally near ones.
    /// </summary>
    public Sighting Look(UnitData seeker)
    {
        var own = seeker.Position;
        if (!UnitGrid.Finite(own) || !_grid.Ready()) return LookPlain(seeker);
        var seen = LookInGrid(seeker, own);
        _grid.Check?.Compare("look", seen, LookPlain(seeker));
        return seen;
    }

    /// <summary>Whether another unit may be attacked by the seeker at all (behind or in front alike).</summary>
    private static bool Attackable(UnitData other, bool friendly, bool hitsAir, List<SceneObject> ignored, bool checkIgnored)
    {
        if (other is null || other.friendly == friendly) return false;
        var state = other.state;
        if (!state.isAlive || state.isHarvester || !other.unitObject.Exists()) return false;
        if (checkIgnored && ignored.Contains(other.unitObject)) return false;
        return !other.CarriesQueen && !other.CarriesWorm && (other.baseStats.ground || hitsAir);
    }

    /// <summary>
    /// <see cref="Look"/> from the grid: the seeker's column, then column by column ahead and
    /// behind until no nearer enemy can stand further out. Of equally near ones the earliest in
    /// the registry is kept, as the plain walk keeps the first it meets.
    /// </summary>
    private Sighting LookInGrid(UnitData seeker, Vector3 own)
    {
        var g = _grid;
        var friendly = seeker.friendly;
        var enemy = !friendly;
        var beDrop = seeker.BeDropList;
        var hitsAir = seeker.attacks is { canHitAir: true };
        var ignored = seeker.ignoredUnits;
        var checkIgnored = ignored.Count != 0;
        int behind = -1, ahead = -1;
        var aheadDistance = float.MaxValue;
        var behindDistance = float.MaxValue;
        var step = friendly ? 1 : -1;
        var home = g.ColumnOf(own.X);
        var rows = g.Rows;

        for (var c = home; c >= 0 && c < g.Columns; c += step)
        {
            if (c != home && UnitGrid.Beyond(friendly ? g.GapUp(c, own.X) : g.GapDown(c, own.X), aheadDistance)) break;
            if (g.CountIn(enemy, c) == 0) continue;
            for (var r = 0; r < rows; r++)
            {
                var cell = g.Cell(enemy, c, r);
                if (g.Head(cell) < 0 || UnitGrid.Beyond(g.NearestInCell(cell, own), aheadDistance)) continue;
                for (var e = g.Head(cell); e >= 0; e = g.Next(e))
                {
                    var pos = g.Place(e);
                    if (!(friendly ? pos.X > own.X : pos.X < own.X)) continue;
                    var other = g.Unit(e);
                    if (!Attackable(other, friendly, hitsAir, ignored, checkIgnored)) continue;
                    if (beDrop is not null && beDrop.Contains(other.unitObject)) continue;
                    var d = Vector3.Distance(own, pos);
                    if (d > aheadDistance || (d == aheadDistance && e > ahead)) continue;
                    ahead = e;
                    aheadDistance = d;
                }
            }
        }

        for (var c = home; c >= 0 && c < g.Columns; c -= step)
        {
            if (c != home && UnitGrid.Beyond(friendly ? g.GapDown(c, own.X) : g.GapUp(c, own.X), MathF.Min(behindDistance, BehindReach))) break;
            if (g.CountIn(enemy, c) == 0) continue;
            for (var r = 0; r < rows; r++)
            {
                var cell = g.Cell(enemy, c, r);
                if (g.Head(cell) < 0 || UnitGrid.Beyond(g.NearestInCell(cell, own), MathF.Min(behindDistance, BehindReach))) continue;
                for (var e = g.Head(cell); e >= 0; e = g.Next(e))
                {
                    var pos = g.Place(e);
                    if (friendly ? pos.X > own.X : pos.X < own.X) continue;
                    var other = g.Unit(e);
                    if (!Attackable(other, friendly, hitsAir, ignored, checkIgnored)) continue;
                    var d = Distance2D(own, pos);
                    if (d > BehindReach || d > behindDistance || (d == behindDistance && e > behind)) continue;
                    behind = e;
                    behindDistance = d;
                }
            }
        }
        return new Sighting(behind >= 0 ? g.Unit(behind) : null, ahead >= 0 ? g.Unit(ahead) : null, aheadDistance);
    }

    /// <summary>The plain <see cref="Look"/>: one walk over the whole registry.</summary>
    internal Sighting LookPlain(UnitData seeker)
    {
        UnitData? behind = null, ahead = null;
        var aheadDistance = float.MaxValue;
        var behindDistance = float.MaxValue;
        // Nothing moves during the walk, so the seeker's place is read once.
        var own = seeker.Position;
        var friendly = seeker.friendly;
        var beDrop = seeker.BeDropList;
        var hitsAir = seeker.attacks is { canHitAir: true };
        var ignored = seeker.ignoredUnits;
        var checkIgnored = ignored.Count != 0;
        var units = _units;
        for (var i = 0; i < units.Count; i++)
        {
            var other = units[i];
            if (other is null || other.friendly == friendly) continue;
            var state = other.state;
            if (!state.isAlive || state.isHarvester || !other.unitObject.Exists()) continue;
            if (checkIgnored && ignored.Contains(other.unitObject)) continue;
            if (other.CarriesQueen || other.CarriesWorm || !(other.baseStats.ground || hitsAir)) continue;
            var pos = other.unitObject.transform.position;
            var inFront = friendly ? pos.X > own.X : pos.X < own.X;
            if (!inFront)
            {
                var d = Distance2D(own, pos);
                if (d > BehindReach || d >= behindDistance) continue;
                behind = other;
                behindDistance = d;
            }
            else
            {
                if (beDrop is not null && beDrop.Contains(other.unitObject)) continue;
                var d = Vector3.Distance(own, pos);
                if (d >= aheadDistance) continue;
                ahead = other;
                aheadDistance = d;
            }
        }
        return new Sighting(behind, ahead, aheadDistance);
    }

    /// <summary>The choice in front: the worm when it is nearer than the unit found and close, else that unit.</summary>
    private SceneObject? InFront(UnitData seeker, Sighting seen)
    {
        var worm = NearestWormInFront(seeker, out var wormDistance);
        if (seen.Ahead is null) return worm?.sceneObject;
        if (worm is null) return seen.Ahead.unitObject;
        return wormDistance < seen.AheadDistance && wormDistance <= WormReach ? worm.sceneObject : seen.Ahead.unitObject;
    }

    private WormController? NearestWormInFront(UnitData seeker, out float wormDistance)
    {
        WormController? nearest = null;
        wormDistance = float.MaxValue;
        // The hives' bees are for units and queens; they never go for the worm.
        if (seeker.unitType is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar) return null;
        var own = seeker.Position;
        var beDrop = seeker.BeDropList;
        foreach (var w in _worms.Current())
        {
            if (!WormRoster.OnField(w) || w.friendly == seeker.friendly) continue;
            var wp = w.transform.position;
            if (!(seeker.friendly ? wp.X > own.X : wp.X < own.X)) continue;
            if (beDrop is not null && beDrop.Contains(w.sceneObject)) continue;
            var d = Distance2D(own, wp);
            if (d < wormDistance)
            {
                nearest = w;
                wormDistance = d;
            }
        }
        return nearest;
    }

    /// <summary>The living enemy queen, first registered first; none for a mega bomber that has bombed one already.</summary>
    public SceneObject? EnemyQueen(UnitData seeker)
    {
        var beDrop = seeker.BeDropList;
        foreach (var queen in _queens)
        {
            if (!queen.Exists()) continue;
            if (beDrop is not null && beDrop.Contains(queen.sceneObject)) return null;
            if (queen.isFriendly != seeker.friendly && queen.IsAlive()) return queen.sceneObject;
        }
        return null;
    }

    /// <summary>True when a queen of the other side is on the field (a battle, not a bare field).</summary>
    public bool EnemyQueenOnField(UnitData seeker)
    {
        foreach (var queen in _queens)
            if (queen.Exists() && queen.isFriendly != seeker.friendly) return true;
        return false;
    }

    /// <summary>The nearest living enemy fighter anywhere on the field (2D), the first in registry order among equally near ones.</summary>
    public UnitData? NearestEnemyAnywhere(UnitData seeker)
    {
        var own = seeker.Position;
        if (!UnitGrid.Finite(own) || !_grid.Ready()) return NearestEnemyAnywherePlain(seeker);
        var found = NearestInGrid(seeker, own, flyers: false);
        _grid.Check?.Compare("nearest enemy", found, NearestEnemyAnywherePlain(seeker));
        return found;
    }

    /// <summary>
    /// The nearest living enemy flyer (2D), the first in registry order among equally near ones:
    /// what a rocket goes for.
    /// </summary>
    public UnitData? NearestEnemyFlyer(UnitData seeker)
    {
        var own = seeker.Position;
        if (!UnitGrid.Finite(own) || !_grid.Ready()) return NearestEnemyFlyerPlain(seeker);
        var found = NearestInGrid(seeker, own, flyers: true);
        _grid.Check?.Compare("nearest flyer", found, NearestEnemyFlyerPlain(seeker));
        return found;
    }

    private static bool EnemyFlyer(UnitData other, bool friendly) =>
        other is not null && other.friendly != friendly && other.state.isAlive && !other.baseStats.ground && other.unitObject.Exists();

    /// <summary>The plain <see cref="NearestEnemyFlyer"/>: one walk over the whole registry.</summary>
    internal UnitData? NearestEnemyFlyerPlain(UnitData seeker)
    {
        UnitData? nearest = null;
        var best = float.MaxValue;
        var own = seeker.Position;
        foreach (var other in _units)
        {
            if (!EnemyFlyer(other, seeker.friendly)) continue;
            var d = Distance2D(own, other.unitObject.transform.position);
            if (d >= best) continue;
            nearest = other;
            best = d;
        }
        return nearest;
    }

    private static bool Fighter(UnitData other, bool friendly) =>
        other is not null && other.friendly != friendly && other.state.isAlive && !other.state.isHarvester
        && other.unitObject.Exists() && !other.CarriesQueen && !other.CarriesWorm;

    /// <summary>The nearest enemy fighter, or flyer, from the grid: outward from the seeker's column both ways.</summary>
    private UnitData? NearestInGrid(UnitData seeker, Vector3 own, bool flyers)
    {
        var g = _grid;
        var nearest = -1;
        var best = float.MaxValue;
        var home = g.ColumnOf(own.X);
        NearestInColumn(home, seeker.friendly, flyers, own, ref nearest, ref best);
        for (var k = 1; ; k++)
        {
            // Once a way is past the best found it stays past: the gaps only grow and the best only shrinks.
            var up = home + k < g.Columns && !UnitGrid.Beyond(g.GapUp(home + k, own.X), best);
            var down = home - k >= 0 && !UnitGrid.Beyond(g.GapDown(home - k, own.X), best);
            if (!up && !down) break;
            if (up) NearestInColumn(home + k, seeker.friendly, flyers, own, ref nearest, ref best);
            if (down) NearestInColumn(home - k, seeker.friendly, flyers, own, ref nearest, ref best);
        }
        return nearest >= 0 ? g.Unit(nearest) : null;
    }

    private void NearestInColumn(int column, bool friendly, bool flyers, Vector3 own, ref int nearest, ref float best)
    {
        var g = _grid;
        var enemy = !friendly;
        if (g.CountIn(enemy, column) == 0) return;
        for (var r = 0; r < g.Rows; r++)
        {
            var cell = g.Cell(enemy, column, r);
            if (g.Head(cell) < 0 || UnitGrid.Beyond(g.NearestInCell(cell, own), best)) continue;
            for (var e = g.Head(cell); e >= 0; e = g.Next(e))
            {
                if (flyers ? !EnemyFlyer(g.Unit(e), friendly) : !Fighter(g.Unit(e), friendly)) continue;
                var d = Distance2D(own, g.Place(e));
                if (d > best || (d == best && e > nearest)) continue;
                nearest = e;
                best = d;
            }
        }
    }

    /// <summary>The plain <see cref="NearestEnemyAnywhere"/>: one walk over the whole registry.</summary>
    internal UnitData? NearestEnemyAnywherePlain(UnitData seeker)
    {
        UnitData? nearest = null;
        var best = float.MaxValue;
        var own = seeker.Position;
        foreach (var other in _units)
        {
            if (!Fighter(other, seeker.friendly)) continue;
            var d = Distance2D(own, other.unitObject.transform.position);
            if (d >= best) continue;
            nearest = other;
            best = d;
        }
        return nearest;
    }

    internal static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
