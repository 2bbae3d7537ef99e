using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// Every kind the catalogue knows, flyers, carriers, bombers and harvesters among the fighters,
/// thrown together at random from a seed on the bare field and left to fight.
/// </summary>
public sealed class MixedArmyTests
{
    public static TheoryData<int, float, float> SeedsSpeedsAndFrames() => new()
    {
        { 1, 1f, 1f / 60f },
        { 6, 3f, 1f / 60f },
        { 9, 1f, 1f / 3f },
        { 12, 3f, 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(SeedsSpeedsAndFrames))]
    public void Armies_of_every_kind_fight_a_minute_without_a_fault(int seed, float timeScale, float frameSeconds)
    {
        using var game = new TestGame(seed, frameSeconds);
        game.LoadScene(TestGame.FieldScene);
        var rand = new Rand(seed);
        var kinds = Enum.GetValues<CustomUnit>();
        foreach (var friendly in new[] { true, false })
            for (var i = 0; i < 14; i++)
            {
                var x = rand.Range(4f, 14f);
                game.Spawn(kinds[rand.Range(0, kinds.Length)], friendly, friendly ? -x : x, rand.Range(-4f, 3f));
            }
        var made = game.Units!.allUnits.Count;
        game.Time.timeScale = timeScale;

        game.RunSeconds(60f);

        Soak.NoErrors(game, $"mixed armies, seed {seed}");
        Soak.AllFinite(game, $"mixed armies, seed {seed}");
        // Every moment an animation marks (a hit, a death's end, a removal) reaches a behaviour that answers it.
        Assert.DoesNotContain(game.Warnings, w => w.Contains("无人接收", StringComparison.Ordinal));
        Assert.True(game.Units.allUnits.Count < made, "nobody fell in a minute of fighting");
        foreach (var u in game.Units.allUnits)
        {
            var p = u.unitObject.transform.position;
            if (u.baseStats.ground)
                Assert.True(p.X >= game.Units.MinX - 0.01f && p.X <= game.Units.MaxX + 0.01f && p.Y >= game.Units.MinY - 0.01f && p.Y <= game.Units.MaxY + 0.01f,
                    $"{u.unitID} walked off the field to {p}");
            else
                // Bombers turn far beyond the field's ends, but nothing flies away for good.
                Assert.True(MathF.Abs(p.X) < 250f && p.Y > -20f && p.Y < 60f, $"{u.unitID} flew off to {p}");
        }
    }
}
