using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Bot;

/// <summary>
/// The bot's hand on the queen's weapons. It throws them as a player aims: at a point of the
/// field where they will pay off, through the same arming and throwing a click ends in. The
/// neurotoxin goes where it catches a knot of enemies (fewer when they are at the queen); the
/// one bio-nuke where it wipes out far more of the enemy than of the player's own. It leads the
/// aim by how far the enemies walk while the weapon is in the air.
/// </summary>
public sealed class BotWeapons
{
    /// <summary>What one throw is worth, and where to aim it.</summary>
    public readonly record struct Aim(float X, int Enemies, float Score);

    /// <summary>The field's third nearest the player's queen: an enemy there is at the gates.</summary>
    public const float GateX = 15f;

    public int neurotoxins;
    public int nukes;

    /// <summary>Throws what pays off now; true when something was thrown.</summary>
    public bool Think(BotStrength strength)
    {
        if (UnitController.Instance is not { } registry) return false;
        var units = registry.allUnits;
        var thrown = false;

        if (NukeShow.Instance is { True: true, Cooldown: <= 0f } nuke && nuke.Neurotoxin.Exists())
        {
            var aim = BestNukeAim(units, nuke.Neurotoxin.transform.position.Y + NukeShow.RiseHeight);
            if (aim is { } a && NukePays(strength, a, units) && nuke.ThrowAt(a.X))
            {
                nukes++;
                thrown = true;
            }
        }

        if (!thrown && NeurotoxinShow.Instance is { Cooldown: <= 0f } toxin && toxin.Neurotoxin.Exists() && nectar.NectarNum >= NeurotoxinShow.Price)
        {
            var aim = BestToxinAim(units, toxin.Neurotoxin.transform.position.Y);
            if (aim is { } a && ToxinPays(strength, a) && toxin.ThrowAt(a.X))
            {
                neurotoxins++;
                thrown = true;
            }
        }
        return thrown;
    }

    // ------------------------------------------------------------------ when it pays

    private static bool ToxinPays(BotStrength strength, Aim a)
    {
        var atGates = a.X < GateX;
        return strength == BotStrength.Normal
            ? a.Enemies >= 3 || (atGates && a.Enemies >= 2)
            : a.Enemies >= 5 || (atGates && a.Enemies >= 3);
    }

    private static bool NukePays(BotStrength strength, Aim a, List<UnitData> units)
    {
        var atGates = a.X < GateX && units.Any(u => IsFighter(u, friendly: false) && u.state.position.X < GateX);
        return strength == BotStrength.Normal
            ? a.Score >= 220f || (atGates && a.Score >= 120f)
            : a.Score >= 320f;
    }

    // ------------------------------------------------------------------ where to aim

    /// <summary>The point on the marker's line that the toxin's cloud catches the most enemies at, none without enemies.</summary>
    public static Aim? BestToxinAim(IReadOnlyList<UnitData> units, float markerY)
    {
        // A little inside the reach: they keep walking for the second the glob is in the air.
        var reach = NeurotoxinShow.Reach - 0.5f;
        var enemies = units.Where(u => IsFighter(u, friendly: false)).Select(u => Predict(u, NeurotoxinShow.FlightSeconds)).ToArray();
        Aim? best = null;
        foreach (var e in enemies)
        {
            foreach (var x in new[] { e.X - reach * 0.6f, e.X, e.X + reach * 0.6f })
            {
                var n = enemies.Count(p => Vector2.Distance(p, new Vector2(x, markerY)) <= reach);
                if (best is null || n > best.Value.Enemies || (n == best.Value.Enemies && x < best.Value.X)) best = new Aim(x, n, n);
            }
        }
        return best;
    }

    /// <summary>
    /// The point the nuke, bursting at <paramref name="burstY"/>, does the most good at: what it
    /// kills and wounds of the enemy's, priced as they cost, less half as much again of the
    /// player's own.
    /// </summary>
    public static Aim? BestNukeAim(IReadOnlyList<UnitData> units, float burstY)
    {
        var seconds = NukeShow.FlightSeconds + 0.5f;
        var enemies = units.Where(u => IsFighter(u, friendly: false)).Select(u => (Pos: Predict(u, seconds), Value: Value(u))).ToArray();
        var own = units.Where(u => IsFighter(u, friendly: true)).Select(u => (Pos: Predict(u, seconds), Value: Value(u))).ToArray();
        Aim? best = null;
        foreach (var (p, _) in enemies)
        {
            var centre = new Vector2(p.X, burstY);
            var caught = 0;
            var score = 0f;
            foreach (var (q, v) in enemies)
            {
                var d = Vector2.Distance(q, centre);
                if (d <= NukeHit.KillReach - 1f) { score += v; caught++; }
                else if (d < NukeHit.WoundReach) score += 0.1f * v;
            }
            foreach (var (q, v) in own)
            {
                var d = Vector2.Distance(q, centre);
                if (d <= NukeHit.KillReach + 1f) score -= 1.5f * v;
                else if (d < NukeHit.WoundReach) score -= 0.15f * v;
            }
            if (best is null || score > best.Value.Score) best = new Aim(p.X, caught, score);
        }
        return best;
    }

    private static bool IsFighter(UnitData? u, bool friendly) =>
        u is not null && u.friendly == friendly && u.state.isAlive && !u.state.isHarvester && u.unitObject.Exists();

    private static float Value(UnitData u) => CopyEgg.ProductionPrice(u.unitType);

    /// <summary>Where a unit will be in a few seconds: a walker goes on toward its goal, a fighter stands.</summary>
    private static Vector2 Predict(UnitData u, float seconds)
    {
        var p = u.unitObject.transform.position;
        var here = new Vector2(p.X, p.Y);
        if (u.isAttacking || !u.CanMove || u.moveDestination is not { } goal) return here;
        var to = new Vector2(goal.X, goal.Y) - here;
        var d = to.Length();
        if (d < 1e-3f) return here;
        return here + to / d * MathF.Min(d, u.baseStats.moveSpeed * seconds);
    }
}
