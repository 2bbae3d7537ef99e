using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Weapons;

/// <summary>A queen's weapon taken up in the last moments of a battle, when a queen falls before it is thrown.</summary>
public sealed class WeaponsAtBattleEndTests
{
    public sealed record Weapon(string Name, Key Key, Func<bool> Armed, Func<SceneObject?> Marker, Func<int> Thrown)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Weapon, bool> Cases()
    {
        var data = new TheoryData<Weapon, bool>();
        var weapons = new[]
        {
            new Weapon("neurotoxin", Key.Q, () => NeurotoxinShow.Instance!.InHold, () => NeurotoxinShow.Instance!.Neurotoxin, () => NeurotoxinShow.Instance!.thrown),
            new Weapon("nuke", Key.E, () => NukeShow.Instance!.InHold, () => NukeShow.Instance!.Neurotoxin, () => NukeShow.Instance!.launched),
        };
        foreach (var w in weapons)
        {
            data.Add(w, false);
            data.Add(w, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_weapon_armed_when_a_queen_falls_is_put_away_and_a_click_on_the_ended_field_throws_nothing(Weapon w, bool playerQueenFalls)
    {
        using var game = NeurotoxinTests.Battle(100);
        var aim = new System.Numerics.Vector3(30f, NeurotoxinTests.ToxinMarkerY, 0f);
        game.Game.MovePointer(game.Host.WorldToScreen(aim));
        game.Game.TapKey(w.Key);
        game.RunFrames(2);
        Assert.True(w.Armed(), "the key arms the weapon in an open battle");
        Assert.True(w.Marker()!.activeSelf);

        game.Queen(!playerQueenFalls).TakeDamage(5000f, null);
        game.RunFrames(2);
        Assert.False(w.Armed());
        Assert.False(w.Marker()!.activeSelf, "no marker hangs over the ended battle");

        // The end menu stands; a click on the field beside it is no throw.
        game.RunSeconds(2f);
        game.Game.ClickWorld(aim);
        game.RunFrames(3);
        Assert.Equal(0, w.Thrown());
        Assert.Equal(100, nectar.NectarNum);
        // Nor does the key take it up again.
        game.Game.TapKey(w.Key);
        game.RunFrames(2);
        Assert.False(w.Armed());
    }
}
