using Broodmoon.Engine;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The code that fills one scene with what an editor would have stored. Every non-abstract
/// builder with a public parameterless constructor in this assembly is registered at start, so a
/// new scene is one new file and nothing else to edit.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>The name the game loads the scene by ("Level", "LevelMenu", ...).</summary>
    string SceneName { get; }

    /// <summary>Creates the scene's objects; called each time the scene is loaded.</summary>
    void Build(Scene scene);
}
