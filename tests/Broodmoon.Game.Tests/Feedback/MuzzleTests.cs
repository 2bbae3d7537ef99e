/*
 * Checks that a shot appears at the point the shooter's picture shows, by comparing the attack's
 * configured fire position and real spawned shots with the muzzle taken from the unit art. Drawn
 * supplies the expected point for each test. The first test compares the two sources of data
 * without a battle; the other two place a shooter and a target, mirror the shooter, fire through
 * the registry and measure where the projectile or bee appears. Attacks, target and mirroring have
 * to be set before the shot is fired.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Game.Air;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Shots leave from the mouth, nozzles or barrel as the shooter is drawn, whichever way it faces.</summary>
public class MuzzleTests
{
    /// <summary>A hive's bee appears half a unit ahead of and 0.2 under its muzzle point.</summary>
    private static readonly Vector2 BeeStep = new(0.5f, -0.2f);

    public static TheoryData<CustomUnit> Shooters => new()
    {
        CustomUnit.Spitter, CustomUnit.Spewer, CustomUnit.Belcher, CustomUnit.GoopSlug,
        CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar,
    };

    /// <summary>
    /// These two kinds send out a SmartBug instead of a Projectile, so their configured point needs
    /// BeeStep added before it can match the picture, and they have a firing test of their own.
    /// </summary>
    private static bool LaunchesBees(CustomUnit kind) => kind is CustomUnit.SmartbugLauncher or CustomUnit.SiegeCaterpillar;

    /// <summary>Where the kind's picture puts its shot at the hit frame: forward and up from its feet.</summary>
    private static Vector2 Drawn(CustomUnit kind) => UnitArt.Muzzle(UnitLooks.Get(kind.ToString())) ?? throw new InvalidOperationException($"{kind} is drawn without a muzzle");

    [Theory]
    [MemberData(nameof(Shooters))]
    public void The_catalogues_muzzle_is_where_the_picture_shoots_from(CustomUnit kind)
    {
        var fire = UnitConfigManager.GetConfig(kind)!.GetAttacks()!.FirePos;
        // Forward by x, up by −y; a hive's bee then steps out of it.
        var leaves = new Vector2(fire.X, -fire.Y) + (LaunchesBees(kind) ? BeeStep : Vector2.Zero);
        var drawn = Drawn(kind);
        Assert.True(Vector2.Distance(drawn, leaves) < 0.01f, $"{kind} shoots from {leaves} but is drawn shooting from {drawn}");
    }

    [Theory]
    [InlineData(CustomUnit.Spitter, true, 1f)]
    [InlineData(CustomUnit.Spitter, true, -1f)]
    [InlineData(CustomUnit.Belcher, false, 1f)]
    [InlineData(CustomUnit.Belcher, false, -1f)]
    [InlineData(CustomUnit.Spewer, false, -1f)]
    [InlineData(CustomUnit.GoopSlug, true, -1f)]
    public void A_shot_leaves_from_the_mouth_in_either_facing(CustomUnit kind, bool friendly, float facing)
    {
        using var f = new BattleFixture();
        var shooter = f.Dummy(kind, friendly, 0f, -1f);
        shooter.attacks = UnitConfigManager.GetConfig(kind)!.GetAttacks();
        // The target stands nine units away on the side the shooter faces, so the direction of
        // flight and the facing agree.
        var target = f.Dummy(CustomUnit.Tank, !friendly, 9f * facing, -1f);
        shooter.currentTarget = target.unitObject;
        var scale = shooter.unitObject.transform.localScale;
        // Facing is the sign of the X scale. Taking the absolute value first keeps the size and
        // gives the wanted side even if the dummy was already mirrored.
        shooter.unitObject.transform.localScale = scale with { X = facing * MathF.Abs(scale.X) };

        f.Registry.FireProjectile(shooter, shooter.attacks!);
        var shots = f.Loop.Scenes.FindObjectsOfType<Projectile>().Where(p => p.attacker == shooter).ToArray();
        // With no shots the loop below would check nothing and the test would pass, so an empty
        // result has to fail here.
        Assert.NotEmpty(shots);
        var drawn = Drawn(kind);
        // Facing mirrors X and leaves the height alone: a muzzle drawn at (0.8, 1.2) would give
        // (-0.8, 0.2) for a shooter at (0, -1) facing left.
        var mouth = new Vector3(facing * drawn.X, -1f + drawn.Y, 0f);
        foreach (var shot in shots)
        {
            Assert.True(Vector3.Distance(shot.startPos, mouth) < 0.01f, $"shot from {shot.startPos}, mouth at {mouth}");
            Assert.True(Vector3.Distance(shot.transform.position, mouth) < 0.01f, "the shot is not where it starts");
            // The shot's picture faces the way it flies.
            Assert.Equal(MathF.Sign(facing), MathF.Sign(shot.transform.localScale.X));
        }
    }

    [Theory]
    [InlineData(CustomUnit.SmartbugLauncher, 1f)]
    [InlineData(CustomUnit.SmartbugLauncher, -1f)]
    [InlineData(CustomUnit.SiegeCaterpillar, 1f)]
    [InlineData(CustomUnit.SiegeCaterpillar, -1f)]
    public void A_bee_bursts_from_the_hive_or_barrel_in_either_facing(CustomUnit kind, float facing)
    {
        using var f = BattleFixture.Scene(LevelScene.Name);
        // Standing away from the origin shows that the bee's start is reckoned from the shooter:
        // the exit is 20 plus or minus the drawn distance.
        var at = new Vector3(20f, -1f, 0f);
        var shooter = f.Dummy(kind, true, at.X, at.Y);
        shooter.attacks = UnitConfigManager.GetConfig(kind)!.GetAttacks();
        var target = f.Dummy(CustomUnit.Tank, false, at.X + 9f * facing, at.Y);
        shooter.currentTarget = target.unitObject;
        var scale = shooter.unitObject.transform.localScale;
        shooter.unitObject.transform.localScale = scale with { X = facing * MathF.Abs(scale.X) };

        f.Registry.FireProjectile(shooter, shooter.attacks!);
        // A copy of the hatchery's bee (the template itself waits, switched off).
        var bee = Assert.Single(f.Loop.Scenes.AllObjects(), o => o.GetComponent<SmartBug>() is not null && o.activeInHierarchy);
        var drawn = Drawn(kind);
        // BeeStep is not added here, because the drawn point is already where the bee itself
        // appears.
        var exit = at + new Vector3(facing * drawn.X, drawn.Y, 0f);
        var from = bee.transform.position;
        // Compared in X and Y alone, so the bee's depth coordinate does not matter to this check.
        Assert.True(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(exit.X, exit.Y)) < 0.01f, $"bee from {from}, drawn leaving at {exit}");
    }
}
