/*
 * Checks the particle effects that the feedback field's Effects creates: their counts, ranges of
 * speed and life, landing points, switching off and reuse. Each test makes an effect, reads its
 * live particles through Live, then advances the field by seconds or frames and reads them again.
 * Blood and goop also carry a BloodParticleTracker, which holds the landing points and counts the
 * drops that have come down. Speeds and lifetimes vary from drop to drop, so these are checked as
 * ranges.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Sparks, blood, goop and lightning: how many, how long, where they go and where they come down.</summary>
public class ParticleEffectTests
{
    /// <summary>
    /// Gives an array trimmed to the number GetParticles reports. The buffer has at least one place
    /// even when nothing is alive, and such an effect yields an empty array.
    /// </summary>
    private static Particle[] Live(SceneObject effect)
    {
        var ps = effect.GetComponent<ParticleSystem>()!;
        var buffer = new Particle[Math.Max(1, ps.particleCount)];
        var n = ps.GetParticles(buffer);
        return buffer[..n];
    }

    [Fact]
    public void A_spark_without_arguments_bursts_thirty_sparks_that_drift_right_and_is_gone_after_its_time()
    {
        using var f = new FeedbackField();
        var spark = f.Effects.CreateSpark(new Vector3(2f, 1f, 0f))!;
        Assert.Equal("ElectricSpark", spark.name);
        var ps = spark.GetComponent<ParticleSystem>()!;
        Assert.Equal(30, ps.particleCount);
        // Each spark burns out in 0.6 of the effect's 1.5 s.
        Assert.All(Live(spark), p => Assert.Equal(1.5f * ElectricSparkController.SparkBurn, p.startLifetime, 4));
        var vol = ps.velocityOverLifetime;
        Assert.Equal(0.5f, vol.x.constantMin, 4);
        Assert.Equal(1.9f, vol.x.constantMax, 4);
        Assert.Equal(-0.7f, vol.y.constantMin, 4);
        Assert.Equal(0.7f, vol.y.constantMax, 4);
        Assert.Equal(SimulationSpace.World, vol.space);
        Assert.Equal(0.21f, ps.main.startSize.constantMin, 4);
        Assert.Equal(0.39f, ps.main.startSize.constantMax, 4);

        // Taken together the shower drifts right of where it struck.
        f.Run(0.4f);
        // The rightward speed lies between 0.5 and 1.9, on average 1.2, so 0.4 s of drift moves
        // the shower from x = 2 to about 2.48. The limit of 2.3 leaves room for chance.
        Assert.True(Live(spark).Average(p => p.position.X) > 2.3f);
        f.Run(0.25f);
        // At 0.65 s the sparks have burnt out, yet the effect's object stays active for about
        // another second.
        Assert.Equal(0, spark.GetComponent<ParticleSystem>()!.particleCount);
        f.Run(0.95f);
        // The runs add up to 1.6 s here and 1.75 s at the next check, one on each side of the 1.7
        // s when the object is switched off.
        Assert.True(spark.activeInHierarchy, "gone before 1.7 s");
        f.Run(0.15f);
        Assert.False(spark.activeInHierarchy, "still out after 1.7 s");
        Assert.Equal(0, f.Effects.ActiveEffects);
    }

    /// <summary>
    /// The ranges grow with the multiplier m: life runs from 1.2m to 1.8m and the upward throw from
    /// 3m to 5m. For m = 2 that is 2.4 to 3.6 s and 6 to 10 units a second; a new row must keep to
    /// this.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> Sprays => new()
    {
        // drops, multiplier, shortest and longest life, lowest and highest throw up, seconds out
        { 10, 2f, 2.4f, 3.6f, 6f, 10f },
        { 25, 3.5f, 4.2f, 6.3f, 10.5f, 17.5f },
    };

    [Theory]
    [MemberData(nameof(Sprays))]
    public void Blood_sprays_up_as_many_drops_as_asked_for_as_long_as_the_multiplier_says(int drops, float m, float minLife, float maxLife, float minUp, float maxUp)
    {
        using var f = new FeedbackField();
        var blood = f.Effects.CreateBlood(new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 1f, 0f), drops, m)!;
        Assert.Equal("BloodParticles", blood.name);
        var ps = blood.GetComponent<ParticleSystem>()!;
        var live = Live(blood);
        Assert.Equal(drops, live.Length);
        Assert.All(live, p =>
        {
            Assert.InRange(p.startLifetime, minLife, maxLife);
            Assert.InRange(p.velocity.Y, minUp, maxUp);
            // Leaning with the blow: x in m × (2 × 0.1 ± 1).
            Assert.InRange(p.velocity.X, m * (0.2f - 1f), m * (0.2f + 1f));
            Assert.Equal(0.5f, p.startSize);
        });
        Assert.Equal(1.5f, ps.main.gravityModifier.constant);
        Assert.True(ps.textureSheetAnimation.enabled && ps.textureSheetAnimation.spriteCount == 1, "drops are not drawn as drops");

        // The object stays out for 2m seconds, longer than the longest drop life of 1.8m. With m =
        // 2 it is still there at 3.9 s and gone at 4.05 s.
        f.Run(2f * m - 0.1f);
        Assert.True(blood.activeInHierarchy);
        f.Run(0.15f);
        Assert.False(blood.activeInHierarchy);
    }

    [Fact]
    public void Blood_comes_down_about_the_feet_and_never_sinks_into_the_ground()
    {
        // A fixed seed makes the random throws the same on each run, so the landing count and the
        // lowest point can be repeated.
        using var f = new FeedbackField(seed: 4);
        var feet = -2f;
        // The blow lands half a unit above the feet, and the landing points are expected around
        // the feet, not around the blow: spawned at -1.5, they gather about -2.
        var blood = f.Effects.CreateBlood(new Vector3(5f, feet + 0.5f, 0f), new Vector3(0f, 1f, 0f), 25, 3.5f)!;
        var tracker = blood.GetComponent<BloodParticleTracker>()!;
        // Starting at infinity lets the first drop seen set the value; if no drop were ever alive,
        // the range check below would fail.
        var lowest = float.PositiveInfinity;
        // Stepping frame by frame catches a dip under the ground that a check at the end would
        // miss, and the cap of 240 frames keeps the loop finite.
        for (var i = 0; i < 240 && blood.activeInHierarchy; i++)
        {
            f.Frames(1);
            foreach (var p in Live(blood)) lowest = MathF.Min(lowest, p.position.Y);
        }
        Assert.Equal(25, tracker.Landed);
        // Landing points lie within a little depth of the feet; a drop is drawn at most one
        // frame's fall past its point before it is put on it.
        Assert.InRange(lowest, feet - 0.25f - 0.5f, feet + 0.3f);
        Assert.All(tracker.targetPositions, t => Assert.InRange(t.Y, feet - 0.25f, feet + 0.3f));
        // Sideways the points may spread three units for each unit of multiplier: 3 × 3.5 = 10.5,
        // so from -5.5 to 15.5 around x = 5.
        Assert.All(tracker.targetPositions, t => Assert.InRange(t.X, 5f - 3f * 3.5f, 5f + 3f * 3.5f));
    }

    [Fact]
    public void A_drop_far_below_the_ground_is_put_back_on_it_and_soaks_away_in_a_third_of_a_second()
    {
        using var f = new FeedbackField();
        var blood = f.Effects.CreateBlood(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1f, 0f), 1, 2f)!;
        var ps = blood.GetComponent<ParticleSystem>()!;
        var tracker = blood.GetComponent<BloodParticleTracker>()!;
        // Knocked under the ground (0 here) and still moving sideways.
        var drop = Live(blood);
        drop[0].position = new Vector3(0.4f, -0.6f, 0f);
        drop[0].velocity = new Vector3(2f, 1f, 0f);
        ps.SetParticles(drop);
        // The landing point is moved far to the side, so the drop is nowhere near it in X and has
        // to be caught by its depth below the ground.
        tracker.targetPositions[0] = new Vector3(8f, 0f, 0f);
        // Called by hand so that no frame time passes: the remaining life can then be checked as
        // exactly 0.3 s, before the particle system uses any of it.
        tracker.LateUpdate();
        var p = Live(blood)[0];
        // The drop is put 0.1 above the ground, up from -0.6, and loses its sideways and upward
        // speed.
        Assert.Equal(0.1f, p.position.Y, 4);
        Assert.Equal(Vector3.Zero, p.velocity);
        Assert.Equal(0.3f, p.remainingLifetime, 4);
        Assert.Equal(1, tracker.Landed);

        // It lies there, not pulled on down, until it is gone.
        f.Run(0.25f);
        // The system's gravity still applies to living drops, so an unchanged height after 0.25 s
        // means the landed drop is being held in place.
        Assert.Equal(0.1f, Live(blood)[0].position.Y, 2);
        f.Run(0.1f);
        // 0.35 s have passed since landing, just over the 0.3 s that were left to it.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Finished_effects_are_used_again_instead_of_new_ones()
    {
        using var f = new FeedbackField();
        var first = f.Effects.CreateBlood(Vector3.Zero, Vector3.UnitY, 10, 2f)!;
        var spark = f.Effects.CreateSpark(Vector3.Zero)!;
        // Longer than both effects last: blood with multiplier 2 takes 4 s and the spark about 1.7
        // s. An effect still running could not be handed out again.
        f.Run(4.1f);
        Assert.False(first.activeInHierarchy);
        Assert.Same(first, f.Effects.CreateBlood(Vector3.One, Vector3.UnitY, 10, 2f));
        Assert.Same(spark, f.Effects.CreateSpark(Vector3.One));
        // A reused effect starts afresh with exactly the ten drops asked for, and the next check
        // shows that it also moved to the new place.
        Assert.Equal(10, first.GetComponent<ParticleSystem>()!.particleCount);
        Assert.Equal(new Vector3(1f, 1f, 1f), first.transform.position);
    }

    [Fact]
    public void Goop_needs_a_body_to_come_from()
    {
        using var f = new FeedbackField();
        // Without a unit the call logs an error and still returns an object, one that has no
        // particle system, so a caller cannot tell failure by a null result.
        var empty = f.Effects.SpawnRemoteGoopParticles(null, new Vector2(1f, 1f));
        Assert.Contains(f.Errors, e => e.Contains("[黏液] 攻击单位或碰撞箱无效！"));
        Assert.Null(empty.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void Goop_is_thrown_down_and_forward_and_comes_down_about_the_body_it_left()
    {
        using var f = new FeedbackField();
        var slug = f.Dummy(CustomUnit.GoopSlug, true, 0f, -1f);
        f.Frames(1);
        var goop = f.Effects.SpawnRemoteGoopParticles(slug, new Vector2(0.5f, 0.5f));
        var live = Live(goop);
        Assert.Equal(25, live.Length);
        // 45° down and forward, three units a second.
        Assert.All(live, p => Assert.True(p.velocity.X > 1.5f && p.velocity.Y <= -0.5f, $"thrown {p.velocity}"));
        // Drops start within 0.08 of the given point; the extra 1e-4 allows for float rounding.
        Assert.All(live, p => Assert.InRange(Vector2.Distance(new Vector2(p.position.X, p.position.Y), new Vector2(0.5f, 0.5f)), 0f, 0.08f + 1e-4f));
        var box = slug.unitCollider!.bounds;
        Assert.Equal(25, f.Effects.goopTargetPositions.Count);
        // Landing points follow the collider, not the spawn point: up to half a unit past either
        // side and 0.1 above its lower edge.
        Assert.All(f.Effects.goopTargetPositions, t =>
        {
            Assert.InRange(t.X, box.xMin - 0.5f, box.xMax + 0.5f);
            Assert.Equal(box.yMin + 0.1f, t.Y, 4);
        });
        var tracker = goop.GetComponent<BloodParticleTracker>()!;
        Assert.Contains(tracker, f.Effects.goopTrackers);
        f.Run(1.5f);
        // After 1.5 s up to four drops may still be in the air without failing the test.
        Assert.True(tracker.Landed > 20, $"only {tracker.Landed} of 25 came down");
        f.Run(3f);
        Assert.False(goop.activeInHierarchy);
        // The tracker was in the list while the goop was out, so an empty list shows that
        // finishing removes it and the list does not grow with each throw.
        Assert.Empty(f.Effects.goopTrackers);
    }
}
