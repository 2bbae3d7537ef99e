/*
 * Drives two units through whole fights, one that throws itself at flyers and one that heals
 * allies. Every test builds its own AirFixture, places units at fixed spots, then steps the
 * simulation with Frames, Run or RunUntil and reads health, flags and animator states back.
 * RunUntil answers whether its condition came true in the given seconds, so asserting on it also
 * sets a time limit. Hits and heals that show a number are looked up in the fixture's recorded
 * Numbers, while splash shows up only in health. Expected values are worked out from starting
 * health, so a change in balance figures has to be followed here.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Air;

/// <summary>The flyer hunter and the healer: the rocket's charge, blast and landing, the goop slug's care for the most wounded.</summary>
public class RocketAndHealerTests
{
    /// <summary>
    /// Three flyers stand at 6, 7 and 14 with the queen at 40, so distance alone must decide: the
    /// one at 14 has three times the health of the nearest (180 against 60) and is still passed
    /// over.
    /// </summary>
    [Fact]
    public void A_rocket_charges_the_nearest_flyer_not_the_biggest_nor_the_queen_and_blows_up_on_it()
    {
        using var a = new AirFixture();
        a.Queen(false, 40f);
        var rocket = (WaddleRocketData)a.Spawn(CustomUnit.WaddleRocket, true, 0f, 0f);
        var near = a.Spawn(CustomUnit.Zapper, false, 6f, 0f, s => s.moveSpeed = 0f);
        var beside = a.Spawn(CustomUnit.Zapper, false, 7f, 0f, s => s.moveSpeed = 0f);
        var big = a.Spawn(CustomUnit.SkyQueen, false, 14f, 0f, s => s.moveSpeed = 0f);
        // By lane and column this walker is only 4.5 from the chosen flyer, inside the blast's
        // reach of five. It is spared because the burst happens up in the air, which adds the
        // flyer's height to the distance.
        var below = a.Dummy(CustomUnit.BladeMaggot, false, 6f, -4.5f, health: 500f);
        var startY = rocket.unitObject.transform.position.Y;

        a.Frames(1);
        Assert.Same(near.unitObject, rocket.currentTarget);
        Assert.True(rocket.isCharging);
        Assert.False(rocket.unitObject.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal("WRATK", rocket.unitObject.GetComponent<Animator>()!.CurrentStateName);
        // The height of the leap is remembered at the start of the charge; a charge that is broken
        // off has to end at this same height.
        Assert.Equal(startY, rocket.chargeStartY);

        Assert.True(a.RunUntil(() => rocket.hasDetonated, 3f), "it never reached its flyer");
        // Straight at the flyer, at its own speed, and gone.
        Assert.DoesNotContain(rocket, a.Registry.allUnits);
        Assert.False(rocket.state.isAlive);
        Assert.Equal("WRBomb", rocket.unitObject.GetComponent<Animator>()!.CurrentStateName);
        // A small flyer cannot take the heavy hit: it is a critical one.
        Assert.Equal(60f - Damage.CritAmount, near.state.currentHealth);
        // The health checked just above is short by the critical amount and nothing more, so the
        // flyer struck directly does not take the 25 of splash as well.
        Assert.True(near.BeCrit);
        Assert.Contains(a.F.Numbers, n => n.Defender == near.unitObject && n.Number == 999 && n.Weapon == "Magic");
        // The blast: 25 on the enemy beside it, nothing on what is out of its reach.
        Assert.Equal(60f - 25f, beside.state.currentHealth);
        Assert.Equal(180f, big.state.currentHealth);
        Assert.Equal(500f, below.state.currentHealth);
        // The lethal hit only lowers health; the fall begins when the following frames notice it,
        // so they must run before the death state is read.
        a.Frames(2);
        Assert.Equal(AirDeathState.Falling, a.Record(near).deathState);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_blast_takes_25_from_every_enemy_within_five_flyers_and_walkers_alike_and_no_friend()
    {
        using var a = new AirFixture();
        var rocket = (WaddleRocketData)a.Spawn(CustomUnit.WaddleRocket, true, 0f, 0f, s => s.moveSpeed = 0f);
        // Detonate is called before any frame runs, so distances count from the rocket's spawn
        // point at (0, 0). The third case gives √(9 + 16) = 5 and is hit, which makes the limit
        // inclusive; 5.2 is just outside. The friend at (1, 1) is well within reach, so only its
        // side spares it.
        var cases = new (float X, float Y, bool Enemy, CustomUnit Kind, bool Hit)[]
        {
            (3f, 0f, true, CustomUnit.Tank, true),
            (0f, 4.9f, true, CustomUnit.BladeMaggot, true),
            (-3f, -4f, true, CustomUnit.Spitter, true), // exactly 5 away
            (5.2f, 0f, true, CustomUnit.Tank, false),
            (1f, 1f, false, CustomUnit.Tank, false),
        };
        var units = cases.Select(c => a.Dummy(c.Kind, !c.Enemy, c.X, c.Y, health: 400f)).ToArray();
        rocket.Detonate();
        for (var i = 0; i < cases.Length; i++)
            Assert.True((cases[i].Hit ? 375f : 400f) == units[i].state.currentHealth, $"case {i}: {units[i].state.currentHealth}");
        // Splash takes no armour into account and shows no number.
        Assert.Empty(a.F.Numbers);
        // Once is all: a second call does nothing.
        rocket.Detonate();
        // A second blast would have left 350 here.
        Assert.Equal(375f, units[0].state.currentHealth);
    }

    [Fact]
    public void A_rocket_whose_flyer_dies_under_it_drops_straight_back_to_where_it_leapt_and_walks_on()
    {
        using var a = new AirFixture();
        a.Queen(false, 40f, -2f);
        var rocket = (WaddleRocketData)a.Spawn(CustomUnit.WaddleRocket, true, 0f, -2f);
        var zapper = a.Spawn(CustomUnit.Zapper, false, 8f, -2f, s => s.moveSpeed = 0f);
        var startY = rocket.unitObject.transform.position.Y;
        // It leaps and is well on its way up when its flyer is shot down by someone else.
        Assert.True(a.RunUntil(() => rocket.unitObject.transform.position.Y > startY + 2f, 2f));
        Assert.True(rocket.isCharging);
        zapper.state.currentHealth = 0f;
        a.Frames(2);
        Assert.False(rocket.isCharging);
        Assert.True(rocket.isLanding);

        // Taken only once the landing has begun, because the rocket was still moving towards its
        // flyer until then.
        var x = rocket.unitObject.transform.position.X;
        var lastY = float.MaxValue;
        Assert.True(a.RunUntil(() =>
        {
            var p = rocket.unitObject.transform.position;
            // The frame that ends the landing is left out, as the rocket is then free to walk and
            // its x may change.
            if (rocket.isLanding)
            {
                Assert.Equal(x, p.X, 4); // straight down
                Assert.True(p.Y <= lastY + 1e-4f);
                lastY = p.Y;
            }
            return !rocket.isLanding;
        }, 3f), "it hung in the air");

        // Compared without tolerance: the landing must end exactly on the old height, since any
        // remainder would leave the rocket off its lane.
        Assert.Equal(startY, rocket.unitObject.transform.position.Y);
        Assert.False(rocket.hasDetonated);
        Assert.True(rocket.state.isAlive);
        Assert.True(rocket.CanMove);
        Assert.Equal("WR", rocket.unitObject.GetComponent<Animator>()!.CurrentStateName);
        // On the ground again it marches on the enemy queen.
        a.Run(1f);
        Assert.True(rocket.unitObject.transform.position.X > x + 1f, "it stood where it landed");
        Assert.Empty(a.Errors);
    }

    /// <summary>
    /// With no flyer about, the queen's feet are where it goes off. Her health stays full while the
    /// guard beside her drops from 400 to 375.
    /// </summary>
    [Fact]
    public void A_rocket_that_waddles_up_to_the_queen_goes_off_at_her_feet_splash_only()
    {
        using var a = new AirFixture();
        var queen = a.Queen(false, 6f);
        a.Frames(1);
        var rocket = (WaddleRocketData)a.Spawn(CustomUnit.WaddleRocket, true, 0f, 0f);
        var guard = a.Dummy(CustomUnit.Tank, false, 7.5f, 0.5f, health: 400f);
        Assert.True(a.RunUntil(() => rocket.hasDetonated, 10f), "it stood at the queen for ever");
        Assert.Equal(queen.maxHealth, queen.currentHealth);
        Assert.Equal(375f, guard.state.currentHealth);
        Assert.DoesNotContain(rocket, a.Registry.allUnits);
    }

    /// <summary>
    /// The last number picks the expected ally: 0 for the one at 3, 1 for the one at 8, -1 for
    /// nobody. At 40 against 30 the farther one wins on health; at 50 each the nearer one does.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, 1)]
    [InlineData(30f, 40f, 0)]
    [InlineData(50f, 50f, 0)]
    [InlineData(100f, 100f, -1)]
    public void A_goop_slug_looks_after_the_ally_with_the_least_health_left_the_nearer_of_two_alike(float healthA, float healthB, int chosen)
    {
        using var a = new AirFixture();
        var slug = (GoopSlugData)a.Spawn(CustomUnit.GoopSlug, true, 0f, 0f, s => s.moveSpeed = 0f);
        var allyA = a.Dummy(CustomUnit.BladeMaggot, true, 3f, 0f);
        var allyB = a.Dummy(CustomUnit.BladeMaggot, true, 8f, 0f);
        // A harvester that is worse off still is left to its rounds.
        var harvester = a.Dummy(CustomUnit.Harvester, true, 1f, 1f);
        // At 1 health it would win every case if harvesters counted, even the one where both
        // allies are whole and nobody may be chosen.
        harvester.state.currentHealth = 1f;
        allyA.state.currentHealth = healthA;
        allyB.state.currentHealth = healthB;
        var expected = chosen switch { 0 => allyA, 1 => allyB, _ => null };
        Assert.Same(expected, slug.FindAllyNeedingHeal());
        Assert.Equal(expected?.unitObject, slug.FindTarget());
    }

    [Fact]
    public void A_goop_slug_mends_the_most_wounded_ally_until_it_is_whole_then_turns_to_the_next()
    {
        using var a = new AirFixture();
        var slug = (GoopSlugData)a.Spawn(CustomUnit.GoopSlug, true, 0f, 0f, s => s.moveSpeed = 0f);
        var worse = a.Dummy(CustomUnit.BladeMaggot, true, 6f, 0f);
        // The less wounded ally stands nearer, so choosing by distance would fail the first check.
        var better = a.Dummy(CustomUnit.BladeMaggot, true, 4f, 0f);
        worse.state.currentHealth = 30f;
        better.state.currentHealth = 80f;
        a.Frames(1);
        Assert.Same(worse.unitObject, slug.currentTarget);

        // Goop mends 9 less armour (2) a shot.
        Assert.True(a.RunUntil(() => worse.state.currentHealth > 30f, 5f), "no goop reached it");
        Assert.Equal(37f, worse.state.currentHealth, 3);
        Assert.Contains(a.F.Numbers, n => n.Defender == worse.unitObject && n.Number == -7);
        // Once it is no longer the worse off, the other one's turn comes.
        Assert.True(a.RunUntil(() => slug.currentTarget == better.unitObject, 30f), "it never turned to the other ally");
        // At 7 a shot, seven shots bring the worse one from 30 to 79, still below 80; the eighth
        // makes it 86 and passes the turn on.
        Assert.True(worse.state.currentHealth >= better.state.currentHealth);
        Assert.True(a.RunUntil(() => worse.state.currentHealth >= 100f && better.state.currentHealth >= 100f, 30f), "they were never both whole");
        // Everyone whole: nobody left to look after, and no shots wasted.
        a.Run(2f);
        Assert.Null(slug.currentTarget);
        // Counted after the two-second run, so goop still on its way cannot spoil the comparison.
        var numbers = a.F.Numbers.Count;
        a.Run(3f);
        Assert.Equal(numbers, a.F.Numbers.Count);
    }
}
