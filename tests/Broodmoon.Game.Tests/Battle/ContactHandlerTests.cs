using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// The contact handler's gates, one touch at a time: which state of the toucher lets a touch of
/// an ally start a side step and a touch of an enemy a strike. The handler leaves early for a
/// unit that is swinging or cooling down, before it looks at what it touched; these cases pin
/// down that the early leave changes nothing, down to a cooldown that is not a number.
/// </summary>
public class ContactHandlerTests
{
    public enum Toucher { Ready, Attacking, CoolingDown, CooldownNotANumber, CannotMove }

    public static TheoryData<Toucher, bool, bool, bool> Cases => new()
    {
        // the toucher, touches an enemy (else an ally), steps aside, strikes
        { Toucher.Ready, false, true, false },
        { Toucher.Ready, true, false, true },
        { Toucher.Attacking, false, false, false },
        { Toucher.Attacking, true, false, false },
        { Toucher.CoolingDown, false, false, false },
        { Toucher.CoolingDown, true, false, false },
        // Not a number is neither above 0 (no bar to the step) nor at most 0 (a bar to the strike).
        { Toucher.CooldownNotANumber, false, true, false },
        { Toucher.CooldownNotANumber, true, false, false },
        { Toucher.CannotMove, false, false, false },
        { Toucher.CannotMove, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_touch_starts_a_side_step_or_a_strike_only_when_the_toucher_is_free(Toucher state, bool enemy, bool stepsAside, bool strikes)
    {
        using var f = new BattleFixture();
        var me = f.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var ally = f.Dummy(CustomUnit.BladeMaggot, true, 20f, 3f);
        var foe = f.Dummy(CustomUnit.Tank, false, 40f, -3f, health: 100000f);
        f.Frames(1);

        var destination = new Vector3(30f, 0f, 0f);
        me.isAttacking = state == Toucher.Attacking;
        me.attackCooldown = state switch { Toucher.CoolingDown => 0.5f, Toucher.CooldownNotANumber => float.NaN, _ => 0f };
        me.CanMove = state != Toucher.CannotMove;
        me.isAvoiding = false;
        me.currentTarget = null;
        me.moveDestination = destination;
        var touched = enemy ? foe : ally;
        var handler = me.unitObject.GetComponent<UnitCollisionHandler>()!;

        // The box is quiet for stays exactly when the handler would leave at once.
        Assert.Equal(state is Toucher.Attacking or Toucher.CoolingDown, me.unitCollider!.quietStays);

        handler.OnContactStay(new Contact(me.unitCollider!, touched.unitCollider!));

        Assert.Same(touched.unitObject, handler.game);
        Assert.Equal(stepsAside, me.isAvoiding);
        Assert.Equal(strikes, me.currentTarget == touched.unitObject);
        if (strikes) Assert.True(me.isAttacking);
        if (!stepsAside && !strikes) Assert.Equal(destination, me.moveDestination);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void In_a_fight_every_box_is_quiet_for_stays_exactly_while_its_unit_swings_or_cools_down()
    {
        // Melee and ranged units of both sides in one pile: swings begin on touch (in the middle
        // of the physics step), land at hit frames, end with cooldowns and deaths. After every
        // frame each unit's mark must say what its record says, and both kinds must be common.
        using var f = new BattleFixture();
        var kinds = new[] { CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Skitterbug };
        var units = new List<UnitData>();
        for (var i = 0; i < 40; i++)
            units.Add(f.Spawn(kinds[i % kinds.Length], i % 2 == 0, (i % 2 == 0 ? -3f : 3f) + (i % 5) * 0.4f, -4f + (i / 2 % 8)));
        int quiet = 0, hearing = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            f.Frames(1);
            foreach (var u in units)
            {
                if (u.unitCollider is not { } box || !u.state.isAlive) continue;
                var busy = u.isAttacking || u.attackCooldown > 0f;
                Assert.True(busy == box.quietStays, $"frame {frame}: {u.unitID} busy {busy}, quiet {box.quietStays}");
                if (busy) quiet++;
                else hearing++;
            }
        }
        Assert.True(quiet > 1000 && hearing > 1000, $"quiet {quiet}, hearing {hearing}");
        Assert.Contains(units, u => !u.state.isAlive);
        Assert.Empty(f.Errors);
    }
}
