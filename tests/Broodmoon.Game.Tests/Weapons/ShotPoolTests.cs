using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Weapons;

/// <summary>
/// Shots, their trails and the sound players are kept when done and taken out again: what comes
/// out must be what a new one would be, and nothing of its last life may show.
/// </summary>
public class ShotPoolTests
{
    private static Projectile? InFlight(BattleFixture f) =>
        f.Loop.Scenes.FindObjectsOfType<Projectile>().FirstOrDefault(p => p.enabled && p.attacker is not null && !p.InHit);

    // Parts every copy has of its own, or that differ by design (a kept renderer draws as a new one:
    // later; a kept behaviour's empty hooks are known, as they are for its kind, not for the copy).
    private static readonly string[] Unshared = { "Sequence", "_lookupTypes", "_lookupFound", "_lookupNext", "_lookups", "_quietHooks" };

    private static void AssertLikeNew(SceneObject kept, SceneObject fresh, params string[] alsoIgnored)
    {
        Assert.Equal(fresh.name, kept.name);
        Assert.Equal(fresh.tag, kept.tag);
        Assert.Equal(fresh.activeInHierarchy, kept.activeInHierarchy);
        Assert.Equal(fresh.components.Count, kept.components.Count);
        var ignored = Unshared.Concat(alsoIgnored).ToArray();
        var differences = new List<string>();
        for (var i = 0; i < fresh.components.Count; i++)
            differences.AddRange(FieldComparison.Differences(kept.components[i], fresh.components[i], kept, fresh, ignored));
        Assert.Empty(differences);
    }

    [Fact]
    public void A_shot_taken_out_again_is_field_for_field_a_new_copy_of_the_template()
    {
        using var f = new BattleFixture();
        // The goop slug tints its shots: the tint is part of what a kept shot must lose.
        var goop = f.Spawn(CustomUnit.GoopSlug, true, 0f, 0f, BattleFixture.Still);
        f.Dummy(CustomUnit.Tank, false, 8f, 0f, health: 10000f);
        Projectile? shot = null;
        Assert.True(f.RunUntil(() => (shot = InFlight(f)) is not null, 4f), "no shot fired");
        Assert.NotEqual(Color.White, shot!.spriteRenderer!.color);
        goop.attacks = null;
        var used = shot.sceneObject;
        Assert.True(f.RunUntil(() => !used.IsOnField, 3f), "the shot never landed");

        var at = new Vector3(3f, 1f, 0f);
        var kept = ShotPool.Of(f.Loop).TakeShot(f.Field.ProjectileTemplate, at);
        Assert.Same(used, kept);
        var fresh = f.Loop.Instantiate(f.Field.ProjectileTemplate, at, 0f);
        Assert.Equal(fresh.transform.position, kept.transform.position);
        AssertLikeNew(kept, fresh);
    }

    [Fact]
    public void A_kept_shot_flies_and_lands_as_a_new_one_and_brings_no_trail_or_shadow_of_its_last_flight()
    {
        using var f = new BattleFixture();
        var goop = f.Spawn(CustomUnit.GoopSlug, true, 0f, 0f, BattleFixture.Still);
        var tank = f.Dummy(CustomUnit.Tank, false, 8f, 0f, health: 10000f);
        Projectile? first = null;
        Assert.True(f.RunUntil(() => (first = InFlight(f)) is not null, 4f), "no shot fired");
        goop.attacks = null;
        var used = first!.sceneObject;
        // Its trail lingers a little after it lands; both are kept by then.
        Assert.True(f.RunUntil(() => !used.IsOnField, 3f));
        f.Run(1f);

        var spitter = f.Spawn(CustomUnit.Spitter, true, 0f, 0f, BattleFixture.Still);
        Projectile? again = null;
        Assert.True(f.RunUntil(() => (again = InFlight(f)) is not null, 4f), "the spitter fired nothing");
        Assert.Same(used, again!.sceneObject);
        Assert.Same(spitter, again.attacker);
        Assert.Equal(Color.White, again.spriteRenderer!.color);
        Assert.Equal("Projectile(Clone)", again.sceneObject.name);
        Assert.True(again.travelTime < 0.05f);
        // A new trail's specks: at most the few of its first frame.
        Assert.InRange(again.trailParticleSystem!.particleCount, 0, 2);
        Assert.True(again.shadowObj.Exists() && again.shadowObj.IsOnField);
        Assert.Equal("Projectile(Clone)_Shadow", again.shadowObj!.name);
        Assert.Equal(-10, again.shadowObj.GetComponent<SpriteRenderer>()!.sortingOrder);

        var phases = new HashSet<ProjectilePhase>();
        Assert.True(f.RunUntil(() =>
        {
            phases.Add(again.currentPhase);
            return again.InHit;
        }, 3f));
        Assert.Equal(new[] { ProjectilePhase.Rising, ProjectilePhase.Hold, ProjectilePhase.Falling }, phases.OrderBy(p => p));
        Assert.True(f.RunUntil(() => f.From(spitter).Any(), 2f), "the kept shot never landed its hit");
        Assert.Contains(f.From(spitter), h => h.Defender == tank.unitObject && h.Number == 5 && h.Weapon == "Magic");
    }

    /// <summary>
    /// At a fight's busiest moment not every shot in use has a shadow (one taken out for a volley
    /// that then went to ground at once, one whose shadow faded before it was done). Shadows made
    /// only when asked for then fell short of the shots kept from that moment, and a later volley
    /// made new ones in a fight long steady: every shot made must bring its shadow.
    /// </summary>
    [Fact]
    public void Every_kept_shot_finds_a_kept_shadow_however_few_shadows_its_busiest_volley_had()
    {
        using var f = new BattleFixture(5);
        var pool = ShotPool.Of(f.Loop);
        var template = f.Field.ProjectileTemplate;
        // The busiest volley: eight shots, only five of which ever showed a shadow.
        var volley = Enumerable.Range(0, 8).Select(i => pool.TakeShot(template, new Vector3(i, 1f, 0f))).ToList();
        var shadows = volley.Take(5).Select(s => pool.TakeShadow(s.name, out _)).ToList();
        f.Frames(1);
        foreach (var s in shadows) pool.Shadows.PutLater(s);
        foreach (var s in volley) pool.PutShot(s);
        f.Frames(1);
        Assert.Equal(8, pool.Shots.Count);
        Assert.True(pool.Shadows.Count >= 8, $"8 shots kept, {pool.Shadows.Count} shadows");

        // A later volley of as many shots, each aloft with its shadow, takes only kept things.
        var kept = pool.Shadows.Count;
        for (var i = 0; i < 8; i++)
        {
            var shot = pool.TakeShot(template, new Vector3(i, 1f, 0f));
            Assert.Contains(shot, volley);
            pool.TakeShadow(shot.name, out _);
        }
        Assert.Equal(0, pool.Shots.Count);
        Assert.Equal(kept - 8, pool.Shadows.Count);
    }

    [Fact]
    public void A_trail_taken_out_again_is_field_for_field_a_new_one_with_the_new_settings()
    {
        using var f = new BattleFixture();
        var loop = f.Loop;
        var flyer = new SceneObject("Flyer", loop);
        var used = ShotTrail.Make(loop, flyer.transform, 0.5f, 0.3f, new Color(0f, 1f, 0f, 1f), 40f, 1f);
        f.Run(0.5f);
        Assert.True(used.particleCount > 0);
        ShotTrail.Release(used, 0.3f, detach: true);
        Assert.True(f.RunUntil(() => !used.sceneObject.IsOnField, 1f));

        var color = new Color(1f, 0.6f, 0f, 0.8f);
        var kept = ShotTrail.Make(loop, flyer.transform, 0.2f, 0.8f, color, 15f, 0.5f);
        Assert.Same(used, kept);
        Assert.Same(flyer.transform, kept.transform.parent);
        var fresh = ShotTrail.Make(loop, flyer.transform, 0.2f, 0.8f, color, 15f, 0.5f);
        Assert.NotSame(kept, fresh);
        // The particle buffers are kept on purpose; what counts in them is none.
        Assert.Equal(0, kept.particleCount);
        AssertLikeNew(kept.sceneObject, fresh.sceneObject, "_particles", "_vertices", "_burstFired");
    }

    [Fact]
    public void A_sound_player_taken_out_again_plays_its_new_clip_as_a_new_player()
    {
        using var f = new BattleFixture();
        f.Field.Camera.transform.position = new Vector3(0f, 1f, -10f);
        var first = PlaySound(new AudioClip("Unit_ATK_blade1", 8000, 1, new float[800]), -3f, true)!;
        first.pitch = 2f;
        Assert.True(f.RunUntil(() => !first.sceneObject.IsOnField, 1f), "the player was never put away");

        var clip = new AudioClip("Belch_Hit2", 8000, 1, new float[800]);
        var again = PlaySound(clip, 5f, true)!;
        var fresh = PlaySound(clip, 5f, true)!;
        Assert.Same(first, again);
        Assert.Equal("2DSound_Belch_Hit2", again.sceneObject.name);
        Assert.True(again.isPlaying);
        foreach (var (kept, made) in new[] { (again.volume, fresh.volume), (again.panStereo, fresh.panStereo), (again.pitch, fresh.pitch) })
            Assert.Equal(made, kept);
        Assert.Same(clip, again.clip);
        Assert.Equal(fresh.outputGroup, again.outputGroup);
        Assert.Equal(fresh.loop, again.loop);
    }
}
