using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;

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
        game.Host.BuildFrames = true;
        game.RunSeconds(seconds);
        Assert.Empty(game.Host.Errors);
        var frame = game.Host.LastFrame!;
        Assert.NotEmpty(frame.World);
        Assert.NotEmpty(frame.Interface);
    }
}
