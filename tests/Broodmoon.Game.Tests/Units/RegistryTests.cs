/*
 * Exercises the unit registry, UnitController, inside a small game that each test builds and
 * disposes. Units enter through Spawn or CreateUnit, game.Step or RunFrames drives the registry's
 * walk over allUnits, and the tests then read the unit records, their scene objects and the log.
 * Where the order of the walk matters, a StepRecorder notes which units were stepped and can act
 * in the middle of a step through its During callback. The harvester counts and the serial counter
 * are static, so tests either set them or measure from the value they find. Log texts are compared
 * verbatim, which makes their wording part of what is fixed here.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Tests.Units.UnitFieldFixture;
using UnitData = Broodmoon.Game.Battle.UnitController.UnitData;

namespace Broodmoon.Game.Tests.Units;

/// <summary>Creation through the registry: serials and names, the records, scale, collider, charge and the hooks a unit gets.</summary>
public class RegistryCreationTests
{
    [Fact]
    public void SerialsCountAcrossBothSidesAndAcrossBattles()
    {
        using var game = TestGame.Field();
        // Serials are measured from the count found here, so the test doesn't rely on the counter
        // standing at zero.
        var first = Global.uniqueID;
        {
            var a = game.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
            var b = game.Spawn(CustomUnit.Tank, false, 40f, 0f);
            var c = game.Spawn(CustomUnit.Spitter, true, 2f, 0f);
            Assert.Equal(new[] { $"Unit_{first}", $"Unit_{first + 1}", $"Unit_{first + 2}" }, new[] { a.unitID, b.unitID, c.unitID });
            // The object's name puts the kind between prefix and serial, while unitID has the
            // serial alone: with first at 0 the spitter is Unit_2 and its object
            // Unit_SpitterUnit_2.
            Assert.Equal($"Unit_SpitterUnit_{first + 2}", c.unitObject.name);
            Assert.Equal($"Unit_TankUnit_{first + 1}", b.unitObject.name);
            // Both sides share one list, in order of creation. The walk tests below depend on that
            // order.
            Assert.Equal(new[] { a, b, c }, game.Units!.allUnits);
        }

        // A new battle in the same run goes on counting.
        game.LoadScene(TestGame.FieldScene);
        {
            var d = game.Spawn(CustomUnit.Harvester, true, 0f, 0f);
            Assert.Equal($"Unit_{first + 3}", d.unitID);
            // The counter holds the next free number: four units were made, so it stands four
            // above the start.
            Assert.Equal(first + 4, Global.uniqueID);
        }
    }

    public sealed record LookCase(CustomUnit Kind, bool Friendly, Vector3 Scale, Vector2 Collider, Vector2 Offset);

    /// <summary>
    /// A friendly unit keeps the scale of its catalogue record; an enemy that isn't a harvester
    /// gets (1.5, 1.5, 0). Among these enemies BladeMaggot, Spitter, GoopSlug, WaddleRocket and
    /// MagneticWasp also have collider size and offset halved (5 becomes 2.5, -1.3 becomes -0.65),
    /// while Tank, SmartbugLauncher and StromSquid keep theirs.
    /// </summary>
    public static TheoryData<LookCase> LookCases => new()
    {
        new(CustomUnit.BladeMaggot, true, new(0.9f, 0.9f, 1f), new(5f, 0.8f), new(-1.3f, -1.4f)),
        new(CustomUnit.BladeMaggot, false, new(1.5f, 1.5f, 0f), new(2.5f, 0.4f), new(-0.65f, -0.7f)),
        new(CustomUnit.Tank, false, new(1.5f, 1.5f, 0f), new(3.4f, 0.8f), new(-0.1f, -0.8f)),
        new(CustomUnit.Spitter, true, new(0.7f, 0.7f, 1f), new(4f, 1.3f), new(0.3f, -1.13f)),
        new(CustomUnit.Spitter, false, new(1.5f, 1.5f, 0f), new(2f, 0.65f), new(0.15f, -0.565f)),
        new(CustomUnit.SmartbugLauncher, false, new(1.5f, 1.5f, 0f), new(3f, -0.5f), new(0.1f, -1f)),
        new(CustomUnit.GoopSlug, false, new(1.5f, 1.5f, 0f), new(1.375f, 0.2f), new(-0.1f, -0.3f)),
        new(CustomUnit.WaddleRocket, false, new(1.5f, 1.5f, 0f), new(0.5f, 0.4f), new(0f, 0.05f)),
        new(CustomUnit.MagneticWasp, false, new(1.5f, 1.5f, 0f), new(1f, 0.25f), new(0f, 0.15f)),
        new(CustomUnit.StromSquid, false, new(1.5f, 1.5f, 0f), new(2f, 0.5f), new(0f, 0.3f)),
        // Harvesters keep their own scale on both sides.
        new(CustomUnit.HeavyHarvester, false, new(1.4f, 1.4f, 1f), Vector2.Zero, Vector2.Zero),
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void ScaleAndColliderFollowTheSide(LookCase c)
    {
        using var game = TestGame.Field();
        var unit = game.Spawn(c.Kind, c.Friendly, 10f, 0f);
        var obj = unit.unitObject;
        Assert.Equal(c.Scale, obj.transform.localScale);
        var box = obj.GetComponent<BoxCollider2D>();
        // A harvester has no active collider, so the zero size and offset in its case are never
        // read.
        if (unit.state.isHarvester)
        {
            Assert.True(box is null || !box.enabled);
            return;
        }
        Assert.NotNull(box);
        // Five decimals leave room for the rounding of halved floats.
        Assert.Equal(c.Collider.X, box!.size.X, 5);
        Assert.Equal(c.Collider.Y, box.size.Y, 5);
        Assert.Equal(c.Offset.X, box.offset.X, 5);
        Assert.Equal(c.Offset.Y, box.offset.Y, 5);
        // A flyer's collider waits for the end of its climb; a walker's is on at once.
        Assert.Equal(UnitConfigManager.GetConfig(c.Kind)!.GetBaseStats().ground, box.enabled);
    }

    /// <summary>
    /// Built from the enum itself, so a new kind joins the creation test without an edit here.
    /// </summary>
    public static TheoryData<CustomUnit> EveryKind()
    {
        var data = new TheoryData<CustomUnit>();
        foreach (var k in Enum.GetValues<CustomUnit>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void TheRecordStartsAliveAtFullHealthWithItsOwnCatalogueRecords(CustomUnit kind)
    {
        using var game = TestGame.Field();
        EnsureStates(game, kind);
        var unit = game.Spawn(kind, false, 30f, 1f);
        // A second, fresh record from the catalogue serves as the expectation, so the unit isn't
        // compared with itself.
        var stats = UnitConfigManager.GetConfig(kind)!.GetBaseStats();

        Assert.Equal(kind, unit.unitType);
        Assert.False(unit.friendly);
        // GetType compares the exact class. A WaddleRocket or GoopSlug held in a plain UnitData
        // would fail, and so would any other kind given a derived record.
        Assert.Equal(kind switch
        {
            CustomUnit.WaddleRocket => typeof(WaddleRocketData),
            CustomUnit.GoopSlug => typeof(GoopSlugData),
            _ => typeof(UnitData),
        }, unit.GetType());
        Assert.True(unit.state.isAlive);
        Assert.Equal(stats.maxHealth, unit.state.currentHealth);
        Assert.Equal(new Vector3(30f, 1f, 0f), unit.state.position);
        Assert.Equal(new Vector3(30f, 1f, 0f), unit.unitObject.transform.position);
        Assert.Equal(UnitConfigManager.IsHarvester(kind), unit.state.isHarvester);
        Assert.True(unit.CanMove);
        Assert.False(unit.isAttacking);
        Assert.Null(unit.currentTarget);
        Assert.Equal(UnitConfigManager.IsHarvester(kind), unit.attacks is null);
        // This unit is an enemy, and enemies play the walk state with "_E" added: BM_E for a blade
        // maggot. Friendly ones play plain BM.
        Assert.Equal(stats.MoveAnim + "_E", State(unit));

        // The hooks the other subsystems call back through.
        Assert.Same(unit, unit.unitObject.GetComponent<AnimStop>()!.unit);
        // Harvesters are wired differently: they get a Unit_Harvester that points back at the
        // record, and no collision handler or model transform.
        if (unit.state.isHarvester)
        {
            var harvester = unit.unitObject.GetComponent<Unit_Harvester>();
            Assert.True(harvester is { enabled: true });
            Assert.Same(unit, harvester!.unitData);
            Assert.Null(unit.unitObject.GetComponent<UnitCollisionHandler>());
            Assert.Null(unit.modelTransform);
        }
        else
        {
            Assert.Same(unit, unit.unitObject.GetComponent<UnitCollisionHandler>()!.unitData);
            Assert.Same(unit.unitObject.transform, unit.modelTransform);
            Assert.Same(unit.unitObject.GetComponent<BoxCollider2D>(), unit.unitCollider);
            // Without the EH organ the delay equals the attack's cooldown. Harvesters have no
            // attack to read it from, which is why this stands in the other branch.
            Assert.Equal(unit.attacks!.cooldown, unit.unitObject.GetComponent<AnimStop>()!.time, 5);
            var rb = unit.unitObject.GetComponent<Rigidbody2D>()!;
            // The body settings are checked for walkers only.
            if (stats.ground)
            {
                Assert.Equal(0f, rb.gravityScale);
                Assert.Equal(0f, rb.mass);
                Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
                Assert.True(rb.freezeRotation);
            }
        }
    }

    [Fact]
    public void EachUnitKeepsTheRecordsItWasGivenAndAZeroScaleBecomesOne()
    {
        using var game = TestGame.Field();
        // The callback edits the stats before the unit is made. A scale of zero would leave the
        // unit invisible, so creation turns it into one, in the record as well as on the
        // transform.
        var first = game.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f, s => s.localScale = Vector3.Zero);
        var second = game.Spawn(CustomUnit.BladeMaggot, true, 3f, 0f);
        Assert.Equal(Vector3.One, first.baseStats.localScale);
        Assert.Equal(Vector3.One, first.unitObject.transform.localScale);
        // The second unit still has the catalogue's scale, which shows that the change made for
        // the first stayed in its own record.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), second.baseStats.localScale);
        Assert.NotSame(first.baseStats, second.baseStats);
        Assert.NotSame(first.attacks, second.attacks);
    }

    public sealed record ChargeCase(CustomUnit Kind, bool OrganEH, bool CanCharge, float AttackDelay);

    /// <summary>
    /// Skitterbug and Stinger can charge without the organ. With it Spitter and Tank can too, but
    /// Zapper still can't. The organ also cuts the delay to a fifth of the cooldown: 1 becomes 0.2
    /// for Spitter, 1.65 becomes 0.33 for Tank and 2.75 becomes 0.55 for Zapper. A harvester stays
    /// at 0.
    /// </summary>
    public static TheoryData<ChargeCase> ChargeCases => new()
    {
        new(CustomUnit.Skitterbug, false, true, 1f),
        new(CustomUnit.Stinger, false, true, 1.5f),
        new(CustomUnit.Spitter, false, false, 1f),
        new(CustomUnit.Spitter, true, true, 0.2f),
        new(CustomUnit.Tank, true, true, 0.33f),
        new(CustomUnit.Zapper, true, false, 0.55f),
        new(CustomUnit.MegaBomber, false, false, 1f),
        new(CustomUnit.Harvester, true, false, 0f),
    };

    [Theory]
    [MemberData(nameof(ChargeCases))]
    public void ChargeAndAttackDelayAreSetAtCreation(ChargeCase c)
    {
        using var game = TestGame.Field();
        // Has to be set before Spawn, because both values are fixed when the unit is made.
        game.Units!.EH = c.OrganEH;
        var unit = game.Spawn(c.Kind, true, 0f, 0f);
        Assert.Equal(c.CanCharge, unit.CanCharge);
        Assert.Equal(c.AttackDelay, unit.unitObject.GetComponent<AnimStop>()!.time, 4);

        // The organ only counts for units made while it is grown.
        game.Units.EH = !c.OrganEH;
        Assert.Equal(c.CanCharge, unit.CanCharge);
    }
}

/// <summary>The frame loop: death in the next step, poison, charge, the guard around each step.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// Lines up friendly units three apart and runs one frame, so that first-frame work is over
    /// before a test starts recording. The caller takes over the game and has to dispose it.
    /// </summary>
    private static (TestGame game, UnitData[] units) Row(int count, CustomUnit kind = CustomUnit.BladeMaggot)
    {
        var game = TestGame.Field();
        EnsureStates(game, kind);
        var units = Enumerable.Range(0, count).Select(i => game.Spawn(kind, true, i * 3f, 0f)).ToArray();
        game.RunFrames(1);
        return (game, units);
    }

    /// <summary>
    /// First, middle and last of the five, because taking an entry out of the list shifts those
    /// behind it.
    /// </summary>
    public static TheoryData<int> DeadPlaces => new() { 0, 2, 4 };

    [Theory]
    [MemberData(nameof(DeadPlaces))]
    public void AUnitAtZeroHealthDiesInTheNextStepAndTheOthersAreStillStepped(int dead)
    {
        var (game, units) = Row(5);
        using var _ = game;
        using var steps = new StepRecorder();
        // Health is written directly and Die isn't called, so the step itself has to notice the
        // death.
        units[dead].state.currentHealth = 0f;

        game.Step();

        Assert.False(units[dead].state.isAlive);
        Assert.False(units[dead].CanMove);
        Assert.DoesNotContain(units[dead], game.Units!.allUnits);
        Assert.Equal("BMDie", State(units[dead]));
        // Every unit was stepped exactly once, the dead one included (its step is where it died).
        Assert.Equal(units, steps.Stepped);
        // The record leaves the registry, the object stays for its death animation.
        Assert.True(units[dead].unitObject.Exists());
    }

    [Fact]
    public void AKillDuringTheWalkSkipsNobodyAndStepsNobodyTwice()
    {
        var (game, units) = Row(6);
        using var _ = game;
        using var steps = new StepRecorder
        {
            // The third unit's step kills the first (already stepped) and the fifth (not yet).
            During = u =>
            {
                // The callback sees every unit, but the kills must happen only once, in the step
                // of the third.
                if (!ReferenceEquals(u, units[2])) return;
                game.Units!.Die(units[0], null);
                game.Units.Die(units[4], null);
            },
        };

        game.Step();

        // Taking out units[0] moves the rest one place forward, so a walk by plain index would
        // jump over units[3]. units[4] is dead before its turn and must not appear.
        Assert.Equal(new[] { units[0], units[1], units[2], units[3], units[5] }, steps.Stepped);
        Assert.Equal(new[] { units[1], units[2], units[3], units[5] }, game.Units!.allUnits);
    }

    [Fact]
    public void UnitsHatchedDuringTheWalkAreSteppedInTheSameFrame()
    {
        var (game, units) = Row(2);
        using var _ = game;
        UnitData? hatched = null;
        // The null check lets the callback hatch one unit only, however often the first unit is
        // stepped.
        using var steps = new StepRecorder { During = u => { if (ReferenceEquals(u, units[0]) && hatched is null) hatched = game.Spawn(CustomUnit.BladeMaggot, true, 20f, 0f); } };

        game.Step();

        // The new unit joins the end of the list, and the walk still reaches it although it began
        // with two.
        Assert.Equal(new[] { units[0], units[1], hatched! }, steps.Stepped);
    }

    public sealed record HarvesterDeath(bool Friendly, int FriendlyCountAfter, int EnemyCountAfter);

    /// <summary>
    /// The counts start at 3 and 5. Exactly one of them drops by one, the one of the side the
    /// harvester belonged to.
    /// </summary>
    public static TheoryData<HarvesterDeath> HarvesterDeaths => new()
    {
        new(true, 2, 5),
        new(false, 3, 4),
    };

    [Theory]
    [MemberData(nameof(HarvesterDeaths))]
    public void ADyingHarvesterLowersTheCountOfItsSideOnce(HarvesterDeath c)
    {
        using var game = TestGame.Field();
        game.RunFrames(1); // the registry's start resets the player's count
        UnitController.allharvesters = 3;
        Queen_E_AI.enemyHarvesters = 5;
        try
        {
            var harvester = game.Spawn(CustomUnit.SpikeHarvester, c.Friendly, 5f, 0f);
            // Below zero rather than exactly zero, since a hit can take more than is left.
            harvester.state.currentHealth = -3f;
            // The extra frames would lower the count again if the dead harvester were still being
            // processed.
            game.RunFrames(3);
            game.Units!.Die(harvester, null); // a second death changes nothing
            Assert.False(harvester.state.isAlive);
            Assert.Empty(game.Units.allUnits);
            Assert.Equal(c.FriendlyCountAfter, UnitController.allharvesters);
            Assert.Equal(c.EnemyCountAfter, Queen_E_AI.enemyHarvesters);
        }
        finally
        {
            // This count is static and would otherwise leak into later tests, even when an
            // assertion above fails.
            Queen_E_AI.enemyHarvesters = 0;
        }
    }

    [Fact]
    public void AFlyerAtZeroHealthIsLeftToTheAirManager()
    {
        using var game = TestGame.Field();
        var zapper = game.Spawn(CustomUnit.Zapper, true, 0f, 5f);
        zapper.state.currentHealth = 0f;
        game.RunFrames(2);
        // The air manager shoots it down: it falls, and stays registered until it lands.
        Assert.False(zapper.state.isAlive);
        // For a flyer, death begins with the fall: isAlive is already false while the record
        // remains in allUnits.
        Assert.Equal(AirDeathState.Falling, UnitAir.Instance!.FindAirUnit(zapper.unitObject)!.deathState);
        Assert.Contains(zapper, game.Units!.allUnits);
        Assert.False(zapper.unitObject.GetComponent<Animator>()!.IsInState(zapper.baseStats.DieAnim), "the registry played a ground death");
    }

    /// <summary>
    /// HealthAfter is the expected rest for a survivor; for a unit that dies only health at or
    /// below zero is checked.
    /// </summary>
    public sealed record PoisonCase(float Health, float PerSecond, float Duration, bool Dies, float Seconds, float HealthAfter);

    public static TheoryData<PoisonCase> PoisonCases => new()
    {
        // 5 health at 6 per second: dead after 5/6 s.
        new(5f, 6f, 10f, true, 5f / 6f, 0f),
        // The poison runs out first: 2 s at 10 per second takes 20 and stops.
        new(100f, 10f, 2f, false, 2f, 80f),
        // Armour does not soften poison (a tank has 4).
        new(30f, 3f, 20f, true, 10f, 0f),
    };

    [Theory]
    [MemberData(nameof(PoisonCases))]
    public void PoisonTicksEveryFrameIgnoringArmourAndStopsWhenSpent(PoisonCase c)
    {
        using var game = TestGame.Field();
        // Health starts at the maximum, so changing the maximum sets the amount the poison has to
        // work through.
        var unit = game.Spawn(CustomUnit.Tank, true, 0f, 0f, s => s.maxHealth = c.Health);
        game.RunFrames(1);
        unit.state.isPoisoned = true;
        unit.state.poisonDamagePerSecond = c.PerSecond;
        unit.state.poisonDuration = c.Duration;
        var start = game.Time.time;

        // Gives up one second after the poison's full duration, so poison that never ends fails
        // the test instead of hanging it.
        var ended = game.RunUntil(() => !unit.state.isPoisoned, c.Duration + 1f);

        Assert.True(ended);
        var took = game.Time.time - start;
        // Damage arrives once a frame, so the end may fall one sixtieth of a second to either
        // side. 5 health at 6 per second takes 50 frames, and 49 to 51 are accepted.
        Assert.InRange(took, c.Seconds - 1f / 60f - 1e-3f, c.Seconds + 1f / 60f + 1e-3f);
        Assert.Equal(c.Dies, !unit.state.isAlive);
        Assert.Equal(!c.Dies, game.Units!.allUnits.Contains(unit));
        // The last tick may take up to one frame's damage too much: at 10 per second that is about
        // 0.17, so anything from about 79.82 to 80.01 passes for an expected 80.
        if (c.Dies) Assert.True(unit.state.currentHealth <= 0f);
        else Assert.InRange(unit.state.currentHealth, c.HealthAfter - c.PerSecond / 60f - 0.01f, c.HealthAfter + 0.01f);
    }

    public sealed record ChargeSetup(float NearAllyX, float FarAllyX, bool FarAllyLast, bool HitByRange, bool Charging, bool Charges);

    /// <summary>
    /// An ally 25 ahead counts as far and one 10 or 15 ahead as near, so the limit lies between 15
    /// and 25. Where Charging and Charges differ the step has to change the flag; in the last two
    /// cases it must leave it alone.
    /// </summary>
    public static TheoryData<ChargeSetup> ChargeSetups => new()
    {
        // Only the last ally ahead in registry order decides.
        new(10f, 25f, true, false, false, true),
        new(10f, 25f, false, false, true, false),
        // After a projectile hit a near ally no longer stops the charge: a far one earlier still starts it...
        new(10f, 25f, false, true, false, true),
        // ...and with only near allies the runner keeps doing what it did.
        new(10f, 15f, true, true, false, false),
        new(10f, 15f, true, true, true, true),
    };

    [Theory]
    [MemberData(nameof(ChargeSetups))]
    public void ARunnerFarBehindTheLastAllyAheadCharges(ChargeSetup c)
    {
        using var game = TestGame.Field();
        var runner = game.Spawn(CustomUnit.Skitterbug, true, 0f, 0f);
        var behind = game.Spawn(CustomUnit.BladeMaggot, true, -30f, 0f); // behind: never counts
        // Spawn order is registry order, so the two branches place the same allies at the same
        // spots and differ only in which one is looked at last.
        if (c.FarAllyLast)
        {
            game.Spawn(CustomUnit.BladeMaggot, true, c.NearAllyX, 0f);
            game.Spawn(CustomUnit.BladeMaggot, true, c.FarAllyX, 0f);
        }
        else
        {
            game.Spawn(CustomUnit.BladeMaggot, true, c.FarAllyX, 0f);
            game.Spawn(CustomUnit.BladeMaggot, true, c.NearAllyX, 0f);
        }
        _ = behind;
        runner.BeHitByRange = c.HitByRange;
        runner.Charge = c.Charging;

        game.Step();

        Assert.Equal(c.Charges, runner.Charge);
        // Charging multiplies the catalogue speed of 4 by 1.7, giving 6.8.
        Assert.Equal(c.Charges ? 4f * 1.7f : 4f, runner.currentSpeed, 4);
    }

    [Fact]
    public void AnEnemyRunnerNeverDecidesToChargeByItself()
    {
        using var game = TestGame.Field();
        var runner = game.Spawn(CustomUnit.Skitterbug, false, 0f, 0f);
        game.Spawn(CustomUnit.Skitterbug, false, 40f, 0f);
        game.Step();
        // Both the flag and the speed are checked, so the enemy neither enters the charge nor runs
        // at its pace.
        Assert.False(runner.Charge);
        Assert.Equal(4f, runner.currentSpeed);
    }

    // ------------------------------------------------------------------ the guard

    public sealed record FailureCase(string Name, bool DestroyObject, bool KillInStep, bool StaysInRegistry);

    /// <summary>
    /// A unit stays registered only if its object still exists and it is still alive after the
    /// failure; losing either one gets it removed.
    /// </summary>
    public static TheoryData<FailureCase> FailureCases => new()
    {
        new("recovered", false, false, true),
        new("object gone", true, false, false),
        new("died in the step", false, true, false),
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void AFailingStepIsLoggedRecoveredAndTheOthersGoOn(FailureCase c)
    {
        var (game, units) = Row(3);
        using var _ = game;
        var broken = units[1];
        // These values differ from the idle state on purpose: they appear in the logged state
        // text, and recovery has to reset them.
        broken.isAttacking = true;
        broken.CanMove = false;
        broken.attackCooldown = 0.5f;
        broken.moveDestination = new Vector3(500f, 0f, 0f);
        // The log rounds to one decimal, so this position shows up as (3.0,-1.3).
        broken.unitObject.transform.position = new Vector3(3.04f, -1.26f, 0f);
        // Read before the object may be destroyed, since the expected text needs it afterwards.
        var name = broken.unitObject.name;
        using var steps = new StepRecorder
        {
            During = u =>
            {
                if (!ReferenceEquals(u, broken)) return;
                // Only the flag is cleared, without going through Die, so the record is still in
                // the registry when the exception arrives.
                if (c.KillInStep) u.state.isAlive = false;
                throw new InvalidOperationException("步进失败");
            },
        };
        // The record keeps its place in allUnits, so the walk meets a unit whose object is already
        // gone.
        if (c.DestroyObject) game.Loop.DestroyImmediate(broken.unitObject);
        // The error counts below must cover only the failing frames, not what setting up has
        // logged.
        game.ClearLog();

        game.RunFrames(3);

        // The others were stepped every frame, in order.
        Assert.Equal(3, steps.Stepped.Count(u => ReferenceEquals(u, units[0])));
        Assert.Equal(3, steps.Stepped.Count(u => ReferenceEquals(u, units[2])));
        Assert.Equal(c.StaysInRegistry, game.Units!.allUnits.Contains(broken));

        // The first error shows the unit as the test prepared it; later ones, if it stays
        // registered, would show it after a recovery.
        var error = game.Errors.First(e => e.StartsWith("【单位异常-非销毁处理】", StringComparison.Ordinal));
        var where = c.DestroyObject ? "对象名：单位对象已销毁，无位置信息" : $"对象名：{name}，位置：(3.0,-1.3)";
        var alive = c.KillInStep ? "False" : "True";
        // The stack trace between the two halves varies, so the start and the end are compared
        // separately. Both are pinned to the letter, including the empty side after 阵营.
        Assert.StartsWith($"【单位异常-非销毁处理】处理单位 [BladeMaggot（{where}，阵营：）] 时出错：\n错误信息：步进失败\n堆栈信息：", error);
        // These are the values from before recovery, so the text has to be put together before the
        // unit is reset.
        Assert.EndsWith($"\n单位当前状态：isAlive：{alive}，isAttacking：True，CanMove：False，currentTarget：nullmoveDestination：True，attackCooldown：0.50，当前血量：", error);

        if (c.StaysInRegistry)
        {
            // Recovered into a safe idle state, back in its walk cycle.
            Assert.False(broken.isAttacking);
            Assert.True(broken.CanMove);
            Assert.Equal(0f, broken.attackCooldown);
            // The destination at x 500 lies beyond the field's right bound of 93 and is dropped,
            // while the recovery test further down keeps one inside the bounds.
            Assert.Null(broken.moveDestination);
            Assert.Equal("BM", State(broken));
            // A recovered unit remains in the walk and fails again in each of the three frames.
            Assert.Equal(3, game.Errors.Count);
        }
        else
        {
            // The object may be gone already or only marked for destruction, as that can take
            // effect later than the call.
            Assert.True(!broken.unitObject.Exists() || broken.unitObject.IsDestroyPending);
            // Removed after its first failure, the unit can't fail again in the two frames that
            // follow.
            Assert.Single(game.Errors);
        }
    }

    [Fact]
    public void AnEntryWithoutStateIsPutAwayWithoutStoppingTheWalk()
    {
        var (game, units) = Row(3);
        using var _ = game;
        // Breaks a rule the walk relies on, that each entry has a state, while the unit keeps its
        // scene object.
        units[1].state = null!;
        using var steps = new StepRecorder();

        game.RunFrames(2);

        // The broken unit still gets its step in the first frame and is missing from the second;
        // its neighbours are stepped in both.
        Assert.Equal(new[] { units[0], units[1], units[2], units[0], units[2] }, steps.Stepped);
        Assert.DoesNotContain(units[1], game.Units!.allUnits);
        // Without a state, isAlive is reported as False, so composing the message must not read
        // the missing state itself.
        Assert.Contains(game.Errors, e => e.StartsWith("【单位异常-非销毁处理】处理单位 [BladeMaggot（", StringComparison.Ordinal) && e.Contains("单位当前状态：isAlive：False", StringComparison.Ordinal));
    }

    [Fact]
    public void DebugTextsOfAMissingRecord()
    {
        using var game = TestGame.Field();
        // Both texts are used while handling an error, so null has to give a readable answer
        // rather than a second exception.
        Assert.Equal("未知单位（UnitData为null）", game.Units!.GetUnitDebugInfo(null));
        Assert.Equal("无状态信息", game.Units.GetUnitStateDebug(null));
    }
}

/// <summary>The registry's other operations: queens, references, bounds, putting a unit out of action, a second manager.</summary>
public class RegistryOperationTests
{
    [Fact]
    public void AHarvesterNeverGetsAnAttackEvenWhenGivenOne()
    {
        using var game = TestGame.Field();
        var stats = UnitConfigManager.GetConfig(CustomUnit.Harvester)!.GetBaseStats();
        // A blade maggot's attack is passed in on purpose. The kind decides here, not the
        // argument, so CreateUnit has to drop it.
        var unit = game.Units!.CreateUnit(CustomUnit.Harvester, game.Template(CustomUnit.Harvester), Vector3.Zero, stats,
            UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!.GetAttacks(), true);
        Assert.Null(unit.attacks);
    }

    [Fact]
    public void QueensAreListedAndTheirAttackersReleased()
    {
        using var game = TestGame.Field();
        var queenObj = new SceneObject("Queen", game.Loop);
        var queen = queenObj.AddComponent<QueenUnit>();
        game.Units!.RegisterQueen(queen);
        var attacker = game.Spawn(CustomUnit.BladeMaggot, false, 5f, 0f);
        var bystander = game.Spawn(CustomUnit.BladeMaggot, false, 9f, 0f);
        var other = new SceneObject("Elsewhere", game.Loop);
        // Targets are scene objects, so RemoveQueenReferences has to match on the queen's object
        // and not on the QueenUnit component it is given.
        attacker.currentTarget = queenObj;
        attacker.isAttacking = true;
        attacker.CanMove = false;
        attacker.attackCooldown = 0.7f;
        // Aims at something else, to show that only units attacking this queen are released.
        bystander.currentTarget = other;

        game.Units.RemoveQueenReferences(queen);

        Assert.Empty(game.Units.allQueens);
        Assert.Null(attacker.currentTarget);
        // Clearing the target alone would leave the attacker standing still in its attack, so
        // movement, attack flag and cooldown are reset with it.
        Assert.True(attacker.CanMove);
        Assert.False(attacker.isAttacking);
        Assert.Equal(0f, attacker.attackCooldown);
        Assert.Same(other, bystander.currentTarget);
    }

    [Fact]
    public void ReferencesToAUnitAreClearedWhenItIsTakenOut()
    {
        using var game = TestGame.Field();
        var target = game.Spawn(CustomUnit.Tank, false, 5f, 0f);
        var a = game.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var b = game.Spawn(CustomUnit.BladeMaggot, true, 1f, 0f);
        a.currentTarget = target.unitObject;
        // A target that isn't the removed unit; it has to survive the clean-up.
        b.currentTarget = a.unitObject;

        game.Units!.RemoveReferencesTo(target);

        Assert.Null(a.currentTarget);
        Assert.Same(a.unitObject, b.currentTarget);
        // The call does more than clear references: it also takes the target out of the registry,
        // leaving the others in order.
        Assert.Equal(new[] { a, b }, game.Units.allUnits);
        game.Units.RemoveUnit(target); // not there any more: nothing happens
        game.Units.RemoveUnit(b);
        Assert.Equal(new[] { a }, game.Units.allUnits);
    }

    [Fact]
    public void DyingReleasesTheAttackerOnce()
    {
        using var game = TestGame.Field();
        var victim = game.Spawn(CustomUnit.Spitter, false, 5f, 0f);
        var killer = game.Spawn(CustomUnit.BladeMaggot, true, 3f, 0f);
        killer.currentTarget = victim.unitObject;
        killer.isAttacking = true;
        killer.CanMove = false;
        killer.attackCooldown = 0.4f;

        // The second argument is the attacker, which Die releases from its target; elsewhere in
        // these tests it is null.
        game.Units!.Die(victim, killer);

        Assert.False(victim.state.isAlive);
        // The collider goes off at once, although the object itself stays for the death animation.
        Assert.False(victim.unitObject.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Null(killer.currentTarget);
        Assert.True(killer.CanMove);
        Assert.False(killer.isAttacking);
        Assert.Equal(0f, killer.attackCooldown);

        // Serves as a marker: a second Die that ran its release again would set this back to 0.
        killer.attackCooldown = 0.4f;
        game.Units.Die(victim, killer);
        Assert.Equal(0.4f, killer.attackCooldown);
    }

    public sealed record DeathSoundCase(CustomUnit Kind, bool Warns);

    /// <summary>
    /// The first two have none in the DieSound column of the sheet, the other two have lists.
    /// </summary>
    public static TheoryData<DeathSoundCase> DeathSoundCases => new()
    {
        new(CustomUnit.SmartbugLauncher, true),
        new(CustomUnit.GoopSlug, true),
        new(CustomUnit.BladeMaggot, false),
        new(CustomUnit.Harvester, false),
    };

    [Theory]
    [MemberData(nameof(DeathSoundCases))]
    public void AKindWithoutDeathSoundsWarnsAtDeathAndStillDies(DeathSoundCase c)
    {
        using var game = TestGame.Field();
        var unit = game.Spawn(c.Kind, true, 0f, 0f);
        unit.state.currentHealth = 0f;
        game.RunFrames(2);
        Assert.False(unit.state.isAlive);
        // The warning carries the member name of the kind, so renaming an enum member changes this
        // text as well.
        Assert.Equal(c.Warns, game.Warnings.Contains($"单位 {c.Kind} 的 DieSound 未配置或为空"));
    }

    public sealed record PositionCase(float X, float Y, bool Valid);

    /// <summary>
    /// The bounds are -23.5 to 93 across and -5 to 10 up, and values right on an edge are inside.
    /// Each failing case is only 0.01 beyond a single edge, so a shifted limit or a strict
    /// comparison shows up.
    /// </summary>
    public static TheoryData<PositionCase> PositionCases => new()
    {
        new(-23.5f, -5f, true),
        new(93f, 10f, true),
        new(0f, 6.5f, true),
        new(-23.51f, 0f, false),
        new(93.01f, 0f, false),
        new(0f, -5.01f, false),
        new(0f, 10.01f, false),
    };

    [Theory]
    [MemberData(nameof(PositionCases))]
    public void APositionIsValidInsideTheFieldBounds(PositionCase c)
    {
        using var game = TestGame.Field();
        Assert.Equal(c.Valid, game.Units!.IsValidPosition(new Vector3(c.X, c.Y, 0f)));
    }

    [Fact]
    public void RandomDestinationsStayInTheirBox()
    {
        using var game = TestGame.Field();
        // A single random point could land in the box by luck; two hundred make a wrong range
        // likely to show.
        for (var i = 0; i < 200; i++)
        {
            var p = game.Units!.GenerateRandomDestination();
            Assert.InRange(p.X, -16f, 85f);
            Assert.InRange(p.Y, -5.5f, 4f);
            Assert.Equal(0f, p.Z);
        }
    }

    [Fact]
    public void AUnitPutOutOfActionGreysOutBlinksForThreeSecondsAndIsListedOnce()
    {
        using var game = TestGame.Field();
        var unit = game.Spawn(CustomUnit.Tank, true, 0f, 0f);
        // Set only so that the test can see it being cleared.
        unit.moveDestination = new Vector3(4f, 0f, 0f);
        game.RunFrames(1);
        var sr = unit.unitObject.GetComponent<SpriteRenderer>()!;

        game.Units!.DisableUnitFunction(unit);

        Assert.Equal(new[] { unit }, game.Units.invalidUnits);
        Assert.False(unit.CanMove);
        Assert.Null(unit.moveDestination);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.8f), sr.color);
        Assert.False(unit.unitObject.GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(unit.unitObject.GetComponent<Rigidbody2D>()!.simulated);

        // Hidden at once, then toggled every half second; visible for good after three seconds.
        Assert.False(sr.enabled);
        var toggles = 0;
        var last = sr.enabled;
        // The condition returns false throughout, so RunUntil serves as a frame-by-frame observer
        // for 2.95 seconds and its result is ignored.
        game.RunUntil(() => { if (sr.enabled != last) { toggles++; last = sr.enabled; } return false; }, 2.95f);
        // Starting hidden, the sprite changes at 0.5, 1, 1.5, 2 and 2.5 seconds. Stopping at 2.95
        // keeps the end of the blinking at three seconds out of the count.
        Assert.Equal(5, toggles);
        game.RunSeconds(0.1f);
        Assert.True(sr.enabled);
        // Two more half-second periods pass, so a blink that was still running would be likely to
        // show.
        game.RunSeconds(1f);
        Assert.True(sr.enabled);

        game.Units.DisableUnitFunction(unit);
        Assert.Equal(new[] { unit }, game.Units.invalidUnits);
    }

    [Fact]
    public void RecoveryTurnsTheBodyAndColliderBackOn()
    {
        using var game = TestGame.Field();
        EnsureStates(game, CustomUnit.Tank);
        var unit = game.Spawn(CustomUnit.Tank, true, 0f, 0f);
        var enemy = game.Spawn(CustomUnit.Tank, false, 5f, 0f);
        // Switches off the collider and the body simulation, which the recovery then has to undo.
        game.Units!.DisableUnitFunction(unit);
        // Leaves the animator in the attack state, so that finding "TK" later proves recovery
        // restarted the walk.
        unit.unitObject.GetComponent<Animator>()!.Play("TKATK");
        unit.Inpoisoned = unit.Charge = unit.BeHitByRange = unit.isAvoiding = true;
        // A target that is dead but whose object still exists: a check for a missing object alone
        // would keep it.
        enemy.state.isAlive = false;
        unit.currentTarget = enemy.unitObject;
        unit.moveDestination = new Vector3(10f, 2f, 0f);

        game.Units.TryRecoverUnitState(unit);

        Assert.True(unit.unitObject.GetComponent<Rigidbody2D>()!.simulated);
        Assert.True(unit.unitObject.GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(unit.Inpoisoned || unit.Charge || unit.BeHitByRange || unit.isAvoiding);
        Assert.Null(unit.currentTarget);
        // The point (10, 2) lies inside the field bounds, so recovery keeps it and the unit can go
        // on to where it was heading.
        Assert.Equal(new Vector3(10f, 2f, 0f), unit.moveDestination);
        Assert.Equal("TK", State(unit));
        game.Units.TryRecoverUnitState(null); // nothing to do, nothing thrown
    }

    [Fact]
    public void ASecondRegistryRemovesItselfAndTheFirstResetsTheHarvesterCount()
    {
        using var game = TestGame.Field();
        UnitController.allharvesters = 4;
        game.RunFrames(1);
        // The reset comes with the registry's first frame. A test that needs a count of its own
        // therefore has to set it after running one.
        Assert.Equal(0, UnitController.allharvesters);
        var first = game.Units!;

        var second = new SceneObject("UnitController (2)", game.Loop);
        second.AddComponent<UnitController>();
        // Gives the second registry time to start, notice the first and have its object destroyed.
        game.RunFrames(2);

        // The first one must stay the shared instance; had the newcomer replaced it before
        // leaving, Instance would point at a destroyed registry.
        Assert.Same(first, UnitController.Instance);
        Assert.False(second.Exists());
    }
}

/// <summary>Creation with pieces missing: the unit still comes, with the kind's own look and numbers, and a warning.</summary>
public class RegistryMissingPiecesTests
{
    public sealed record MissingCase(string Name, bool DestroyedTemplate, bool NoTemplate, bool NoStats, string Warning);

    /// <summary>
    /// Both template cases expect the same warning: a missing template and a destroyed one are
    /// handled alike.
    /// </summary>
    public static TheoryData<MissingCase> Cases => new()
    {
        new("no template", false, true, false, "单位 Spitter 的模板不存在，使用默认外观创建"),
        new("a destroyed template", true, false, false, "单位 Spitter 的模板不存在，使用默认外观创建"),
        new("no records", false, false, true, "单位 Spitter 创建时没有属性数据，使用默认配置"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AUnitIsMadeAnywayAndTheGapIsLogged(MissingCase c)
    {
        using var game = TestGame.Field();
        var template = game.Template(CustomUnit.Spitter);
        if (c.DestroyedTemplate)
        {
            // A destroyed scene object is still a non-null reference, so a plain null check would
            // accept it as a template.
            template = new SceneObject("Gone", game.Loop);
            game.Loop.DestroyImmediate(template);
        }
        var stats = c.NoStats ? null : UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetBaseStats();

        // Template and stats are declared as required; the null-forgiving marks only quiet the
        // compiler and let the nulls through to CreateUnit.
        var unit = game.Units!.CreateUnit(CustomUnit.Spitter, c.NoTemplate ? null! : template, new Vector3(4f, 1f, 0f), stats!,
            UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks(), false);
        game.RunFrames(2);

        Assert.Contains(c.Warning, game.Warnings);
        Assert.True(unit.unitObject.Exists());
        Assert.True(unit.unitObject.activeInHierarchy);
        // 50 is the spitter's maxHealth on the sheet, so when no stats are given they come from
        // the unit's own kind.
        Assert.Equal(50f, unit.state.currentHealth);
        Assert.Equal(new Vector3(4f, 1f, 0f), unit.unitObject.transform.position);
        Assert.Contains(unit, game.Units.allUnits);
        // A missing piece counts as a warning only. An error here would mean that the unit was
        // made but failed in one of the two frames.
        Assert.Empty(game.Errors);
    }
}

/// <summary>
/// Covers a queen registering before the registry has run its first frame: she must neither be lost
/// when it starts nor be listed twice when she starts herself.
/// </summary>
public class RegistryQueenOrderTests
{
    [Fact]
    public void AQueenRegisteredBeforeTheRegistrysFirstFrameIsKept()
    {
        using var game = TestGame.Field();
        // The field claims the registry before the first frame; a queen made now registers at once.
        var queen = new SceneObject("Queen", game.Loop).AddComponent<QueenUnit>();
        game.Units!.RegisterQueen(queen);
        // The frames let both the registry and the queen run their own start after the early
        // registration.
        game.RunFrames(2);
        // Her own start registers her again: she is still listed once, and one removal removes her.
        Assert.Equal(new[] { queen }, game.Units.allQueens);
        game.Units.RemoveQueenReferences(queen);
        Assert.Empty(game.Units.allQueens);
    }
}
