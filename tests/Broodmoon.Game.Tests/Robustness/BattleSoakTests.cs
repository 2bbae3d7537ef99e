using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// Whole fights played to their end, then the field checked for what a fight leaves behind:
/// every shot, trail, spark and body must clean itself up, and nobody may have walked off the
/// field or to infinity on the way.
/// </summary>
// Its battles run loops of their own, which keep their settings in the program's folder.
[Collection(ProcessWide.Collection)]
public sealed class BattleSoakTests
{
    private static void InsideTheField(TestGame game, string what)
    {
        foreach (var u in game.Units!.allUnits)
        {
            if (u is null || !u.state.isAlive || !u.baseStats.ground) continue;
            var p = u.unitObject.transform.position;
            Assert.True(p.X >= game.Units.MinX - 0.01f && p.X <= game.Units.MaxX + 0.01f
                        && p.Y >= game.Units.MinY - 0.01f && p.Y <= game.Units.MaxY + 0.01f,
                $"{what}: {u.unitID} stands at {p}, off the field");
        }
    }

    /// <summary>Running animators apart from the nectar flowers', which stop after a harvest and start at the next.</summary>
    private static int UnitAnimators(TestGame game) =>
        game.Loop.Animators.Count - game.Loop.Scenes.FindObjectsOfType<FlowerNum>().Count(f => f.GetComponent<Animator>() is { enabled: true });

    /// <summary>Seeds with quick and slow fights, wins for either side and mixes of every fighter.</summary>
    public static TheoryData<int> SandboxSeeds() => new() { 5, 27, 56, 65, 85 };

    [Theory]
    [MemberData(nameof(SandboxSeeds))]
    public void A_sandbox_fight_ends_and_leaves_only_its_survivors(int seed)
    {
        using var game = Soak.Open(Soak.EmptyScene, seed);
        // The field is laid out by a builder that was handed the seed, as the program hands it.
        game.Loop.Scenes.Register(SandboxScene.Name, new SandboxScene(seed).Build);
        game.LoadScene(SandboxScene.Name);
        var referee = game.FindObjectOfType<SandboxReferee>()!;
        var template = referee.field!.ProjectileTemplate;
        Assert.True(game.RunUntil(() => referee.Finished, 200f), $"seed {seed}: still fighting after 200 s");
        InsideTheField(game, $"seed {seed}");
        // The survivors stand down (a goop slug would go on mending its wounded for as long as it
        // takes); long enough for the last shots to land, the bodies to fade and the impacts to end.
        game.Units!.enabled = false;
        game.RunSeconds(6f);

        Soak.NoErrors(game, $"sandbox seed {seed}");
        Soak.AllFinite(game, $"sandbox seed {seed}");
        var registry = game.Units!;
        Assert.All(registry.allUnits, u => Assert.True(u.state.isAlive && u.unitObject.Exists(), $"{u.unitID} is dead but still registered"));
        // Shots that landed are kept for the next volleys, off the field: only those still on it count.
        var shots = game.Loop.Scenes.FindObjectsOfType<Projectile>(includeInactive: true).Where(p => p.sceneObject != template && p.sceneObject.IsOnField).ToArray();
        Assert.True(shots.Length == 0, $"{shots.Length} shot(s) still in the air after the fight");
        var unitObjects = game.Loop.Scenes.AllObjects().Count(o => o.GetComponent<UnitCollisionHandler>() is not null && o.activeInHierarchy);
        Assert.Equal(registry.allUnits.Count, unitObjects);
    }

    /// <summary>Normal and triple speed, on a machine that stutters (quarter-second frames) and on a fast monitor.</summary>
    public static TheoryData<int, float, float> BattleSeedsSpeedsAndFrames() => new()
    {
        { 2, 1f, 1f / 60f },
        { 9, 3f, 1f / 60f },
        { 14, 3f, 1f / 60f },
        { 5, 1f, 0.25f },
        { 6, 3f, 0.25f },
        { 7, 1f, 1f / 240f },
    };

    [Theory]
    [MemberData(nameof(BattleSeedsSpeedsAndFrames))]
    public void A_battle_cleans_up_after_every_unit_it_made(int seed, float timeScale, float frameSeconds)
    {
        using var game = Soak.Open(LevelBattleScene.Name, seed, frameSeconds);
        // The egg row is laid out when the opening ends: open at once, so what stands after the
        // first frames is the scene's own.
        CameraEntryMovement.Instance!.OpenNow();
        // What is measured is what the units leave behind: the queens stand through the whole soak.
        foreach (var queen in game.Loop.Scenes.FindObjectsOfType<QueenUnit>()) queen.maxHealth = queen.currentHealth = 1e9f;
        game.RunFrames(2);
        var start = game.Scene.AllObjects().ToHashSet();
        var before = start.Select(o => o.name).ToList();
        var colliders = game.Loop.Physics.ColliderCount;
        var animators = UnitAnimators(game);

        game.Time.timeScale = timeScale;
        game.RunSeconds(60f);
        Soak.NoErrors(game, $"battle seed {seed} at ×{timeScale}");
        Soak.AllFinite(game, $"battle seed {seed}");
        InsideTheField(game, $"battle seed {seed}");
        // Physics kept pace with the clock: one step per 0.02 game seconds, however long the frames.
        Assert.InRange(game.Time.fixedTime, game.Time.time - 0.05f, game.Time.time + 0.05f);
        Assert.True(game.Units!.allUnits.Count > 0, "nobody was made in a minute of battle");

        // Stop making units, let the eggs already out hatch, then everybody drops dead at once.
        foreach (var side in game.Loop.Scenes.FindObjectsOfType<ScriptedSide>()) side.enabled = false;
        foreach (var mind in game.Loop.Scenes.FindObjectsOfType<Queen_E_AI>()) mind.enabled = false;
        // The worm would go on lobbing bees at the queens for ever.
        foreach (var worm in game.Loop.Scenes.FindObjectsOfType<WormController>()) worm.enabled = false;
        game.RunSeconds(6f);
        foreach (var u in game.Units.allUnits) u.state.currentHealth = 0f;
        game.RunSeconds(10f);

        Soak.NoErrors(game, $"battle seed {seed} after the last deaths");
        Assert.Empty(game.Units.allUnits);
        // Effects and numbers that are done are put away to be used again: of what the battle made, only what is still out counts.
        var after = game.Scene.AllObjects().Where(o => start.Contains(o) || o.activeInHierarchy).Select(o => o.name).ToList();
        var left = after.ToList();
        foreach (var name in before) left.Remove(name);
        Assert.True(left.Count == 0, "left on the field: " + string.Join(", ", left.GroupBy(n => n).Select(g => $"{g.Key} ×{g.Count()}")));
        Assert.Equal(colliders, game.Loop.Physics.ColliderCount);
        Assert.Equal(animators, UnitAnimators(game));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_headless_battle_run_ends_at_a_fallen_queen_and_leaves_no_manager_behind(int seed)
    {
        var r = BattleRun.Play(seed);
        Assert.Equal(0, r.errors);
        Assert.Equal("queen", r.ending);
        var (winner, loser) = r.winner == "player" ? (r.player, r.enemy) : (r.enemy, r.player);
        Assert.Equal(0f, loser.queenHealth);
        Assert.True(winner.queenHealth > 0f);
        foreach (var side in new[] { r.player, r.enemy })
        {
            Assert.True(side.made > 0, "a side made nobody");
            Assert.InRange(side.lost, 0, side.made);
        }
        // The run reports -1 when the end menu never came down on the field.
        Assert.True(r.crushedByEndMenu >= 0, "the end menu never landed");
        Assert.True(r.gameSeconds > 0 && double.IsFinite(r.gameSecondsPerRealSecond));
        // Nothing of the battle is left in the managers once the run has torn its scene down.
        foreach (var (name, instance) in Soak.ManagerInstances())
            Assert.True(instance is null || !((Component)instance).Exists(), $"{name} outlived the battle run");
    }
}
