/*
 * Runs whole scenes for some seconds and checks that they log no error and draw something, then
 * watches the battle scene until its friendly side has units on the ground and in the air
 * together. BattleFixture opens the scene, and its host gathers the errors and the last frame.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Tests.Scenes;

public sealed class SceneSmokeTests
{
    public static TheoryData<string, float> Scenes => new()
    {
        { LevelScene.Name, 5f },
        { LevelMenuScene.Name, 3f },
        { LevelEndScene.Name, 6f },
        { LevelBattleScene.Name, 40f },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_runs_and_draws_without_an_error(string scene, float seconds)
    {
        using var game = BattleFixture.Scene(scene);
        // Switched on before the run, because the frame examined afterwards is one built during
        // it.
        game.Host.BuildFrames = true;
        game.RunSeconds(seconds);
        Assert.Empty(game.Host.Errors);
        var frame = game.Host.LastFrame!;
        Assert.NotEmpty(frame.World);
        Assert.NotEmpty(frame.Interface);
    }

    [Fact]
    public void The_battle_to_watch_sends_the_scripted_side_up_into_the_air_as_well_as_along_the_ground()
    {
        using var game = BattleFixture.Scene(LevelBattleScene.Name);
        // A unit matches when ground is the opposite of flies, so true looks for a living flyer
        // and false for a living walker.
        bool Friendly(bool flies) => UnitController.Instance!.allUnits.Any(u => u.friendly && u.state.isAlive && u.baseStats.ground != flies);
        Assert.True(game.Game.RunUntil(() => Friendly(flies: true) && Friendly(flies: false), 60f), "the scripted side never had flyers and walkers out together");
        Assert.Contains(UnitAir.Instance!.airUnits, a => a.unitStats is { friendly: true });
        Assert.Empty(game.Host.Errors);
    }
}
