using Broodmoon.Engine;
using Broodmoon.Game.Simulation;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle scene of the headless battle run (a scripted player side against the enemy queen's mind), to watch one
/// in the window (--scene LevelBattle). The view starts over the middle of the field, where the
/// swarms meet; A and D scroll as usual.
/// </summary>
public sealed class LevelBattleScene : ISceneBuilder
{
    public const string Name = "LevelBattle";

    public string SceneName => Name;

    public void Build(Scene scene)
    {
        new LevelScene().Build(scene);
        var loop = GameLoop.Current!;
        if (loop.Scenes.FindWithTag("MainCamera") is { } cam) cam.transform.position = cam.transform.position with { X = 30f };
        // The enemy queen's own mind plays her side.
        new SceneObject("ScriptedSide", loop).AddComponent<ScriptedSide>().friendly = true;
    }
}
