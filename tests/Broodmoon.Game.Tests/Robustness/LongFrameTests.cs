using Broodmoon.Game.Scenes;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.EnemyAi;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// A struggling machine draws few frames, and fast-forward makes each of them cover more game
/// time: whatever moves toward a spot must still get there when one frame carries it past.
/// </summary>
public sealed class LongFrameTests
{
    public static TheoryData<float, float> SpeedsAndFrames() => new()
    {
        { 1f, 1f / 60f },
        { 3f, 1f / 60f },
        { 1f, 1f / 3f },
        { 3f, 0.25f },
        { 3f, 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(SpeedsAndFrames))]
    public void An_egg_hatches_its_unit_however_long_the_frames(float timeScale, float frameSeconds)
    {
        using var game = Soak.Open(LevelScene.Name, seed: 2, frameSeconds);
        // The enemy queen lays eggs of her own; these two are the only eggs of the test.
        game.FindObjectOfType<Queen_E_AI>()!.enabled = false;
        game.RunFrames(1);
        game.Time.timeScale = timeScale;
        var hatchery = HatchedEgg.Instance!;
        var config = UnitConfigManager.GetConfig(CustomUnit.BladeMaggot)!;
        foreach (var friendly in new[] { true, false })
            hatchery.CreateEgg(friendly ? HatchedEgg.PlayerSpawn : HatchedEgg.EnemySpawn, friendly ? HatchedEgg.PlayerHatch : HatchedEgg.EnemyHatch,
                CustomUnit.BladeMaggot, config.GetBaseStats(), config.GetAttacks(), friendly);

        // About four game seconds of crawling: well inside thirty, at any frame length.
        Assert.True(game.RunUntil(() => game.Side(true).Count == 1 && game.Side(false).Count == 1, 30f),
            $"at ×{timeScale} with {frameSeconds:0.###} s frames the eggs never hatched");
        game.RunSeconds(3f);
        Assert.DoesNotContain(game.Scene.AllObjects(), o => o.name.StartsWith("Egg_", StringComparison.Ordinal));
        Soak.NoErrors(game, "eggs");
    }
}
