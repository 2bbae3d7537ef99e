/*
 * Checks the neurotoxin from arming to fog in a real battle scene: price, refusals, cooldown,
 * reach, damage, flight and the cloud's end. Tests begin with Battle, which clears the field,
 * fixes the markers and fills the store, and then act through the key, button or pointer, or call
 * NeurotoxinShow directly where the input is not the point. A throw lands about a second later, so
 * effects are read only after the clock has run on. The nectar store and the weapon's Instance are
 * static, so Battle sets the store afresh for its test.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Weapons;

public sealed class NeurotoxinTests
{
    private const float AimX = 30f;

    /// <summary>The toxin's marker is put on y 0 and the nuke's six below, so both strike round (30, 0), inside the lanes.</summary>
    internal const float ToxinMarkerY = 0f;
    internal const float NukeMarkerY = -NukeShow.RiseHeight;

    /// <summary>
    /// The point that clicks aim at and where the glob must land; ThrowAt needs only its X.
    /// </summary>
    private static readonly Vector3 Landing = new(AimX, ToxinMarkerY, 0f);

    /// <summary>
    /// Looked up on each use, so it gives the weapon of the battle now running; a stored copy would
    /// still point at the weapon of an earlier test.
    /// </summary>
    private static NeurotoxinShow Toxin => NeurotoxinShow.Instance!;

    /// <summary>
    /// The real battle, open and faded in (the load picture takes the pointer until then), with
    /// the queen's absorption stopped so only the weapon moves the nectar.
    /// </summary>
    internal static BattleFixture Battle(int nectarInStore)
    {
        var game = BattleFixture.Scene();
        // The worm sleeps in the middle of the field, right by where these checks aim: out of the way.
        if (game.Loop.Scenes.FindObjectOfType<WormController>() is { } worm) game.Loop.DestroyImmediate(worm.sceneObject);
        // Time runs before the markers and the store are set, so nothing that happens while the
        // battle opens can overwrite them.
        game.RunSeconds(1.6f);
        NeurotoxinShow.Instance!.Neurotoxin!.transform.position = new Vector3(AimX, ToxinMarkerY, 0f);
        NukeShow.Instance!.Neurotoxin!.transform.position = new Vector3(AimX, NukeMarkerY, 0f);
        // Income stops before the store is filled, so later checks can compare exact amounts.
        nectar.AddN = 0;
        nectar.NectarNum = nectarInStore;
        return game;
    }

    private static Vector2 Screen(BattleFixture game, Vector3 world) => game.Host.WorldToScreen(world);

    [Fact]
    public void Q_arms_with_the_price_in_the_store_a_click_throws_at_the_marker_and_pays_once()
    {
        using var game = Battle(15);
        // The pointer is over the landing point before Q is pressed, so the marker is expected at
        // AimX as soon as it shows.
        game.Game.MovePointer(Screen(game, Landing));
        game.Game.TapKey(Key.Q);
        game.RunFrames(2);
        Assert.True(Toxin.InHold);
        Assert.True(Toxin.Neurotoxin!.activeSelf, "the marker shows while armed");
        Assert.Equal(AimX, Toxin.Neurotoxin.transform.position.X, 2);

        game.Game.ClickWorld(Landing);
        game.RunFrames(2);
        Assert.False(Toxin.InHold);
        Assert.False(Toxin.Neurotoxin.activeSelf);
        // The store held exactly the price: 15 less 15 leaves 0, which also shows that the full
        // price is enough.
        Assert.Equal(0, nectar.NectarNum);
        Assert.Equal(1, Toxin.thrown);
        // The rest lasts 15 seconds, and only the few frames since the click have come off it.
        Assert.InRange(Toxin.Cooldown, 14.9f, 15f);

        // The glob comes down on the marked point a second later.
        var glob = Toxin.instance;
        // The glob is kept in a local because Toxin.instance is null again once it has landed,
        // while the object is still there to be examined.
        Assert.True(glob.Exists());
        game.RunSeconds(1.05f);
        Assert.Equal(new Vector3(AimX, ToxinMarkerY, 0f), glob!.transform.position);
        Assert.Equal(WeaponArt.ToxinImpact, glob.GetComponent<Animator>()!.CurrentStateName);
        Assert.Null(Toxin.instance);
        // Nectar is read again after the burst, so a second payment on landing would show.
        Assert.Equal(0, nectar.NectarNum);
    }

    /// <summary>
    /// A case in which arming must fail, with the warning key expected; ToString makes the test
    /// runner show the name.
    /// </summary>
    public sealed record Refusal(string Name, int Nectar, bool Resting, string Warning)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first row is one short of 15. The last has plenty of nectar, so only the cooldown can be
    /// the reason for its different warning.
    /// </summary>
    public static TheoryData<Refusal> Refusals => new()
    {
        new Refusal("one short of the price", 14, false, "NoNecter"),
        new Refusal("an empty store", 0, false, "NoNecter"),
        new Refusal("resting after a throw", 500, true, "CannotBuild"),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_button_refuses_to_arm_with_its_warning(Refusal c)
    {
        using var game = Battle(c.Nectar);
        // The rest is set by hand, which spares a real throw and leaves the store untouched for
        // the final check.
        if (c.Resting) Toxin.Cooldown = 5f;
        game.RunFrames(1);
        Toxin.NeurotoxinButton!.Click();
        game.RunFrames(1);
        Assert.False(Toxin.InHold);
        Assert.False(Toxin.Neurotoxin!.activeSelf);
        Assert.Equal(c.Warning, Warning_Show.Instance!.shownKey);
        Assert.Equal(c.Nectar, nectar.NectarNum);
    }

    [Fact]
    public void Nectar_spent_after_arming_can_still_put_the_weapon_away_and_never_pays_a_throw_on_credit()
    {
        using var game = Battle(20);
        // ShowNeurotoxin works as a switch: the first call arms, the next puts the weapon away.
        // Only arming asks for the price.
        Toxin.ShowNeurotoxin();
        Assert.True(Toxin.InHold);
        nectar.NectarNum = 5;

        // Putting it away needs no nectar.
        Toxin.ShowNeurotoxin();
        Assert.False(Toxin.InHold);

        // Armed again with the price, then the store is emptied before the click.
        nectar.NectarNum = 15;
        Toxin.ShowNeurotoxin();
        nectar.NectarNum = 14;
        // Armed with 15 but clicked with 14, the throw is refused at the click. The store keeps
        // its 14, no cooldown starts, and the weapon is put away with the warning for missing
        // nectar.
        game.Game.ClickWorld(Landing);
        game.RunFrames(3);
        Assert.Equal(14, nectar.NectarNum);
        Assert.Equal(0, Toxin.thrown);
        Assert.False(Toxin.InHold);
        Assert.True(Toxin.Cooldown <= 0f);
        Assert.Equal("NoNecter", Warning_Show.Instance!.shownKey);
    }

    [Fact]
    public void A_click_on_the_battle_screen_while_armed_throws_nothing()
    {
        using var game = Battle(100);
        Toxin.ShowNeurotoxin();
        // The egg tray at the bottom of the screen takes the click.
        game.Game.Click(new Vector2(960f, 100f));
        game.RunFrames(3);
        // A click taken by the interface is not a refused throw: the weapon stays armed and
        // nothing is paid.
        Assert.True(Toxin.InHold);
        Assert.Equal(100, nectar.NectarNum);
        Assert.Equal(0, Toxin.thrown);
    }

    [Fact]
    public void The_cooldown_counts_fourteen_down_to_nought_over_the_dimmed_button_and_then_goes()
    {
        using var game = Battle(100);
        // Thrown directly, without arming or pointing, since only the rest that follows matters
        // here.
        Assert.True(Toxin.ThrowAt(AimX));
        var shown = new List<string>();
        var dimmed = true;
        while (Toxin.Cooldown > 0f)
        {
            game.RunFrames(1);
            if (!Toxin.text!.enabled) break;
            // One frame at another colour turns this false for good, so the dimming must hold for
            // as long as the number shows.
            dimmed &= Toxin.buttonImage!.color == new Color(0.5f, 0.5f, 0.5f, 1f);
            // A number is stored only when it differs from the last one, so the many frames
            // showing "14" leave a single entry.
            if (shown.Count == 0 || shown[^1] != Toxin.text.text) shown.Add(Toxin.text.text);
        }
        game.RunFrames(2);
        // The list expected is "14", "13" and so on down to "0", fifteen entries; 15 itself must
        // not appear, and no number may be skipped or come back.
        Assert.Equal(Enumerable.Range(0, 15).Reverse().Select(n => n.ToString()), shown);
        Assert.True(dimmed);
        Assert.False(Toxin.text!.enabled);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Toxin.buttonImage!.color);

        // Rested, Q arms it again.
        game.Game.TapKey(Key.Q);
        game.RunFrames(2);
        Assert.True(Toxin.InHold);
    }

    /// <summary>
    /// A unit placed at Offset from the landing point, and whether the cloud should strike it.
    /// </summary>
    public sealed record Target(string Name, CustomUnit Kind, bool Friendly, Vector2 Offset, bool Struck)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The edge belongs to the cloud. The offset (-8, 6) is exactly 10 away, as 64 + 36 = 100, and
    /// is struck; (8.05, 6) is about 10.04 away and is spared. The last three rows lie well inside,
    /// so only side or kind can spare them.
    /// </summary>
    public static TheoryData<Target> Targets => new()
    {
        new Target("an enemy at the centre", CustomUnit.Tank, false, Vector2.Zero, true),
        new Target("an enemy exactly ten away", CustomUnit.BladeMaggot, false, new Vector2(10f, 0f), true),
        new Target("an enemy ten away on a slant", CustomUnit.BladeMaggot, false, new Vector2(-8f, 6f), true),
        new Target("an enemy just beyond ten", CustomUnit.BladeMaggot, false, new Vector2(-10.05f, 0f), false),
        new Target("an enemy just beyond ten on a slant", CustomUnit.BladeMaggot, false, new Vector2(8.05f, 6f), false),
        new Target("one of the player's own at the centre", CustomUnit.Tank, true, Vector2.Zero, false),
        new Target("an enemy harvester at the centre", CustomUnit.Harvester, false, new Vector2(0.5f, 0f), false),
        new Target("an enemy heavy harvester beside it", CustomUnit.HeavyHarvester, false, new Vector2(-2f, 1f), false),
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_cloud_strikes_every_enemy_within_ten_and_never_a_harvester_or_the_players_own(Target c)
    {
        using var game = Battle(100);
        var unit = game.Dummy(c.Kind, c.Friendly, AimX + c.Offset.X, ToxinMarkerY + c.Offset.Y, health: 200f);
        game.RunFrames(1);
        var at = BattleFixture.Pos(unit);
        // The unit must still stand where the row puts it after a frame has run. Otherwise a
        // slight shift could decide the cases that lie right at the edge.
        Assert.Equal(c.Offset.Length(), Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(AimX, ToxinMarkerY)), 4);
        var before = unit.state.currentHealth;
        Assert.True(Toxin.ThrowAt(AimX));
        // The glob falls for about a second, which leaves roughly a tenth of a second for the
        // poison to work. That is why the loss below may exceed 30 by up to 0.2.
        game.RunSeconds(1.1f);

        var numbers = game.Numbers.Where(n => n.Defender == unit.unitObject).Select(n => (n.Number, n.Weapon)).ToArray();
        if (!c.Struck)
        {
            Assert.Equal(before, unit.state.currentHealth);
            Assert.Empty(numbers);
            Assert.False(unit.Inpoisoned);
            Assert.False(unit.state.isPoisoned);
            return;
        }
        // The extra salivary gland is there from the start: 30 off, 25 shown, then 5 of poison over 5 s.
        Assert.True(game.Registry.ESG);
        Assert.InRange(before - unit.state.currentHealth, 30f, 30.2f);
        // One number only, tagged Magic: the gland's extra 5 comes off the health without being
        // shown.
        Assert.Equal(new[] { (25, "Magic") }, numbers);
        Assert.True(unit.Inpoisoned);
        Assert.True(unit.state.isPoisoned);
        Assert.Equal(1f, unit.state.poisonDamagePerSecond, 3);
        // A struck unit drops its target and its attack but can still move, otherwise it could not
        // run.
        Assert.Null(unit.currentTarget);
        Assert.False(unit.isAttacking);
        Assert.True(unit.CanMove);
        var flee = unit.moveDestination!.Value;
        // With the gland the goal lies at least ten farther back: a unit at offset -8 stands at 22
        // and must run to 32 or beyond, but not past the field's edge.
        Assert.InRange(flee.X, AimX + c.Offset.X + 10f, game.Registry.MaxX);
        Assert.InRange(flee.Y, game.Registry.MinY, game.Registry.MaxY);
        Assert.Equal(0f, flee.Z);
        game.RunSeconds(5f);
        // The poison takes 1 a second for five seconds on top of the 30, which makes 35.
        Assert.InRange(before - unit.state.currentHealth, 34.9f, 35.1f);
    }

    [Fact]
    public void Without_the_gland_the_cloud_takes_25_from_everyone_it_reaches()
    {
        using var game = Battle(100);
        game.Registry.ESG = false;
        // Two rows of six, with X from 23 to 37. The farthest stands 7 across and 2.5 up, about
        // 7.4 from the centre, so all twelve are within reach.
        var units = Enumerable.Range(0, 12).Select(i => game.Dummy(CustomUnit.BladeMaggot, false, AimX - 7f + (i % 6) * 2.8f, ToxinMarkerY + (i < 6 ? -2f : 2.5f), health: 100f)).ToArray();
        game.RunFrames(1);
        Assert.True(Toxin.ThrowAt(AimX));
        game.RunSeconds(1.05f);
        foreach (var u in units)
        {
            // The base 25 without the gland's 5; the small margin leaves room for the poison that
            // has already begun.
            Assert.InRange(100f - u.state.currentHealth, 25f, 25.2f);
            Assert.True(u.Inpoisoned);
            Assert.True(u.state.isPoisoned);
        }
        // Twelve entries of 25, so no unit is struck twice and none is left out.
        Assert.Equal(Enumerable.Repeat(25, 12), game.Numbers.Where(n => units.Any(u => u.unitObject == n.Defender)).Select(n => n.Number));
    }

    [Fact]
    public void A_struck_enemy_really_runs_back_and_does_not_turn_round_to_its_fight()
    {
        using var game = Battle(100);
        // Spawn is used here instead of Dummy, as the unit has to run by itself, and 500 health
        // keeps it alive through strike and poison.
        var unit = game.Spawn(CustomUnit.BladeMaggot, false, AimX + 4f, ToxinMarkerY, s => s.maxHealth = 500f);
        game.RunFrames(1);
        Assert.True(Toxin.ThrowAt(AimX));
        Assert.True(game.RunUntil(() => unit.Inpoisoned, 1.5f), "the cloud never struck");
        var struckAt = BattleFixture.Pos(unit).X;
        // The goal is read as soon as the unit is poisoned, before the run can end and the
        // destination change.
        var goal = unit.moveDestination!.Value.X;
        var leftmost = struckAt;
        // The condition also records the leftmost point on each call, so a short turn back is
        // caught even if the unit ends up at its goal. The outcome of the wait is checked through
        // Inpoisoned just after.
        game.RunUntil(() =>
        {
            leftmost = MathF.Min(leftmost, BattleFixture.Pos(unit).X);
            return !unit.Inpoisoned;
        }, 20f);
        // It ran the whole way to its goal and only then looked for a fight again.
        Assert.False(unit.Inpoisoned);
        Assert.InRange(BattleFixture.Pos(unit).X, goal - 0.6f, goal + 0.6f);
        Assert.True(leftmost > struckAt - 0.5f, $"it turned back toward the fight (from {struckAt} to {leftmost})");
    }

    /// <summary>
    /// A starting X with the range that goals may fall in, both ends included.
    /// </summary>
    public sealed record Flight(string Name, bool Gland, bool Friendly, float X, float Least, float Most)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The gland doubles the shortest run from 5 to 10. From 90, ten more would pass the edge at
    /// 93, so Least and Most are both 93. The player's unit runs the other way, so its nearest goal
    /// is 30 - 10 = 20.
    /// </summary>
    public static TheoryData<Flight> Flights => new()
    {
        new Flight("an enemy with the gland runs ten back or more", true, false, 30f, 40f, 93f),
        new Flight("an enemy without it runs five back or more", false, false, 30f, 35f, 93f),
        new Flight("an enemy near the far edge runs to the edge", true, false, 90f, 93f, 93f),
        new Flight("one of the player's runs back to the left", true, true, 30f, -23.5f, 20f),
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_struck_unit_runs_back_toward_its_own_side_anywhere_across_the_depth(Flight c)
    {
        using var game = Battle(100);
        game.Registry.ESG = c.Gland;
        var unit = game.Dummy(CustomUnit.BladeMaggot, c.Friendly, c.X, 0f, health: 100f);
        // The goals are drawn directly from the generator without a throw; 300 draws are enough to
        // judge their spread.
        var points = Enumerable.Range(0, 300).Select(_ => Toxin.GenerateBehindDestination(unit)).ToArray();
        Assert.All(points, p => Assert.InRange(p.X, c.Least, c.Most));
        Assert.All(points, p => Assert.InRange(p.Y, game.Registry.MinY, game.Registry.MaxY));
        Assert.All(points, p => Assert.Equal(0f, p.Z));
        // Spread over the whole room it has, not bunched at one end.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) >= 0.8f * (c.Most - c.Least));
        Assert.True(points.Max(p => p.Y) - points.Min(p => p.Y) > 9f);
    }

    [Fact]
    public void The_burst_raises_a_fog_that_rises_and_is_gone_after_three_seconds()
    {
        using var game = Battle(100);
        Assert.True(Toxin.ThrowAt(AimX));
        game.RunSeconds(1.05f);
        var fog = game.Loop.Scenes.Find("ToxicFog");
        Assert.True(fog.Exists());
        var particles = fog!.GetComponent<ParticleSystem>()!;
        game.RunFrames(2);
        Assert.Equal(Toxin.fogParticleCount, particles.particleCount);
        var buffer = new Particle[64];
        // GetParticles fills the buffer from the front and returns how many it wrote; entries
        // beyond n are not live particles, hence the Take(n) below.
        var n = particles.GetParticles(buffer);
        var low = buffer.Take(n).Average(p => p.position.Y);
        Assert.All(buffer.Take(n), p => Assert.InRange(p.position.X, AimX - 7.6f, AimX + 7.6f));
        game.RunSeconds(1.5f);
        // The count is read again, since the number of live particles may have changed in the
        // meantime.
        n = particles.GetParticles(buffer);
        Assert.True(buffer.Take(n).Average(p => p.position.Y) > low + 1f, "the fog rises");
        // With the 1.5 seconds before, about 3.1 seconds have passed since the burst, just over
        // the fog's three. The reference itself stays non-null, so Exists is what tells that the
        // object is gone.
        game.RunSeconds(1.6f);
        Assert.False(fog.Exists());
    }
}
