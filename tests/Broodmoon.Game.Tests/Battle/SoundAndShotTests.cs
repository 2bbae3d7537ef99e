/*
 * Checks two parts of a battle on a BattleFixture whose simulated time moves only when a test
 * advances it: the players that PlaySound places in the scene, and the projectiles units fire. The
 * sound tests call PlaySound directly and read the returned source, or null when nothing is to be
 * heard. The shot tests either let a spawned unit fire and pick up its projectile through
 * InFlight, or instantiate the projectile template themselves to control its aim or side.
 * Table-driven cases pin the numbers for pan, volume and arc height, while the fights are stepped
 * with RunUntil until a shot hits or leaves the field.
 */
using System.Numerics;
using Broodmoon.Engine;
using static Broodmoon.Game.Battle.UnitController;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>The placed sound player, and shots: arcs, straight lines at flyers, ground ends, impacts.</summary>
public class SoundAndShotTests
{
    /// <summary>
    /// A projectile counts as in flight once it is enabled and has an attacker, which leaves out
    /// copies that were never given a shooter. The result is null until a unit has fired, so
    /// callers poll this inside RunUntil.
    /// </summary>
    private static Projectile? InFlight(BattleFixture f) => f.Loop.Scenes.FindObjectsOfType<Projectile>().FirstOrDefault(p => p.enabled && p.attacker is not null);

    /// <summary>
    /// 800 mono samples at 8000 per second make a clip of 0.1 seconds, the length the timing checks
    /// below build on.
    /// </summary>
    private static AudioClip Clip(string name = "Unit_ATK_blade1") => new(name, 8000, 1, new float[800]);

    /// <summary>
    /// Pan is x over the half width: 8 of 16 gives 0.5, and 200 is held at 1. Volume drops with
    /// distance from the centre to 0.2 at the edge, then scales with the setting, so 50 percent
    /// turns 0.575 into 0.2875, and 250 percent is still capped at 1. An x of 9999 is not treated
    /// as far right: it plays centred at full volume, as does a sound without stereo.
    /// </summary>
    public static TheoryData<float, bool, float, float, float> PanCases => new()
    {
        // x (camera at 0, half view width 16), stereo, effects volume %, pan, volume
        { 9999f, true, 100f, 0f, 1f },
        { 16f, true, 100f, 1f, 0.2f },
        { 8f, true, 100f, 0.5f, 0.575f },
        { -8f, true, 100f, -0.5f, 0.575f },
        { 200f, true, 100f, 1f, 0.2f },
        { 8f, false, 100f, 0f, 1f },
        { 8f, true, 50f, 0.5f, 0.2875f },
        { 0f, true, 250f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void A_placed_sound_pans_with_its_x_and_fades_toward_the_edge_of_the_view(float x, bool stereo, float percent, float pan, float volume)
    {
        using var f = new BattleFixture();
        // With the camera at x 0, the x values of the table are also the offsets from the centre
        // of the view.
        f.Field.Camera.transform.position = new Vector3(0f, 1f, -10f);
        UnitControl.SoundVolume = percent;
        var source = PlaySound(Clip(), x, stereo);
        Assert.NotNull(source);
        Assert.Equal(pan, source.panStereo, 4);
        Assert.Equal(volume, source.volume, 4);
        Assert.True(source.isPlaying);
        Assert.Equal("2DSound_Unit_ATK_blade1", source.sceneObject.name);
        // The source goes away shortly after its clip ends.
        f.Run(0.1f + 0.1f + 0.05f);
        Assert.False(source.sceneObject.IsOnField);
    }

    [Fact]
    public void Sounds_switched_off_or_missing_play_nothing_and_the_bomb_is_always_loud()
    {
        using var f = new BattleFixture();
        Assert.Null(PlaySound(null, 0f, true));
        UnitControl.SoundVolume = 10f;
        // Only the name sets this clip apart from the others. It stays at volume 1 although the
        // setting is 10 percent, which would scale down an ordinary clip.
        Assert.Equal(1f, PlaySound(Clip("Nuke_Hit"), 16f, true)!.volume);
        UnitControl.OpenSound = false;
        Assert.Null(PlaySound(Clip(), 0f, true));
    }

    [Fact]
    public void A_crowd_of_one_sound_in_one_frame_gets_players_only_for_the_copies_that_are_heard()
    {
        using var f = new BattleFixture();
        var clip = Clip();
        // ToArray makes the ten calls at once, with no frame passing between them, so they compete
        // for the same frame's allowance.
        var players = Enumerable.Range(0, 10).Select(_ => PlaySound(clip, 0f, true)).ToArray();
        var cap = f.Loop.Audio.MaxVoicesPerClip;
        Assert.All(players.Take(cap), p => Assert.True(p is { isPlaying: true }));
        Assert.All(players.Skip(cap), Assert.Null);
        Assert.Equal(cap, f.Loop.Scenes.AllObjects().Count(o => o.IsOnField && o.name == "2DSound_" + clip.name));
        // One frame is much shorter than the 0.1 second clip, so the earlier copies are still
        // sounding. A new player here shows that the allowance is renewed by the frame and not by
        // the copies ending.
        f.Frames(1);
        Assert.NotNull(PlaySound(clip, 0f, true));
    }

    /// <summary>
    /// A fight as loud as a frame can be: far more sounds, of many clips, than the mix has voices,
    /// frame after frame. The frame keeps its first sounds (more would only push out others of the
    /// same frame, never heard), and every player the loudness needs is made with the first
    /// sound: none is made after it, however long it goes on.
    /// </summary>
    [Fact]
    public void The_loudest_fight_is_heard_through_as_many_sounds_a_frame_as_the_mix_has_voices_and_makes_no_player_after_its_first_sound()
    {
        using var f = new BattleFixture();
        // 2400 samples last 0.3 seconds, many frames long, so sounds of earlier frames are still
        // playing when the next batch starts.
        var clips = Enumerable.Range(0, 40).Select(i => new AudioClip("Unit_ATK_loud" + i, 8000, 1, new float[2400])).ToArray();
        var voices = f.Loop.Audio.MaxVoices;
        var players = new HashSet<AudioSource>();
        // Counts players that are put away as well as those on the field, because a reused player
        // must not look like a new one.
        int Made() => f.Loop.Scenes.AllObjects().Count(o => o.GetComponent<AudioSource>() is not null && o.name.StartsWith("2DSound_", StringComparison.Ordinal));
        int? madeAtFirst = null;
        for (var frame = 0; frame < 60; frame++)
        {
            var started = 0;
            // 40 clips with three copies each ask for 120 sounds a frame, and exactly as many as
            // the mix has voices must be granted.
            foreach (var clip in clips)
                for (var copy = 0; copy < 3; copy++)
                    if (PlaySound(clip, 0f, true) is { } p)
                    {
                        started++;
                        players.Add(p);
                        // Taken right after the first sound that is granted and never overwritten,
                        // so it shows what that single call created.
                        madeAtFirst ??= Made();
                    }
            Assert.Equal(voices, started);
            f.Frames(1);
        }
        Assert.Equal(MostSoundPlayers(f.Loop), madeAtFirst);
        // The set holds each player once however often it is reused. More than one frame's worth
        // must have been used, which proves that the overlap between frames really drew on the
        // extra players.
        Assert.InRange(players.Count, voices + 1, MostSoundPlayers(f.Loop));
        Assert.Equal(madeAtFirst, Made());
    }

    /// <summary>
    /// The height grows from 3 to 15 with distance over range: 5 of 10 gives 3 + 12 * 0.5 = 9.
    /// Beyond the range it stays at 15, and a range of 0, which cannot be divided by, counts as
    /// halfway and gives 9.
    /// </summary>
    public static TheoryData<float, float, float> ArcCases => new()
    {
        // range of the attack, distance from muzzle to aimed point, arc height
        { 10f, 0f, 3f },
        { 10f, 5f, 9f },
        { 10f, 10f, 15f },
        { 10f, 30f, 15f },
        { 0f, 10f, 9f },
    };

    [Theory]
    [MemberData(nameof(ArcCases))]
    public void A_lob_is_higher_the_farther_it_goes(float range, float distance, float arc)
    {
        using var f = new BattleFixture();
        var shooter = f.Dummy(CustomUnit.Spitter, true, 0f, 0f);
        var attack = UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks()!;
        attack.range = range;
        // A muzzle offset of zero puts the start at the shooter's own position, so the distance in
        // the table is the distance flown.
        attack.FirePos = Vector2.Zero;
        shooter.currentTarget = null;
        var shot = f.Loop.Instantiate(f.Field.ProjectileTemplate, Vector3.Zero).GetComponent<Projectile>()!;
        shot.enabled = true;
        shot.Initialize(shooter, new Vector3(distance, 0f, 0f), attack);
        Assert.Equal(arc, shot.dynamicArcHeight, 3);
        // Flight time follows from a speed of 30 units a second, so a shot at distance 0 has a
        // flight time of 0.
        Assert.Equal(distance / 30f, shot.maxFlightTime, 4);
        Assert.False(shot.isTargetFlying);
    }

    [Fact]
    public void A_spitter_volley_arcs_over_and_lands_on_its_target()
    {
        using var f = new BattleFixture();
        var spitter = f.Spawn(CustomUnit.Spitter, true, 0f, 0f);
        var tank = f.Dummy(CustomUnit.Tank, false, 9f, 0f);
        Projectile? shot = null;
        Assert.True(f.RunUntil(() => (shot = InFlight(f)) is not null, 4f), "no shot fired");
        var start = shot!.startPos;
        var peak = float.MinValue;
        var phases = new HashSet<ProjectilePhase>();
        Assert.True(f.RunUntil(() =>
        {
            // Stop sampling once the shot is put away, as its position and phase then no longer
            // belong to this flight.
            if (!shot.sceneObject.IsOnField) return true;
            peak = MathF.Max(peak, shot.transform.position.Y);
            phases.Add(shot.currentPhase);
            return false;
        }, 3f));
        // The peak is measured from the higher end of the path, so a difference in height between
        // muzzle and target cannot pass for an arc.
        var line = MathF.Max(start.Y, shot.finalDestination.Y);
        Assert.True(peak > line + 0.5f * shot.dynamicArcHeight, $"peak {peak} over {line}");
        // Sorting the set shows that the three phases all occurred and no other did, but not the
        // order they came in.
        Assert.Equal(new[] { ProjectilePhase.Rising, ProjectilePhase.Hold, ProjectilePhase.Falling }, phases.OrderBy(p => p));
        Assert.Contains(f.From(spitter), h => h.Defender == tank.unitObject && h.Number == 5 && h.Weapon == "Magic");
        // Shadows that are done are put away for the next shots: none is left on the field.
        Assert.True(f.RunUntil(() => f.Loop.Scenes.AllObjects().All(o => !o.IsOnField || !o.name.EndsWith("_Shadow", StringComparison.Ordinal)), 2f), "the shadow stayed");
    }

    [Fact]
    public void A_lob_that_drops_below_the_ground_ends_there()
    {
        using var f = new BattleFixture();
        var shooter = f.Dummy(CustomUnit.Spitter, true, 0f, 0f);
        var attack = UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetAttacks()!;
        attack.FirePos = Vector2.Zero;
        var shot = f.Loop.Instantiate(f.Field.ProjectileTemplate, Vector3.Zero).GetComponent<Projectile>()!;
        shot.enabled = true;
        // The aimed point lies 30 below the shooter, so the path must cross the ground well before
        // its end.
        shot.Initialize(shooter, new Vector3(10f, -30f, 0f), attack);
        Assert.True(f.RunUntil(() => shot.InHit, 2f));
        // Ending before 95 percent of the flight time tells a ground hit from an ordinary arrival
        // at the aimed point.
        Assert.True(shot.travelTime < shot.maxFlightTime * 0.95f, "it flew on to its aimed point");
        Assert.True(shot.transform.position.Y <= Projectile.groundY);
    }

    [Fact]
    public void A_shot_at_a_flyer_flies_straight_and_ignores_the_ground()
    {
        using var f = new BattleFixture();
        var shooter = f.Spawn(CustomUnit.Spitter, true, 0f, 0f);
        var flyer = f.Dummy(CustomUnit.Zapper, false, 6f, 6f);
        Projectile? shot = null;
        Assert.True(f.RunUntil(() => (shot = InFlight(f)) is not null, 4f), "no shot fired");
        Assert.True(shot!.isTargetFlying);
        Assert.True(f.RunUntil(() =>
        {
            if (!shot.Exists() || shot.InHit) return true;
            // The share of the flight done so far gives the expected point on the straight line,
            // for example the midpoint at 0.5. It is clamped because the last step may carry the
            // travel time past the end.
            var t = shot.travelTime / shot.maxFlightTime;
            var onLine = shot.startPos + Math.Clamp(t, 0f, 1f) * (shot.finalDestination - shot.startPos);
            Assert.True(Vector3.Distance(onLine, shot.transform.position) < 1e-3f);
            return false;
        }, 3f));
        _ = flyer;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_belcher_burst_at_the_ground_lands_at_once_but_at_a_flyer_it_waits_for_its_impact(bool flyer, bool removedAtOnce)
    {
        using var f = new BattleFixture();
        var belcher = f.Spawn(CustomUnit.Belcher, true, 0f, 0f);
        f.Dummy(flyer ? CustomUnit.Zapper : CustomUnit.BladeMaggot, false, 7f, flyer ? 6f : 0f);
        Projectile? shot = null;
        Assert.True(f.RunUntil(() => (shot = InFlight(f)) is not null, 4f), "no shot fired");
        Assert.Equal(flyer, shot!.isTargetFlying);
        // Either outcome ends the wait, since a burst at the ground may be gone without being seen
        // in its hit state.
        Assert.True(f.RunUntil(() => !shot.sceneObject.IsOnField || shot.InHit, 3f));
        // Removal (into the pool of shots) takes effect at the end of the frame the shot arrived in.
        Assert.Equal(removedAtOnce, shot.sceneObject.IsPutAwayPending || !shot.sceneObject.IsOnField);
        Assert.True(f.RunUntil(() => !shot.sceneObject.IsOnField, 2f), "the shot never went away");
        _ = belcher;
    }

    [Fact]
    public void A_tank_shock_burns_enemy_shots_out_of_the_air_and_lets_friendly_ones_pass()
    {
        using var f = new BattleFixture();
        var tank = f.Spawn(CustomUnit.Tank, true, 0f, 0f);
        // The large health keeps the target standing while the tank attacks it.
        f.Dummy(CustomUnit.BladeMaggot, false, 4f, 0f, health: 10000f);
        var enemyShooter = f.Dummy(CustomUnit.Spitter, false, 40f, 0f);
        var friendShooter = f.Dummy(CustomUnit.Spitter, true, -40f, 0f);
        Projectile Shot(UnitData by)
        {
            // Both shots hang at the same spot near the tank and differ only in their side, so the
            // side alone decides which one is burnt. The shooters stand 40 away and only lend
            // their side.
            var p = f.Loop.Instantiate(f.Field.ProjectileTemplate, new Vector3(1f, 2f, 0f)).GetComponent<Projectile>()!;
            p.friend = by.friendly;
            return p;
        }
        var enemyShot = Shot(enemyShooter);
        var friendShot = Shot(friendShooter);
        Assert.True(f.RunUntil(() => f.From(tank).Any(), 4f));
        // One more frame lets the removal take effect, since a shot is put away only at the end of
        // a frame.
        f.Frames(1);
        Assert.False(enemyShot.sceneObject.IsOnField);
        Assert.True(friendShot.sceneObject.IsOnField);
    }
}
