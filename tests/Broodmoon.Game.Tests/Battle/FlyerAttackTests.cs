using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>A zapper's part of the fight: it zaps what is below it within reach and leaves when nothing is left.</summary>
public class FlyerAttackTests
{
    [Fact]
    public void A_zapper_above_a_ground_unit_zaps_it_with_a_bolt_for_magic_damage()
    {
        using var f = new BattleFixture();
        var zapper = f.Spawn(CustomUnit.Zapper, true, 0f, 8f);
        var victim = f.Dummy(CustomUnit.BladeMaggot, false, 4f, 0f);
        zapper.moveDestination = new Vector3(4f, 8f, 0f); // the air-unit manager steers it; here it hovers
        Assert.True(f.RunUntil(() => f.From(zapper).Any(), 4f), "no zap");
        var hit = f.From(zapper).First();
        Assert.Equal(victim.unitObject, hit.Defender);
        Assert.Equal(9 - 2, hit.Number);
        Assert.Equal("Magic", hit.Weapon);
        Assert.Contains(f.Loop.Scenes.AllObjects(), o => o.name == "Lightning");
    }

    [Theory]
    [InlineData(true, 127f)]
    [InlineData(false, -64f)]
    public void A_zapper_with_nothing_left_to_fight_leaves_the_field_on_its_side(bool friendly, float goalX)
    {
        using var f = new BattleFixture();
        var zapper = f.Spawn(CustomUnit.Zapper, friendly, 0f, 8f);
        // The air-unit manager keeps the flyer's own record; its shadow gives the lane to leave by.
        var air = new SceneObject("UnitAir", f.Loop).AddComponent<UnitAir>();
        var shadow = new SceneObject("Zapper_Shadow", f.Loop);
        shadow.transform.position = new Vector3(0f, -1.5f, 0f);
        var record = new AirUnitData { unitObject = zapper.unitObject, shadow = shadow, unitStats = zapper };
        air.airUnits.Add(record);

        zapper.moveDestination = new Vector3(3f, 8f, 0f);
        f.Registry.AttackWithFly(zapper);
        Assert.Equal(new Vector3(goalX, -1.5f, 0f), zapper.moveDestination);
        Assert.True(record.isEscaping);
        Assert.True(zapper.CanMove);

        // Still climbing after hatching: no try at all.
        record.isEscaping = false;
        record.isAscending = true;
        zapper.moveDestination = new Vector3(3f, 8f, 0f);
        f.Registry.AttackWithFly(zapper);
        Assert.False(record.isEscaping);
    }
}
