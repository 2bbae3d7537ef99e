using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Robustness;

public sealed class SceneLifecycleTests
{
    /// <summary>Every scene of the game at normal speed, paused and at triple speed.</summary>
    public static TheoryData<string, float> ScenesAndSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var scene in Soak.GameScenes())
            foreach (var scale in new[] { 1f, 0f, 3f })
                data.Add(scene, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSpeeds))]
    public void A_scene_runs_a_few_seconds_and_leaves_nothing_behind_when_unloaded(string scene, float timeScale)
    {
        using var game = Soak.Open(scene, seed: 11);
        // The battle's fast-forward button sets the normal pace as it starts; the speed comes after.
        game.RunFrames(1);
        game.Time.timeScale = timeScale;
        // A paused game still counts its real seconds, so this ends at every speed.
        game.RunSeconds(4f);
        Soak.NoErrors(game, $"{scene} at ×{timeScale}");
        Soak.AllFinite(game, scene);
        Assert.Equal(timeScale, game.Time.timeScale);

        game.Loop.Scenes.LoadScene(Soak.EmptyScene);
        game.RunFrames(2);
        Soak.NoErrors(game, $"leaving {scene}");
        foreach (var (name, instance) in Soak.ManagerInstances())
            Assert.True(instance is null, $"{name}.Instance still points at a manager of the unloaded {scene}");

        // Only what survives scene loads is left, and the engine forgot everything else.
        var left = game.Scene.AllObjects().Where(o => o.transform.root.sceneObject.name != Soak.EmptyLoadCanvas).Select(o => o.name).ToArray();
        Assert.True(left.Length == 0, $"{scene} left {string.Join(", ", left)}");
        var persistent = game.Loop.Scenes.persistent.AllObjects().ToArray();
        var persistentColliders = persistent.Sum(o => o.components.Count(c => c is BoxCollider2D));
        var persistentAnimators = persistent.Sum(o => o.components.Count(c => c is Animator));
        var persistentParticles = persistent.Sum(o => o.components.Count(c => c is ParticleSystem));
        Assert.Equal(persistentColliders, game.Loop.Physics.ColliderCount);
        Assert.Equal(persistentAnimators, game.Loop.Animators.Count);
        Assert.Equal(persistentParticles, game.Loop.Particles.SystemCount);
    }

    public static TheoryData<string> GameScenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Soak.GameScenes()) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void A_scene_left_behind_is_let_go_whole_so_its_memory_comes_back(string scene)
    {
        using var game = Soak.Open(scene, seed: 13);
        game.RunSeconds(3f);
        var kept = Leftovers(game);
        Assert.NotEmpty(kept);

        // Through the test game, which forgets the registry it found in the scene it left.
        game.LoadScene(Soak.EmptyScene);
        // A few physics steps: the contacts of the last step before the change are kept for one
        // more, to tell their ends.
        game.RunSeconds(0.5f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Anything still reached from the run (a manager's slot, a cache, an event, a report)
        // would keep the whole scene with its pictures' and sounds' objects, as long as the run lasts.
        var alive = kept.Where(k => k.weak.IsAlive).Select(k => k.name).ToArray();
        Assert.True(alive.Length == 0, $"{scene} is still held after it was left: {string.Join(", ", alive.Take(12))}");
    }

    /// <summary>Weak handles on every object of the scene that does not outlive it (made here, so no local of the test holds one).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<(string name, WeakReference weak)> Leftovers(Support.TestGame game) =>
        game.Scene.AllObjects().Select(o => (o.name, new WeakReference(o))).ToList();

    /// <summary>The ways a player goes back and forth between the level menu and a battle.</summary>
    public static TheoryData<string[]> Journeys() => new()
    {
        new[] { LevelScene.Name, LevelMenuScene.Name, LevelScene.Name, LevelMenuScene.Name, LevelScene.Name },
        new[] { LevelMenuScene.Name, LevelScene.Name, LevelMenuScene.Name, LevelScene.Name },
        new[] { LevelBattleScene.Name, LevelMenuScene.Name, LevelBattleScene.Name },
        new[] { LevelEndScene.Name, LevelMenuScene.Name, LevelEndScene.Name },
        new[] { UnitGalleryScene.Name, LevelScene.Name, LevelMenuScene.Name, LevelScene.Name },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Going_back_and_forth_keeps_one_of_each_manager_and_the_same_load(string[] journey)
    {
        using var game = Soak.Open(journey[0], seed: 5);
        var firstVisit = new Dictionary<string, Soak.Load>();
        for (var step = 0; step < journey.Length; step++)
        {
            var scene = journey[step];
            if (step > 0)
            {
                // The way the game itself changes scenes: through the transition manager's fade
                // (the unit gallery has none and loads directly).
                if (SceneTransitionManager.Instance is { } transition) transition.ExitSceneAndLoad(scene);
                else game.Loop.Scenes.LoadScene(scene);
                Assert.True(game.RunUntil(() => game.Scene.name == scene, 10f), $"step {step}: {scene} never opened");
            }

            // Measured in the scene's first frame, when second copies of the managers that survive
            // loads have let themselves go and nothing of the scene has moved yet: a visit that
            // finds more than the first one did is carrying something of the scenes between.
            game.RunFrames(1);
            var load = Soak.Measure(game);
            if (!firstVisit.TryGetValue(scene, out var first)) firstVisit[scene] = load;
            else Assert.Equal(first, load);

            game.RunSeconds(3f);
            Soak.NoErrors(game, $"step {step} ({scene})");

            Assert.True(game.Loop.Scenes.FindObjectsOfType<SceneTransitionManager>(includeInactive: true).Length <= 1, "more than one transition manager");
            Assert.True(game.Loop.Scenes.FindObjectsOfType<UnitControl>(includeInactive: true).Length <= 1, "more than one settings holder");
            foreach (var (name, instance) in Soak.ManagerInstances())
            {
                var found = game.Loop.Scenes.AllObjects().SelectMany(o => o.components).Count(c => c.GetType().Name == name);
                Assert.True(found <= 1, $"step {step} ({scene}): {found} copies of {name}");
                if (instance is Component c) Assert.True(c.Exists(), $"step {step} ({scene}): {name}.Instance points at a removed manager");
            }
        }
    }
}
