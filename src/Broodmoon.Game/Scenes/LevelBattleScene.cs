using Broodmoon.Engine;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The battle scene of the headless battle run (a scripted player side against the enemy queen's mind), to watch one
/// in the window (--scene LevelBattle). The view starts over the middle of the field, where the
/// swarms meet; A and D scroll as usual. The scripted side lays flyers too, so the battle to
/// watch shows both halves of the swarm, the air over the lanes as well as the ground.
/// </summary>
public sealed class LevelBattleScene : ISceneBuilder
{
    public const string Name = "LevelBattle";

    public string SceneName => Name;

    /// <summary>The ground mix with the flyers among it: cheap ones often, the big ones now and then.</summary>
    public static readonly IReadOnlyList<(CustomUnit kind, int weight)> Mix = ScriptedSide.GroundMix.Concat(new[]
    {
        (CustomUnit.Zapper, 3), (CustomUnit.MiniBomber, 2), (CustomUnit.StromSquid, 1), (CustomUnit.MagneticWasp, 1),
        (CustomUnit.MegaBomber, 1), (CustomUnit.SkyQueen, 1),
    }).ToArray();

    public void Build(Scene scene)
    {
        new LevelScene().Build(scene);
        var loop = GameLoop.Current!;
        if (loop.Scenes.FindWithTag("MainCamera") is { } cam) cam.transform.position = cam.transform.position with { X = 30f };
        // The player's side is scripted; the enemy queen's own mind plays hers.
        var side = new SceneObject("ScriptedSide", loop).AddComponent<ScriptedSide>();
        side.friendly = true;
        side.mix = Mix;
    }
}
