using Broodmoon.Engine;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The code that fills one scene with what an editor would have stored. The game registers the
/// builders <see cref="GameBootstrap.SceneBuilders"/> lists, so a new scene is its file and one
/// line there.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The name the game loads the scene by ("Level", "LevelMenu", ...).</summary>
    string SceneName { get; }

    /// <summary>Creates the scene's objects; called each time the scene is loaded.</summary>
    void Build(Scene scene);
}
