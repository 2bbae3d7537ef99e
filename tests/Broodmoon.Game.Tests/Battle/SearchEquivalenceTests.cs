using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.Battle.UnitController;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// The side-step tests of a packed fight take short cuts (a grid of boxes, candidate sets worked
/// out once, plans remembered within a physics step). Played once with them and once testing
/// every ally plainly, the same fight must go exactly the same way: every unit at the same
/// spot with the same health, second by second.
/// </summary>
public class SearchEquivalenceTests
{
    private static readonly CustomUnit[] Mix =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Spewer,
        CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Skitterbug, CustomUnit.SpikeTank,
    };

    public static TheoryData<int, int> Fights => new()
    {
        // seed, units (half per side, meeting in the middle)
        { 1, 60 },
        { 2, 120 },
        { 3, 160 },
        // Packed so tight that most side steps find every spot taken, and a few find one or two free.
        { 4, 260 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void A_fight_goes_the_same_with_and_without_the_short_cuts(int seed, int units)
    {
        var fast = Play(seed, units, shortCuts: true);
        var plain = Play(seed, units, shortCuts: false);
        Assert.True(fast.Count > 5);
        for (var s = 0; s < fast.Count; s++) Assert.True(plain[s] == fast[s], $"second {s + 1}: {plain[s]} / {fast[s]}");
    }

    /// <summary>One line per game second: every unit's kind, place, health and whether it steps aside.</summary>
    private static List<string> Play(int seed, int units, bool shortCuts)
    {
        using var f = new BattleFixture(seed);
        f.Registry.UseBoxIndex = shortCuts;
        var rand = new Rand(seed);
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var kind = Mix[(i / 2) % Mix.Length];
            var x = friendly ? rand.Range(-8f, 0f) : rand.Range(2f, 10f);
            f.Spawn(kind, friendly, x, rand.Range(-4.5f, 5.5f));
        }
        var seconds = new List<string>();
        for (var s = 0; s < 12; s++)
        {
            f.Frames(60);
            var line = new System.Text.StringBuilder();
            foreach (var u in f.Registry.allUnits)
            {
                var p = u.unitObject.Exists() ? u.unitObject.transform.position : u.state.position;
                line.Append(u.unitType).Append(' ').Append(Bits(p.X)).Append(',').Append(Bits(p.Y))
                    .Append(' ').Append(Bits(u.state.currentHealth)).Append(u.isAvoiding ? " a" : " -").Append(';');
            }
            seconds.Add($"{f.Registry.allUnits.Count} alive: {line}");
        }
        return seconds;
    }

    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    public static TheoryData<int, bool> Crowds => new()
    {
        // seed, sides apart
        { 21, true },
        { 22, true },
        { 23, false },
        { 24, false },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_search_picks_as_the_rules_say_in_a_crowd_full_of_ties(int seed, bool apart)
    {
        using var f = new BattleFixture(seed);
        var rand = new Rand(seed);
        var kinds = new[] { CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Zapper, CustomUnit.SmartbugLauncher };
        var units = new List<UnitData>();
        for (var i = 0; i < 120; i++)
        {
            // Most stand on a small grid of whole numbers, so equally near enemies (ties) are
            // common. Apart, each side keeps to its own half and the enemy is in front; mixed,
            // the sides stand among each other and many enemies are behind.
            var friendly = rand.value < 0.5f;
            var onGrid = i % 4 != 0;
            var x = onGrid ? (apart ? (friendly ? rand.Range(-8, 0) : rand.Range(1, 9)) : rand.Range(-8, 9))
                : apart ? (friendly ? rand.Range(-30f, -0.5f) : rand.Range(0.5f, 30f)) : rand.Range(-30f, 30f);
            var y = onGrid ? rand.Range(-3, 4) : rand.Range(-4.5f, 5.5f);
            var kind = kinds[i % kinds.Length];
            var u = f.Dummy(kind, friendly, x, y);
            // Half keep their attack, so some reach the air and some do not.
            if (i % 2 == 0) u.attacks = UnitConfigManager.GetConfig(kind)!.GetAttacks();
            units.Add(u);
        }
        units[3].state.isAlive = false;
        units[8].state.isHarvester = true;
        units[10].ignoredUnits.Add(units[11].unitObject);
        // A few enemy scouts out on the right, the worm (on the player's side) just ahead of them
        // and every one of the player's units far beyond it.
        for (var i = 0; i < 4; i++) units.Add(f.Dummy(kinds[i], false, 90f, i - 1.5f));
        var worm = new SceneObject("Worm", f.Loop).AddComponent<WormController>();
        worm.friendly = true;
        worm.transform.position = new Vector3(86f, 0f, 0f);
        var queen = new SceneObject("Queen_E", f.Loop).AddComponent<QueenUnit>();
        queen.isFriendly = false;
        queen.transform.position = new Vector3(60f, 0f, 0f);
        f.Registry.RegisterQueen(queen);
        f.Frames(2);

        var backs = 0;
        var fronts = 0;
        var worms = 0;
        foreach (var u in units.Where(u => u.state.isAlive))
        {
            var expected = ByTheRules(f.Registry, u, worm, out var kind);
            Assert.Equal(expected, u.FindTarget());
            if (kind == "behind") backs++;
            else if (kind == "front") fronts++;
            else if (kind == "worm") worms++;
        }
        if (apart) Assert.True(fronts > 40, $"{fronts} in front");
        else Assert.True(backs > 40, $"{backs} behind");
        Assert.True(worms >= 4, $"{worms} chose the worm");
    }

    /// <summary>The target choice written out plainly: every candidate listed, then the nearest, the earliest among equals.</summary>
    private static SceneObject? ByTheRules(UnitController registry, UnitData u, WormController worm, out string kind)
    {
        var own = u.unitObject.transform.position;
        bool Ahead(float x) => u.friendly ? x > own.X : x < own.X;
        var enemies = registry.allUnits.Where(o => o.friendly != u.friendly && o.state.isAlive && !o.state.isHarvester
            && !u.ignoredUnits.Contains(o.unitObject) && (o.baseStats.ground || u.attacks is { canHitAir: true })).ToList();
        float D2(Vector3 p) => new Vector2(p.X - own.X, p.Y - own.Y).Length();

        var behind = enemies.Where(o => !Ahead(o.unitObject.transform.position.X) && D2(o.unitObject.transform.position) <= 20f)
            .OrderBy(o => D2(o.unitObject.transform.position)).FirstOrDefault();
        if (behind is not null && u.unitType is not (CustomUnit.MiniBomber or CustomUnit.MegaBomber))
        {
            kind = "behind";
            return behind.unitObject;
        }
        var front = enemies.Where(o => Ahead(o.unitObject.transform.position.X))
            .OrderBy(o => Vector3.Distance(own, o.unitObject.transform.position)).FirstOrDefault();
        var wp = worm.transform.position;
        var wormSeen = worm.friendly != u.friendly && Ahead(wp.X) && u.unitType is not (CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar);
        if (wormSeen && (front is null || (D2(wp) < Vector3.Distance(own, front.unitObject.transform.position) && D2(wp) <= 8f)))
        {
            kind = "worm";
            return worm.sceneObject;
        }
        if (front is not null)
        {
            kind = "front";
            return front.unitObject;
        }
        kind = "queen";
        return registry.allQueens.FirstOrDefault(q => q.isFriendly != u.friendly && q.IsAlive())?.sceneObject;
    }

    /// <summary>Asks the overlap test of a spot on a still ally, from inside a physics step.</summary>
    private sealed class AskInStep : Behaviour
    {
        public Func<bool>? ask;
        public bool? answer;

        public override void FixedUpdate()
        {
            if (ask is not null && answer is null) answer = ask();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ally_that_never_walked_still_blocks_a_side_step(bool shortCuts)
    {
        using var f = new BattleFixture(4);
        f.Registry.UseBoxIndex = shortCuts;
        // The stander has nowhere to go (no enemy anywhere), so it never takes a step.
        var stander = f.Dummy(CustomUnit.Tank, true, 3f, 1f);
        var asker = f.Dummy(CustomUnit.BladeMaggot, true, -3f, 1f);
        var probe = new SceneObject("Asker", f.Loop).AddComponent<AskInStep>();
        probe.ask = () => f.Registry.IsPosTriggerAvoid(asker, BattleFixture.Pos(stander));
        f.Frames(4);
        Assert.Equal(-1, stander.movedInFrame);
        Assert.True(probe.answer);
    }
}
