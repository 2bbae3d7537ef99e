using Broodmoon.Engine;
using Broodmoon.Game.Simulation;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle scene played by the two scripted sides of the headless battle run, to watch one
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
        foreach (var friendly in new[] { true, false })
            new SceneObject(friendly ? "ScriptedSide" : "ScriptedSide_E", loop).AddComponent<ScriptedSide>().friendly = friendly;
    }
}
