/*
 * Plays short battles through a fixture and checks the nuke: its flight, whom its blast hurts, its
 * single use, and how it gives way to the neurotoxin and back. Each test opens its own battle with
 * 100 nectar, then either calls ThrowAt directly or goes through keys, buttons and clicks on the
 * field. A throw passes through fixed stages: reaching the marked point sets Hit, the climb to
 * Burst sets InBomb, and the blast's results are read after the swell. Both weapons are reached
 * through static Instance properties, so a battle must be open before Nuke or Toxin is used.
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

public sealed class NukeTests
{
    private const float AimX = 30f;

    /// <summary>Where the nuke bursts: six above the marked point.</summary>
    private static readonly Vector2 Burst = new(AimX, NeurotoxinTests.NukeMarkerY + NukeShow.RiseHeight);
    /// <summary>
    /// The marked point itself, where the flight ends before the climb to Burst. It also serves as
    /// the spot to point at and click when a test aims by hand.
    /// </summary>
    private static readonly Vector3 Landing = new(AimX, NeurotoxinTests.NukeMarkerY, 0f);

    /// <summary>
    /// Read afresh at each use, since each test opens a battle of its own; a value kept in a static
    /// field would still be the show of an earlier battle.
    /// </summary>
    private static NukeShow Nuke => NukeShow.Instance!;
    private static NeurotoxinShow Toxin => NeurotoxinShow.Instance!;

    /// <summary>Launches at the aim and runs until the burst has happened and its numbers are up.</summary>
    private static NukeHit LaunchAndBurst(BattleFixture game)
    {
        // Throws without arming first, so this helper says nothing about keys or buttons. The
        // three seconds allowed below cover the two of the flight and the climb of a few frames,
        // with room to spare.
        Assert.True(Nuke.ThrowAt(AimX));
        var hit = Nuke.instance!.GetComponent<NukeHit>()!;
        Assert.True(game.RunUntil(() => hit.InBomb, 3f), "the nuke never climbed to its burst");
        game.RunSeconds(WeaponArt.NukeSwellSeconds + 0.05f);
        return hit;
    }

    /// <summary>
    /// One unit and what the blast should do to it. Offset is measured from Burst, not from the
    /// marked point. Loses at 999 stands for death, whatever the health was. Shown is the number
    /// put up over the unit: null means no number appears at all, while 0 means a number appears
    /// and reads 0.
    /// </summary>
    public sealed record Victim(string Name, CustomUnit Kind, bool Friendly, Vector2 Offset, float Health, float Loses, int? Shown)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 20 still kills but 20.05 only wounds, and 49.9
    /// wounds but 50 does nothing. The slanted offset (-12, 5) is 13 long, so distance is measured
    /// in both directions. The tenth is cut down to a whole number: 45 health gives 4.5 and loses
    /// 4, and 9 health gives 0.9 and loses 0, which rounding to the nearest would have made 1.
    /// </summary>
    public static TheoryData<Victim> Victims => new()
    {
        new Victim("an enemy at the burst dies", CustomUnit.Tank, false, Vector2.Zero, 300f, 999f, 999),
        new Victim("an enemy exactly twenty away dies", CustomUnit.BladeMaggot, false, new Vector2(20f, 0f), 45f, 999f, 999),
        new Victim("one of the player's own within twenty dies too", CustomUnit.Tank, true, new Vector2(-5f, 4f), 300f, 999f, 999),
        new Victim("thirteen away on a slant dies", CustomUnit.BladeMaggot, false, new Vector2(-12f, 5f), 45f, 999f, 999),
        new Victim("just past twenty loses a tenth", CustomUnit.BladeMaggot, false, new Vector2(20.05f, 0f), 45f, 4f, 4),
        new Victim("45 health at thirty loses 4", CustomUnit.BladeMaggot, false, new Vector2(-30f, 0f), 45f, 4f, 4),
        new Victim("the player's at thirty lose their tenth", CustomUnit.Tank, true, new Vector2(-30f, 0f), 300f, 30f, 30),
        new Victim("9 health at thirty loses nothing", CustomUnit.BladeMaggot, false, new Vector2(30f, 0f), 9f, 0f, 0),
        new Victim("just short of fifty is wounded", CustomUnit.Tank, false, new Vector2(49.9f, 0f), 300f, 30f, 30),
        new Victim("exactly fifty away is untouched", CustomUnit.Tank, false, new Vector2(50f, 0f), 300f, 0f, null),
        new Victim("an enemy harvester at the burst is spared", CustomUnit.Harvester, false, new Vector2(0f, -2f), 40f, 0f, null),
        new Victim("the player's harvester beside it is spared", CustomUnit.HeavyHarvester, true, new Vector2(3f, 1f), 40f, 0f, null),
    };

    [Theory]
    [MemberData(nameof(Victims))]
    public void The_blast_kills_within_twenty_wounds_a_tenth_short_of_fifty_and_spares_harvesters(Victim c)
    {
        using var game = NeurotoxinTests.Battle(100);
        var unit = game.Dummy(c.Kind, c.Friendly, Burst.X + c.Offset.X, Burst.Y + c.Offset.Y, health: c.Health);
        game.RunFrames(1);
        var start = BattleFixture.Pos(unit);
        // Guards the case itself: were the unit moved on its first frame, one meant for 20.05
        // could end up inside the killing range and the test would check the wrong rule.
        Assert.Equal(c.Offset.Length(), Vector2.Distance(new Vector2(start.X, start.Y), Burst), 3);
        LaunchAndBurst(game);

        var numbers = game.Numbers.Where(n => n.Defender == unit.unitObject).Select(n => n.Number).ToArray();
        // Comparing the whole list also proves that the blast struck the unit once; a second hit
        // would add a second number.
        Assert.Equal(c.Shown is { } shown ? new[] { shown } : Array.Empty<int>(), numbers);
        if (c.Loses >= 999f)
        {
            Assert.True(unit.BeCrit, "a death in the blast counts as a critical one");
            Assert.False(unit.state.isAlive);
            Assert.DoesNotContain(unit, game.Registry.allUnits);
        }
        else
        {
            Assert.Equal(c.Health - c.Loses, unit.state.currentHealth);
            Assert.False(unit.BeCrit);
            Assert.True(unit.state.isAlive);
        }
    }

    [Fact]
    public void The_nuke_flies_two_seconds_climbs_six_in_six_frames_and_bursts_white()
    {
        using var game = NeurotoxinTests.Battle(100);
        Assert.True(Nuke.ThrowAt(AimX));
        var nuke = Nuke.instance!;
        var hit = nuke.GetComponent<NukeHit>()!;
        // The nuke puts the player's queen into the same head animation state that is named for
        // the toxin.
        Assert.Equal(WeaponArt.QueenToxin, game.Queen(true).Headanim!.CurrentStateName);

        // It noses up on the climb and over on the way down.
        game.RunSeconds(0.4f);
        Assert.InRange(nuke.transform.localRotationZ, 10f, 85f);
        game.RunSeconds(1.5f);
        Assert.InRange(nuke.transform.localRotationZ, -85f, -10f);
        // After 1.9 seconds it must still be flying, and the wait below allows 0.2 more, so
        // together they pin the landing to about two seconds.
        Assert.False(hit.Hit);
        Assert.True(nuke.transform.position.Y > Landing.Y + 1f, "still up in its arc");
        Assert.True(game.RunUntil(() => hit.Hit, 0.2f));
        Assert.Equal(Landing, nuke.transform.position);
        // The tilt of the descent is levelled out on landing, before the climb begins.
        Assert.Equal(0f, nuke.transform.localRotationZ);
        var frames = 0;
        // Counts the frames from landing to burst. The cap of 20 ends the loop if the burst never
        // comes, and the range check below then fails.
        while (!hit.InBomb && frames < 20)
        {
            game.RunFrames(1);
            frames++;
        }
        Assert.InRange(frames, 6, 7);
        // An exact match: the climb must stop on the burst point and not overshoot it by part of a
        // step.
        Assert.Equal(new Vector3(Burst, 0f), nuke.transform.position);
        Assert.Equal(WeaponArt.NukeBomb, nuke.GetComponent<Animator>()!.CurrentStateName);

        var flash = game.Loop.Scenes.FindObjectOfType<ImageFlashEffect>()!;
        Assert.Equal(0f, flash.Alpha);
        game.RunSeconds(WeaponArt.NukeSwellSeconds + 0.55f);
        Assert.Equal(1f, flash.Alpha);
        // Even at full white the picture must let the pointer through, or it would swallow clicks
        // meant for the battle.
        Assert.False(flash.targetImage!.raycastTarget);
        game.RunSeconds(1.6f);
        Assert.Equal(0f, flash.Alpha);

        // The fog of the blast rises over the burst; the nuke is gone when its blast has played out.
        Assert.True(game.RunUntil(() => !nuke.Exists(), WeaponArt.NukeBlastSeconds));
    }

    [Fact]
    public void The_blast_turns_the_worm_to_the_player()
    {
        using var game = NeurotoxinTests.Battle(100);
        var worm = new SceneObject("Worm", game.Loop).AddComponent<WormController>();
        worm.transform.position = new Vector3(40f, 1f, 0f);
        // Set against the player before the first frame, so that being friendly after the blast
        // can only be a change.
        worm.friendly = false;
        game.RunFrames(1);
        LaunchAndBurst(game);
        Assert.True(worm.friendly);
        // Woken by it at once, and shown turning.
        Assert.Equal(WormState.Change, worm.currentState);
    }

    [Fact]
    public void There_is_one_nuke_a_battle_and_the_button_stays_dimmed_and_refuses_once_it_is_gone()
    {
        using var game = NeurotoxinTests.Battle(100);
        // Keeps the picture shown before the throw, to prove below that using the nuke replaces
        // it.
        var digit = Nuke.Num!.sprite;
        game.Game.MovePointer(game.Host.WorldToScreen(Landing));
        game.Game.TapKey(Key.E);
        game.RunFrames(2);
        Assert.True(Nuke.InHold);
        Assert.True(Nuke.Neurotoxin!.activeSelf);
        game.Game.ClickWorld(Landing);
        game.RunFrames(2);
        Assert.False(Nuke.True);
        Assert.Equal(1, Nuke.launched);
        Assert.NotSame(digit, Nuke.Num.sprite);
        Assert.Same(Nuke.Sprite, Nuke.Num.sprite);

        // Long after its cooldown it still refuses, and its button stays dim.
        game.RunSeconds(NukeShow.CooldownSeconds + 2f);
        // With the cooldown over, the refusals that follow can only come from the nuke being
        // spent.
        Assert.True(Nuke.Cooldown <= 0f);
        game.Game.TapKey(Key.E);
        game.RunFrames(2);
        Assert.False(Nuke.InHold);
        Assert.Equal("Nuke", Warning_Show.Instance!.shownKey);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Nuke.buttonImage!.color);
        // The limit holds in ThrowAt too, not just in the key and the button that lead to it.
        Assert.False(Nuke.ThrowAt(AimX));
        Assert.Equal(1, Nuke.launched);
    }

    [Fact]
    public void Arming_one_weapon_puts_the_other_away()
    {
        using var game = NeurotoxinTests.Battle(100);
        Toxin.ShowNeurotoxin();
        Assert.True(Toxin.InHold);
        // The weapons are armed here in three ways, by method, by button and by key, and each must
        // put the other weapon and its marker away.
        Nuke.NeurotoxinButton!.Click();
        game.RunFrames(1);
        Assert.True(Nuke.InHold);
        Assert.False(Toxin.InHold);
        Assert.True(Nuke.Neurotoxin!.activeSelf);
        Assert.False(Toxin.Neurotoxin!.activeSelf);

        game.Game.TapKey(Key.Q);
        game.RunFrames(2);
        Assert.True(Toxin.InHold);
        Assert.False(Nuke.InHold);
        Assert.False(Nuke.Neurotoxin.activeSelf);

        // A click then throws the toxin, and only the toxin.
        game.Game.ClickWorld(Landing);
        game.RunFrames(2);
        Assert.Equal(1, Toxin.thrown);
        Assert.Equal(0, Nuke.launched);
        // Having been armed and put away again does not use up the nuke.
        Assert.True(Nuke.True);
    }

    [Fact]
    public void The_two_buttons_beside_the_egg_tray_take_the_pointer_and_arm_their_weapons()
    {
        using var game = NeurotoxinTests.Battle(100);
        var toxinButton = Toxin.NeurotoxinButton!.GetComponent<RectTransform>()!.screenPosition;
        var nukeButton = Nuke.NeurotoxinButton!.GetComponent<RectTransform>()!.screenPosition;
        // On the screen, to the right of the tray, side by side.
        Assert.InRange(toxinButton.X, 1540f, 1920f);
        // At least 100 to the right of the toxin's button, so the two do not sit on top of each
        // other.
        Assert.InRange(nukeButton.X, toxinButton.X + 100f, 1920f);
        Assert.InRange(toxinButton.Y, 0f, 250f);

        game.Game.Click(toxinButton);
        game.RunFrames(3);
        Assert.True(Toxin.InHold);
        // The press that arms the weapon must not also reach the field behind the button and throw
        // it at once.
        Assert.Equal(0, Toxin.thrown);
        game.Game.Click(nukeButton);
        game.RunFrames(3);
        Assert.True(Nuke.InHold);
        Assert.False(Toxin.InHold);
        Assert.True(Nuke.True);
    }

    [Fact]
    public void Neither_weapon_can_be_taken_up_once_a_queen_has_fallen()
    {
        using var game = NeurotoxinTests.Battle(100);
        // Far more damage than is needed, so the enemy queen is sure to fall. Here it happens
        // before either weapon is armed.
        game.Queen(false).TakeDamage(5000f, null);
        game.RunFrames(2);
        Toxin.ShowNeurotoxin();
        Nuke.ShowNeurotoxin();
        Assert.False(Toxin.InHold);
        Assert.False(Nuke.InHold);
        Assert.False(Toxin.ThrowAt(AimX));
        Assert.False(Nuke.ThrowAt(AimX));
        // A refused throw costs nothing: the nectar is still what the battle opened with.
        Assert.Equal(100, nectar.NectarNum);
    }
}
