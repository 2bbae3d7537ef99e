/*
 * Holds the registered art against the unit catalogue and against the names the game asks for. The
 * unit theories draw their rows from the enum, filtered by what a kind's configuration contains,
 * so a new kind is tested without touching the rows; the names for props, loose clips and sprites
 * are listed by hand or counted from ArtNames. The tests load from the shared resources after the
 * static constructor has installed the content library, and they inspect controllers and clips
 * directly, without running a loop.
 */
using Broodmoon.Content;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Units;

namespace Broodmoon.Content.Tests.Art;

/// <summary>
/// Walks the unit catalogue as the battle will use it and checks that every animation state,
/// shadow and clip it names is registered for both sides, and that attack states hand over their
/// hit the way the combat loop needs.
/// </summary>
public class CatalogueArtTests
{
    static CatalogueArtTests() => ContentLibrary.Install();

    /// <summary>
    /// A value added to the enum becomes a row at once, so it needs a configuration, a controller
    /// and death clips before these tests pass.
    /// </summary>
    public static TheoryData<CustomUnit> Kinds()
    {
        var data = new TheoryData<CustomUnit>();
        foreach (var k in Enum.GetValues<CustomUnit>()) data.Add(k);
        return data;
    }

    /// <summary>The kinds that fly (every row has a flight record to check).</summary>
    public static TheoryData<CustomUnit> Flyers()
    {
        var data = new TheoryData<CustomUnit>();
        foreach (var k in Enum.GetValues<CustomUnit>())
            if (UnitConfigManager.GetAirUnitConfig(k) is not null) data.Add(k);
        return data;
    }

    /// <summary>The kinds with an attack and an attack animation (every row has a hit to check).</summary>
    public static TheoryData<CustomUnit> Attackers()
    {
        var data = new TheoryData<CustomUnit>();
        foreach (var k in Enum.GetValues<CustomUnit>())
        {
            var config = UnitConfigManager.GetConfig(k)!;
            // Both conditions are needed: the attack test takes the cooldown from GetAttacks and
            // looks its states up by AttackAnim, so a kind lacking either would break there.
            if (config.GetAttacks() is not null && !string.IsNullOrEmpty(config.GetBaseStats().AttackAnim)) data.Add(k);
        }
        return data;
    }

    /// <summary>
    /// The path is built from the enum value's name, as in Animators/SkyQueen, so renaming a value
    /// also changes where its art is looked for. A missing controller fails here with the kind's
    /// name, before a caller can trip over the null.
    /// </summary>
    private static AnimatorController Controller(CustomUnit kind)
    {
        var c = Resources.Shared.Load<AnimatorController>("Animators/" + kind);
        Assert.True(c is not null, $"no controller registered for {kind}");
        return c!;
    }

    /// <summary>
    /// The player's state has the plain name and the enemy's adds a suffix: TKDie gives TKDie and
    /// TKDie_E.
    /// </summary>
    private static IEnumerable<string> BothSides(string state) => new[] { state, state + "_E" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryStateTheCatalogueNamesExistsOnBothSides(CustomUnit kind)
    {
        var config = UnitConfigManager.GetConfig(kind)!;
        var stats = config.GetBaseStats();
        var controller = Controller(kind);
        var wanted = new List<string> { stats.MoveAnim, stats.DieAnim };
        if (!string.IsNullOrEmpty(stats.AttackAnim)) wanted.Add(stats.AttackAnim);
        if (UnitConfigManager.GetAirUnitConfig(kind) is { } air) wanted.Add(air.GetAirStats().DownAnim!);
        // The names for these two kinds are literals, because they are not taken from the stats; a
        // renamed state has to be changed here too.
        if (kind == CustomUnit.SkyQueen) wanted.Add("SQLabor");
        if (kind == CustomUnit.WaddleRocket) wanted.Add("WRBomb");
        // A harvester needs four states at each of the levels 0 to 2, which makes 24 names once
        // both sides are counted.
        if (UnitConfigManager.IsHarvester(kind))
            for (var level = 0; level < 3; level++)
                wanted.AddRange(new[] { ArtNames.HarvesterMoveEmpty(level), ArtNames.HarvesterMoveFull(level), ArtNames.HarvesterHarvest(level), ArtNames.HarvesterDeposit(level) });

        // The missing names are gathered first, so one failure shows the kind's whole gap.
        var missing = wanted.SelectMany(BothSides).Where(s => !controller.HasState(s)).ToList();
        Assert.True(missing.Count == 0, $"{kind} lacks {string.Join(", ", missing)}");
        // The default is compared with the plain name, so a controller resting in the enemy's _E
        // walk fails.
        Assert.True(controller.defaultState == stats.MoveAnim, $"{kind} should rest in its walk");
    }

    [Theory]
    [MemberData(nameof(Flyers))]
    public void ShadowsOfFlyersAreRegistered(CustomUnit kind)
    {
        var air = UnitConfigManager.GetAirUnitConfig(kind)!;
        var path = air.GetAirStats().shadowSpritePath;
        // The shadowSpritePath field is read in two ways: for the two bombers it is a state inside
        // the ShadowAnim controller, for the other flyers it is the resource path of a sprite.
        if (kind is CustomUnit.MiniBomber or CustomUnit.MegaBomber)
        {
            var shadows = Resources.Shared.Load<AnimatorController>("ShadowAnim");
            Assert.NotNull(shadows);
            Assert.True(shadows!.HasState(path!), $"ShadowAnim lacks {path}");
        }
        else
        {
            Assert.NotNull(Resources.Shared.Load<Sprite>(path));
        }
    }

    [Theory]
    [MemberData(nameof(Attackers))]
    public void AnAttackStrikesOncePerCooldownEarlyEnoughForTheFastOrgan(CustomUnit kind)
    {
        var config = UnitConfigManager.GetConfig(kind)!;
        var stats = config.GetBaseStats();
        var attack = config.GetAttacks()!;
        var controller = Controller(kind);
        // Bombers drop fruit from their flight and the rocket detonates by itself: their attack
        // states must not also zap or strike through a hit event.
        var hitsByEvent = kind is not (CustomUnit.MiniBomber or CustomUnit.MegaBomber or CustomUnit.WaddleRocket);
        foreach (var state in BothSides(stats.AttackAnim))
        {
            var clip = controller.Get(state)!;
            var hits = clip.events.Where(e => e.functionName == "AnimsGame").ToList();
            if (!hitsByEvent)
            {
                // For these kinds the absence of a hit event is the whole check; the timing, loop
                // and length rules below are skipped.
                Assert.Empty(hits);
                continue;
            }
            Assert.Single(hits);
            // A state restarted before its hit time never reaches the hit, so the hit has to lie
            // in the first fifth of the cooldown: with 4 s, after 0 and before 0.8 s.
            Assert.True(hits[0].time > 0f && hits[0].time < attack.cooldown * 0.2f,
                $"{state}: hit at {hits[0].time:F3}s must come before a fifth of the {attack.cooldown}s cooldown");
            // Replayed from its start by every attack; a loop would strike again on its own.
            Assert.False(clip.loop, $"{state} must not strike again by itself");
            // The clip must last one cooldown, compared to three decimals, so its end falls where
            // the next attack is due.
            Assert.Equal(attack.cooldown, clip.length, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeathsCollapseOnceAndEndByFading(CustomUnit kind)
    {
        var stats = UnitConfigManager.GetConfig(kind)!.GetBaseStats();
        foreach (var state in BothSides(stats.DieAnim))
        {
            var clip = Controller(kind).Get(state)!;
            Assert.False(clip.loop);
            // Exactly one event is allowed, so a death clip that also carries a hit or a removal
            // fails.
            var end = Assert.Single(clip.events);
            Assert.Equal("StartDeathFade", end.functionName);
            // The fade is asked for at the clip's last moment, after the collapse has played out.
            Assert.Equal(clip.length, end.time, 4);
        }
    }

    /// <summary>
    /// Names are listed in full because the suffix rule of BothSides does not hold here: the worm
    /// has WormE and WormEShoot, and EggOver stands without an _E partner.
    /// </summary>
    public static TheoryData<string, string[]> NamedControllers() => new()
    {
        { ArtNames.EggAnimator, new[] { "EGG", "EGG_E", "EggHatch", "EggHatch_E", "EggOver" } },
        { ArtNames.WormAnimator, new[] { "WormSleep", "WormAwake", "Worm", "WormE", "WormShoot", "WormEShoot", "WormChange", "WormEChange" } },
        { ArtNames.ProjectileAnimator, new[] { "spitHold", "spitHold_E", "spitDown", "spitDown_E", "belchBomb", "belchBomb_E", "belchBombHold", "belchBombHold_E" } },
        { ArtNames.ImpactAnimator, new[] { "spitDown", "spitDown_E", "belchBomb", "belchBomb_E" } },
        { ArtNames.BeeAnimator, new[] { "Fly", "Fly_E", "Attack", "Attack_E", "Die", "Die_E" } },
        { ArtNames.BombFruitAnimator, new[] { "Explode" } },
        { ArtNames.FlowerAnimator, new[] { "InHarvesting", "InHarvesting2", "HarvestEnd", "HarvestEnd2" } },
        { ArtNames.QueenAnimator, new[] { "Labour", "Queen_Die" } },
        { ArtNames.QueenEnemyAnimator, new[] { "Labour", "Queen_Die", "Labour_E", "Queen_Die_E" } },
        { ArtNames.QueenHeadAnimator, new[] { "CHUCHAN", ArtNames.QueenHeadHit } },
        { ArtNames.QueenHeadEnemyAnimator, new[] { "CHUCHAN", "CHUCHAN_E", ArtNames.QueenHeadHit, ArtNames.QueenHeadHit + "_E" } },
    };

    [Theory]
    [MemberData(nameof(NamedControllers))]
    public void PropControllersHoldTheStatesTheirBehavioursPlay(string path, string[] states)
    {
        var c = Resources.Shared.Load<AnimatorController>(path);
        Assert.True(c is not null, $"{path} is not registered");
        var missing = states.Where(s => !c!.HasState(s)).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks {string.Join(", ", missing)}");
    }

    /// <summary>
    /// These names are loaded as clips in their own right, so a state of the same name inside a
    /// controller does not satisfy the test. Ten names are listed, and three levels of four clips
    /// on two sides add 24, which gives 34 rows.
    /// </summary>
    public static TheoryData<string> LoadedByName()
    {
        var data = new TheoryData<string>
        {
            "spitHold", "spitHold_E", "spitDown", "spitDown_E", "belchBomb", "belchBomb_E", "belchBombHold", "belchBombHold_E",
            ArtNames.QueenHeadHit, ArtNames.QueenHeadHit + "_E",
        };
        // The harvesters' animation groups are clips their behaviour holds by name.
        for (var level = 0; level < 3; level++)
            foreach (var clip in new[] { ArtNames.HarvesterMoveEmpty(level), ArtNames.HarvesterMoveFull(level), ArtNames.HarvesterHarvest(level), ArtNames.HarvesterDeposit(level) })
            {
                data.Add(clip);
                data.Add(clip + "_E");
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoadedByName))]
    public void ClipsTheGameLoadsByNameAreRegistered(string name) =>
        Assert.NotNull(Resources.Shared.Load<AnimationClip>(name));

    [Fact]
    public void ImpactsHitThenRemoveThemselves()
    {
        // The clips are read from the projectile controller. The impact controller is expected to
        // hold the same four names, which NamedControllers checks by name alone.
        var c = Resources.Shared.Load<AnimatorController>(ArtNames.ProjectileAnimator)!;
        foreach (var state in new[] { "spitDown", "spitDown_E", "belchBomb", "belchBomb_E" })
        {
            var clip = c.Get(state)!;
            // The comparison covers order and number: HitTarget first, RemoveSelf second, and no
            // third event.
            Assert.Equal(new[] { "HitTarget", "RemoveSelf" }, clip.events.Select(e => e.functionName));
            // The order in the list does not prove the order in time, so the times are compared as
            // well. A removal before the hit would take the object away with its hit undelivered.
            Assert.True(clip.events[0].time < clip.events[1].time);
            Assert.Equal(clip.length, clip.events[1].time, 4);
        }
    }

    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>
        {
            ArtNames.Ground, ArtNames.White, ArtNames.Shadow, ArtNames.ProjectileRising, ArtNames.ProjectileRisingEnemy,
            ArtNames.ProjectileFalling, ArtNames.ProjectileFallingEnemy, ArtNames.ProjectileShadow, ArtNames.BeeShadow,
            ArtNames.BombFruit, ArtNames.QueenDieHead, ArtNames.QueenDieHeadEnemy, ArtNames.HarvestFlower,
        };
        // The counts come from ArtNames, so raising one without registering the new picture fails
        // under that picture's path.
        for (var d = 0; d < 10; d++) data.Add(ArtNames.Digit(d));
        for (var i = 0; i < ArtNames.BloodStampCount; i++) data.Add(ArtNames.BloodStamp(i));
        for (var i = 0; i < ArtNames.DecorFlowerCount; i++) data.Add(ArtNames.DecorFlower(i));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void SpritesTheScenesUseAreRegistered(string path) => Assert.NotNull(Resources.Shared.Load<Sprite>(path));

    [Fact]
    public void TheContentsOwnCopyOfTheCatalogueMatchesIt()
    {
        // The looks repeat values from the catalogue, and a change made on one side alone shows up
        // here. Enum.Parse throws when a look names a kind that the enum does not have.
        foreach (var look in UnitLooks.All)
        {
            var kind = Enum.Parse<CustomUnit>(look.Kind);
            var config = UnitConfigManager.GetConfig(kind)!;
            var stats = config.GetBaseStats();
            Assert.Equal(stats.MoveAnim, look.Move);
            Assert.Equal(stats.DieAnim, look.Die);
            // The two sides write absence differently: an empty attack name in the catalogue is
            // null in the look. In the same way, a kind without attacks has a cooldown of 0, and
            // one without a flight record has a null Down.
            Assert.Equal(string.IsNullOrEmpty(stats.AttackAnim) ? null : stats.AttackAnim, look.AttackState);
            // The look keeps one number for the scale, which is compared with the X part of the
            // catalogue's scale.
            Assert.Equal(stats.localScale.X, look.Scale);
            Assert.Equal(!stats.ground, look.Flies);
            Assert.Equal(config.GetAttacks()?.cooldown ?? 0f, look.Cooldown);
            Assert.Equal((UnitConfigManager.GetAirUnitConfig(kind))?.GetAirStats().DownAnim, look.Down);
        }
    }
}
