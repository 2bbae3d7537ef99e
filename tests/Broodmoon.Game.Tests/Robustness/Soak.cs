using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// What a run of the game must look like however it was played: nothing went to the error
/// log, nothing flew off to infinity, and the managers and engine systems hold what the
/// scene holds and no more.
/// </summary>
internal static class Soak
{
    /// <summary>A scene with nothing in it but the load image every scene has, to leave a scene for.</summary>
    public const string EmptyScene = "RobustnessEmpty";

    /// <summary>The root object the empty scene is made of.</summary>
    public const string EmptyLoadCanvas = "LoadCanvas";

    /// <summary>Every scene the game itself registers.</summary>
    public static IEnumerable<string> GameScenes() => GameBootstrap.SceneBuilders().Select(b => b.SceneName);

    /// <summary>A game with the scene loaded, an empty scene to leave it for, and no shake left over from an earlier test.</summary>
    public static TestGame Open(string scene, int seed = 1, float frameSeconds = 1f / 60f)
    {
        var game = new TestGame(seed, frameSeconds);
        game.Loop.Scenes.Register(EmptyScene, _ => Ui.LoadImage(game.Loop));
        game.LoadScene(scene);
        return game;
    }

    /// <summary>No error line, and the first few of them in the message when there are.</summary>
    public static void NoErrors(TestGame game, string what)
    {
        var errors = game.Errors;
        Assert.True(errors.Count == 0, $"{what}: {errors.Count} error line(s):\n" + string.Join("\n---\n", errors.Take(3)));
    }

    /// <summary>Every object of the scene stands somewhere real.</summary>
    public static void AllFinite(TestGame game, string what)
    {
        foreach (var o in game.Loop.Scenes.AllObjects())
        {
            var p = o.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: '{o.name}' stands at {p}");
        }
    }

    /// <summary>The class-wide managers of the battle, by name, with what their Instance holds now.</summary>
    public static IEnumerable<(string name, object? instance)> ManagerInstances()
    {
        yield return (nameof(UnitController), UnitController.Instance);
        yield return (nameof(UnitAir), UnitAir.Instance);
        yield return (nameof(HatchedEgg), HatchedEgg.Instance);
        yield return (nameof(CopyEgg), CopyEgg.Instance);
        yield return (nameof(nectar), nectar.Instance);
        yield return (nameof(HealthBarManager), HealthBarManager.Instance);
        yield return (nameof(DamagePopupManager), DamagePopupManager.Instance);
        yield return (nameof(ElectricSparkController), ElectricSparkController.Instance);
        yield return (nameof(NeurotoxinShow), NeurotoxinShow.Instance);
        yield return (nameof(NukeShow), NukeShow.Instance);
        yield return (nameof(CameraMove), CameraMove.Instance);
        yield return (nameof(TimeSystem), TimeSystem.Instance);
    }

    /// <summary>
    /// How much the engine is carrying: a leak shows as a figure that grows from one visit of a
    /// scene to the next. (Drawn renderers are left out: the sky of each battle is drawn at random.)
    /// </summary>
    public sealed record Load(int objects, int colliders, int animators, int particleSystems, int routines);

    public static Load Measure(TestGame game)
    {
        foreach (var r in game.Loop.Rendering.Renderers)
            Assert.True(r.sceneObject.Exists(), $"the renderer of the removed '{r.sceneObject.name}' is still drawn");
        // What survives loads is there once: a manager a later scene brought along let itself go.
        var survivors = game.Loop.Scenes.persistent.rootObjects.Select(o => o.name).ToArray();
        Assert.True(survivors.Length == survivors.Distinct().Count(), "objects that survive loads are there twice: " + string.Join(", ", survivors));
        var loop = game.Loop;
        // The decorative plants are drawn afresh for every battle, as many as its time of day allows.
        return new Load(
            loop.Scenes.activeScene.AllObjects().Count(o => o.transform.parent?.sceneObject.GetComponentInParent<FlowerControl>() is null),
            loop.Physics.ColliderCount,
            loop.Animators.Count,
            loop.Particles.SystemCount,
            loop.Routines.Count);
    }
}
