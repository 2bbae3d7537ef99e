/*
 * Checks the battle scene as built, the eggs' way to hatching, and the level menu that leads into
 * the battle. Each test opens its own game through BattleFixture and runs some frames before its
 * checks, so that the scene has started. Managers are reached through class-wide Instance
 * properties that answer for the current game loop, which matters once two games are alive. One
 * table of managers feeds both the single-copy test and the two-game test.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Scenes;

public sealed class LevelSceneTests
{
    /// <summary>Every battle manager: how to read its Instance and how to make a second copy of it.</summary>
    public sealed record Manager(string Name, Func<Component?> Instance, Func<SceneObject, Component> AddCopy)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Keeps the lookup as a delegate instead of a value: the table is built once for the class,
    /// while Instance has to be read again for each game a test opens.
    /// </summary>
    private static Manager Of<T>(Func<T?> instance) where T : Component, new() =>
        new(typeof(T).Name, () => instance(), o => o.AddComponent<T>());

    /// <summary>
    /// A manager added here is covered by both tests that use the table; its type needs a
    /// parameterless constructor, as AddCopy creates the component by type.
    /// </summary>
    private static readonly Manager[] All =
    {
        Of(() => UnitController.Instance), Of(() => UnitAir.Instance), Of(() => HatchedEgg.Instance), Of(() => CopyEgg.Instance),
        Of(() => nectar.Instance), Of(() => HealthBarManager.Instance), Of(() => DamagePopupManager.Instance),
        Of(() => ElectricSparkController.Instance), Of(() => NeurotoxinShow.Instance), Of(() => NukeShow.Instance),
        Of(() => CameraMove.Instance), Of(() => TimeSystem.Instance), Of(() => SceneTransitionManager.Instance),
    };

    public static TheoryData<Manager> Managers => new(All);

    [Theory]
    [MemberData(nameof(Managers))]
    public void The_battle_has_one_of_each_manager_and_a_second_copy_removes_itself(Manager manager)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var first = manager.Instance();
        Assert.True(first.Exists(), manager.Name);
        var all = game.Loop.Scenes.AllObjects().SelectMany(o => o.components).Where(c => c.GetType() == first!.GetType() && !c.IsDestroyed).ToArray();
        Assert.Same(first, Assert.Single(all));

        var copy = new SceneObject("Copy", game.Loop);
        manager.AddCopy(copy);
        game.RunFrames(2);
        // Either way of stepping aside is accepted: the whole object goes, or only the manager on
        // it, leaving the Transform behind.
        Assert.True(copy.IsDestroyed || copy.components.All(c => c is Transform || c.IsDestroyed));
        Assert.Same(first, manager.Instance());
    }

    [Fact]
    public void The_queens_stand_at_their_spots_and_are_known_to_the_registry()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var player = game.Queen(true);
        var enemy = game.Queen(false);
        Assert.Equal(new Vector3(-13f, 1.41f, 0f), player.transform.position);
        Assert.Equal(new Vector3(84f, 1.46f, 0f), enemy.transform.position);
        // Both sequences are sorted by side, false before true, so the enemy queen comes first in
        // each and the order of registration does not matter.
        Assert.Equal(new[] { player, enemy }.OrderBy(q => q.isFriendly), game.Registry.allQueens.OrderBy(q => q.isFriendly));
        Assert.Equal(1000f, player.currentHealth);
        Assert.NotNull(enemy.GetComponent<Queen_E_AI>());
        Assert.Null(player.GetComponent<Queen_E_AI>());

        var hatchery = HatchedEgg.Instance!;
        Assert.True(hatchery.parent1.Exists());
        Assert.False(hatchery.YUZHITI!.activeInHierarchy);
        Assert.NotNull(hatchery.BomberFruit);
        Assert.NotNull(hatchery.SmartBug);

        var cam = game.Camera;
        Assert.Equal(new Vector2(LevelScene.CameraStartX, LevelScene.BattleHeight), new Vector2(cam.transform.position.X, cam.transform.position.Y));
        // At 16:9 the camera's bounds frame the field's two ends.
        Assert.Equal(-23.5f, 8f - cam.ViewSize.X / 2f, 2);
        // Together with the check above, this holds only for a view 63 units wide: 8 - 31.5 =
        // -23.5 and 62 + 31.5 = 93.5, compared to two decimals.
        Assert.Equal(93.5f, 62f + cam.ViewSize.X / 2f, 2);
        Assert.Empty(game.Host.Errors);
    }

    public sealed record EggCase(string Name, Vector3 From, Vector3 To, bool Friendly, float MinSeconds, float MaxSeconds)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<EggCase> Eggs => new()
    {
        // 7 units at 2 per second, stopping half a unit short: about 3.25 seconds.
        new EggCase("a player egg", HatchedEgg.PlayerSpawn, HatchedEgg.PlayerHatch, true, 3.2f, 3.3f),
        // 7.69 units: about 3.6 seconds.
        new EggCase("an enemy egg", HatchedEgg.EnemySpawn, HatchedEgg.EnemyHatch, false, 3.55f, 3.65f),
        // Already within half a unit: it hatches in the frame it is laid.
        new EggCase("an egg laid at its spot", HatchedEgg.PlayerHatch + new Vector3(0.4f, 0f, 0f), HatchedEgg.PlayerHatch, true, 0f, 0f),
    };

    [Theory]
    [MemberData(nameof(Eggs))]
    public void An_egg_crawls_from_the_queen_and_hatches_its_unit(EggCase c)
    {
        using var game = BattleFixture.Scene();
        // The enemy queen lays eggs of her own; this one is the only egg of the test.
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        game.RunFrames(2);
        // Read after the opening frames, so they do not count towards the egg's time.
        var start = game.Loop.Time.time;
        var config = UnitConfigManager.GetConfig(CustomUnit.Tank)!;
        HatchedEgg.Instance!.CreateEgg(c.From, c.To, CustomUnit.Tank, config.GetBaseStats(), config.GetAttacks(), c.Friendly);
        Assert.True(game.RunUntil(() => game.Registry.allUnits.Count > 0, 6f));
        // One frame of 1/60 s is allowed on top, because hatching is only noticed between frames;
        // the egg laid at its spot may thus measure up to about 0.017 s.
        Assert.InRange(game.Loop.Time.time - start, c.MinSeconds, c.MaxSeconds + 1f / 60f);
        var unit = Assert.Single(game.Registry.allUnits);
        Assert.Equal(c.Friendly, unit.friendly);
        // The unit appears at the hatching spot, not where the egg happened to stop.
        Assert.Equal(c.To, unit.state.position);
        Assert.Equal(HatchedEgg.Instance.parent1!.transform, unit.unitObject.transform.parent);
        // The shell goes once it has hatched.
        game.RunSeconds(2f);
        // The hatched unit sits under this same parent, so the name prefix is what tells a
        // leftover shell from it.
        Assert.DoesNotContain(HatchedEgg.Instance.parent1.transform.children, t => t.sceneObject.name.StartsWith("Egg_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Fight", 1)]
    [InlineData("fight", 1)]
    [InlineData("EGG", 10)]
    [InlineData("Egg", 10)]
    public void The_mode_menu_chooses_the_mode_and_shows_the_start_button(string buttonName, int level)
    {
        using var game = BattleFixture.Scene(LevelMenuScene.Name);
        game.RunFrames(2);
        var menu = game.Loop.Scenes.FindObjectOfType<LittileButtonMenu>()!;
        // The mode chosen last (a normal battle on a first start) is chosen again as the menu opens.
        Assert.True(menu.StartButton!.activeSelf);
        Assert.Equal("对战", menu.targetTitleText!.text);
        // Hiding the button and setting the level to -1 undoes what the opening menu already
        // chose, so the checks below can pass only through the click itself.
        menu.StartButton.SetActive(false);
        Global.level = -1;
        var button = menu.buttonobj.Single(b => string.Equals(b.sceneObject.name, buttonName, StringComparison.OrdinalIgnoreCase));
        // The button is found without regard to case and then given the test case's exact
        // spelling, so the click is tried under both "Egg" and "EGG", and each must give level 10.
        button.sceneObject.name = buttonName;
        button.Click();
        Assert.Equal(level, Global.level);
        Assert.True(menu.StartButton.activeSelf);
        Assert.False(string.IsNullOrEmpty(menu.targetShowText!.text));
    }

    [Fact]
    public void The_start_button_leads_into_the_battle()
    {
        using var game = BattleFixture.Scene(LevelMenuScene.Name);
        game.RunSeconds(2f);
        var menu = game.Loop.Scenes.FindObjectOfType<LittileButtonMenu>()!;
        menu.buttonobj[0].Click();
        game.RunFrames(1);
        // Click it the way a player does: on the screen.
        var rect = menu.StartButton!.GetComponent<RectTransform>()!.GetScreenRect();
        var loads = 0;
        // Subscribed once the menu is open, so the menu's own load is not counted and a count of
        // one means the battle alone.
        game.Loop.Scenes.sceneLoaded += _ => loads++;
        game.Host.Click(rect.center);
        game.Host.Click(rect.center, game.Host.FrameIndex + 20); // pressed again while the screen darkens
        Assert.True(game.RunUntil(() => game.Loop.Scenes.activeScene.name == LevelScene.Name, 3f));
        // Gives a second load time to show itself if the repeated press had started one; the count
        // would then be 2.
        game.RunSeconds(3f);
        Assert.Equal(1, loads);
    }
    [Fact]
    public void Managers_left_by_another_game_do_not_keep_a_new_battle_from_its_own()
    {
        using var earlier = BattleFixture.Scene();
        earlier.RunFrames(1);
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        foreach (var manager in All)
        {
            // Read while the newer game is current, so each Instance must belong to its loop even
            // though the earlier game is still alive with managers of its own.
            var instance = manager.Instance();
            Assert.True(instance.Exists(), manager.Name);
            Assert.Same(game.Loop, instance!.gameLoop);
        }
        // The earlier game keeps its own managers: each loop sees only what it made.
        earlier.Loop.MakeCurrent();
        // No frame runs after the switch, so Instance has to follow the current loop at once.
        Assert.Same(earlier.Loop, UnitController.Instance!.gameLoop);
        Assert.Same(earlier.Loop, HatchedEgg.Instance!.gameLoop);
    }
}
