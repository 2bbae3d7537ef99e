using Broodmoon.Game.Scenes;

namespace Broodmoon.Game.Tests.Scenes;

public sealed class SceneListTests
{
    [Fact]
    public void Every_scene_builder_of_the_game_is_registered_once_under_its_own_name()
    {
        // The list is written out by hand; a new builder left off it would be a scene nobody can open.
        var builders = GameBootstrap.SceneBuilders();
        var written = typeof(ISceneBuilder).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(ISceneBuilder).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        Assert.Equal(written, builders.Select(b => b.GetType()).OrderBy(t => t.FullName, StringComparer.Ordinal));
        Assert.Equal(builders.Count, builders.Select(b => b.SceneName).Distinct(StringComparer.Ordinal).Count());
        Assert.Contains(GameBootstrap.FirstScene, builders.Select(b => b.SceneName));
    }
}
