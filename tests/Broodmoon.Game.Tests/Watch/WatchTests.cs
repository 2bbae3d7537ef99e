/*
 * Runs battles in which a PlayerBot plays the player's side, and checks the settings, the locked
 * controls, the pace panel, the menu card and the replay. Battles are reached in two ways: Watched
 * stores the strengths in WatchSettings and loads the level directly, while the menu tests press
 * the buttons on LevelMenuScene and let the card do it. The results are read from statics such as
 * WatchControl.Instance, BattleReplay.Current and Global.level, so they have to be read while the
 * game that set them is still running.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Bot;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Report;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Units;
using Broodmoon.Game.Watch;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Economy;
using Broodmoon.Game.Tests.Menus;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Watch;

/// <summary>Watching two minds: the bot against the enemy queen's mind, the player's hands off, the pace in the player's hands.</summary>
public sealed class WatchTests
{
    /// <summary>
    /// WatchNext has to come before LoadScene, since the level takes up the pending choice as it
    /// starts; set afterwards, it would wait for the following battle. The caller owns the returned
    /// game and disposes it.
    /// </summary>
    private static TestGame Watched(BotStrength bot, EnemyStrength enemy, int seed = 5)
    {
        var game = new TestGame(seed);
        WatchSettings.WatchNext(game.Loop, bot, enemy);
        game.LoadScene(LevelScene.Name);
        return game;
    }

    /// <summary>
    /// The nectar rate per second and the store's cap expected of the enemy mind for a given
    /// strength. The bot stays on Easy throughout, so a mix-up of the two strengths shows in the
    /// Normal and Hard rows.
    /// </summary>
    public static TheoryData<EnemyStrength, float, float> Strengths => new()
    {
        { EnemyStrength.Easy, 0.6f, 80f },
        { EnemyStrength.Normal, 1f, 100f },
        { EnemyStrength.Hard, 1.6f, 160f },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void The_enemy_queens_mind_takes_the_chosen_strength_and_the_bot_plays_the_other_side(EnemyStrength enemy, float perSecond, float cap)
    {
        using var game = Watched(BotStrength.Easy, enemy);
        var ai = game.FindObjectOfType<Queen_E_AI>()!;
        Assert.Equal(perSecond, ai.nectarCollectionRate);
        Assert.Equal(cap, ai.maxNectar);
        var bots = game.Loop.Scenes.FindObjectsOfType<PlayerBot>().ToList();
        Assert.Single(bots);
        Assert.Equal(BotStrength.Easy, bots[0].strength);
        Assert.Equal("bot:easy", BattleReplay.Current!.Header.player);
        Assert.Equal(WatchSettings.Name(enemy), BattleReplay.Current.Header.enemy);
        Assert.True(BattleReplay.Current.Header.watch);

        // The watch was for this battle: the next one is the player's own again.
        Assert.Null(WatchSettings.Pending(game.Loop));
    }

    [Fact]
    public void The_egg_row_is_out_of_the_players_hands_and_the_pace_is_in_them()
    {
        using var game = Watched(BotStrength.Normal, EnemyStrength.Normal);
        // The pattern is false while Instance is null, so the wait simply goes on until the camera
        // exists and has opened the battle, for at most 15 seconds.
        Assert.True(game.RunUntil(() => CameraEntryMovement.Instance is { battleOpened: true }, 15f));
        game.RunSeconds(2f);
        var row = CopyEgg.Instance!;
        // With no shortcut key left on the eggs, the keyboard cannot lay one either; the glass
        // checked below covers only the pointer.
        Assert.All(row.eggList, e => Assert.Equal(Key.None, e.GetComponent<EggClick>()!.shortcutKey));

        // A press on an egg lands on the glass over the row.
        var egg = EggPanel.Centre(row.eggList[1]);
        // The first hit is taken as the one in front. With nothing hit, the name is null and the
        // assertion fails as well.
        var hit = game.Loop.Interface.RaycastAll(egg).FirstOrDefault();
        Assert.Equal("WatchGlass", hit?.sceneObject.name);

        // Q arms nothing.
        game.TapKey(Key.Q);
        game.RunFrames(3);
        Assert.False(NeurotoxinShow.Instance!.InHold);

        // Up and Down set the pace; the pause keeps it, the report too.
        game.TapKey(Key.Up);
        game.RunFrames(3);
        game.TapKey(Key.Up);
        game.RunFrames(3);
        Assert.Equal(3f, game.Time.timeScale);
        Assert.Equal("速度 ×3", WatchControl.Instance!.speedText!.text);
        game.TapKey(Key.Escape);
        game.RunFrames(3);
        Assert.Equal(0f, game.Time.timeScale);
        // This Up falls within the pause, where the time scale is 0. It must neither start time
        // again nor change the pace that comes back, which is why 3 is expected after the second
        // Escape.
        game.TapKey(Key.Up);
        game.RunFrames(3);
        game.TapKey(Key.Escape);
        game.RunFrames(3);
        Assert.Equal(3f, game.Time.timeScale);
        for (var i = 0; i < 6; i++) { game.TapKey(Key.Down); game.RunFrames(2); }
        Assert.Equal(0.5f, game.Time.timeScale);
        // The top pace is read from the end of the Speeds table, so this check follows the table
        // if its last entry changes.
        for (var i = 0; i < 9; i++) { game.TapKey(Key.Up); game.RunFrames(2); }
        Assert.Equal(WatchControl.Speeds[^1], game.Time.timeScale);
    }

    [Fact]
    public void Once_the_end_menu_has_come_down_the_pace_panel_no_longer_hangs_over_it()
    {
        using var game = Watched(BotStrength.Normal, EnemyStrength.Normal);
        Assert.True(game.RunUntil(() => CameraEntryMovement.Instance is { battleOpened: true }, 15f));
        // The panel is looked up while it is still shown, and the reference is kept to see it
        // hidden later.
        var panel = game.Find("WatchPanel")!;
        Assert.True(panel.activeInHierarchy);
        var landed = false;
        void OnLanded(QueenUnit q, int crushed) => landed = true;
        // The event is static and would outlive this game, so the finally block removes the
        // handler even when the wait fails. A named local function lets the same handler be taken
        // off again.
        QueenUnit.MenuLanded += OnLanded;
        try
        {
            // The damage is meant to fell the player's own queen, which ends the battle and brings
            // the end menu down.
            game.Loop.Scenes.FindObjectsOfType<QueenUnit>().First(q => q.isFriendly).TakeDamage(5000f, null);
            Assert.True(game.RunUntil(() => landed, 15f), "the end menu never landed");
        }
        finally { QueenUnit.MenuLanded -= OnLanded; }
        game.RunFrames(2);
        Assert.False(panel.activeInHierarchy);
        var menu = game.FindObjectOfType<GameEndMenu>()!;
        var button = menu.button!.GetComponent<RectTransform>()!.GetScreenRect().center;
        var hit = game.Loop.Interface.RaycastAll(button).FirstOrDefault();
        // The button counts as reachable when the front hit is the button itself or something
        // inside it, such as its caption. A null hit fails both halves.
        Assert.True(hit is not null && hit.transform.IsChildOf(menu.button.transform) || hit?.sceneObject == menu.button.sceneObject, $"the end menu's button is covered by '{hit?.sceneObject.name}'");
    }

    [Fact]
    public void The_level_menus_watch_card_starts_a_battle_of_the_chosen_strengths()
    {
        using var game = TestGame.WithScene(LevelMenuScene.Name, 6);
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);
        // The card is opened here before any mode has been pressed; Fight comes only later, with
        // the card already open.
        MenuWalkTests.Press(game, "Watch");
        var menu = game.FindObjectOfType<WatchMenu>()!;
        Assert.False(menu.modeCard!.activeSelf);
        Assert.True(menu.IsOpen);
        MenuWalkTests.Press(game, "BotEasy");
        MenuWalkTests.Press(game, "EnemyHard");
        // A mode chosen closes the card; the watch button opens it again with the choices kept.
        MenuWalkTests.Press(game, "Fight");
        Assert.True(menu.modeCard.activeSelf);
        Assert.False(menu.IsOpen);
        MenuWalkTests.Press(game, "Watch");
        MenuWalkTests.Press(game, "StartWatch");
        MenuWalkTests.Arrive(game, LevelScene.Name);

        var watch = WatchControl.Instance!;
        Assert.Equal(BotStrength.Easy, watch.bot);
        Assert.Equal(EnemyStrength.Hard, watch.enemy);
        // 1.6 is the Hard rate from Strengths, so the choice has reached the enemy's mind and not
        // just WatchControl.
        Assert.Equal(1.6f, game.FindObjectOfType<Queen_E_AI>()!.nectarCollectionRate);
        // The level set by pressing Fight has survived reopening the card and starting the battle.
        Assert.Equal(1, Global.level);
    }

    [Fact]
    public void The_watch_cards_title_names_the_mode_the_watched_battle_is_fought_in()
    {
        using var game = TestGame.WithScene(LevelMenuScene.Name, 6);
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);
        var menu = game.FindObjectOfType<WatchMenu>()!;
        // Egg comes twice, with Fight between, so a title written only on the first opening would
        // be caught. From the second row on, the mode is pressed while the watch card is still
        // open. The last row decides which level the battle below must have.
        foreach (var (mode, title, level) in new[] { ("Egg", "观战（蛋蛋模式）", Global.EggMode), ("Fight", "观战（对战模式）", Global.FightMode), ("Egg", "观战（蛋蛋模式）", Global.EggMode) })
        {
            MenuWalkTests.Press(game, mode);
            MenuWalkTests.Press(game, "Watch");
            Assert.True(menu.IsOpen);
            Assert.Equal(title, menu.title!.text);
            Assert.Equal(level, Global.level);
        }
        MenuWalkTests.Press(game, "StartWatch");
        MenuWalkTests.Arrive(game, LevelScene.Name);
        Assert.Equal(Global.EggMode, Global.level);
    }

    [Fact]
    public void Esc_on_the_watch_card_closes_it_back_to_the_mode_card_and_only_a_second_Esc_leaves_the_menu()
    {
        using var game = TestGame.WithScene(LevelMenuScene.Name, 6);
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);
        MenuWalkTests.Press(game, "Fight");
        MenuWalkTests.Press(game, "Watch");
        var menu = game.FindObjectOfType<WatchMenu>()!;
        Assert.True(menu.IsOpen);

        // Two seconds pass before the scene is checked, so a change of scene that takes a moment
        // would be noticed too.
        game.TapKey(Key.Escape).RunSeconds(2f);
        Assert.Equal(LevelMenuScene.Name, game.Scene.name);
        Assert.False(menu.IsOpen);
        Assert.True(menu.modeCard!.activeSelf);
        Assert.True(menu.startButton!.activeSelf, "the start button of the mode chosen before is back");

        game.TapKey(Key.Escape);
        MenuWalkTests.Arrive(game, TitleScene.Name);
    }

    /// <summary>
    /// Records a battle whose pace changes twice, sends it through the replay format and back, and
    /// plays it again without a scene of its own here. Equal results mean that neither the pace nor
    /// the bot's play is lost in the recording.
    /// </summary>
    [Fact]
    public void A_watched_battle_with_its_pace_changed_replays_headless_to_the_same_result()
    {
        (string header, InputLog log) saved;
        // Declared outside the using block, because the recording has to outlast the game that
        // made it.
        ReplayResult recorded;
        using (var game = Watched(BotStrength.Normal, EnemyStrength.Hard, seed: 9))
        {
            game.RunSeconds(20f);
            game.TapKey(Key.Up);
            game.RunSeconds(20f);
            game.TapKey(Key.Up);
            game.RunSeconds(30f);
            // Without this, two battles in which nothing happened could agree and prove nothing.
            Assert.True(BattleStats.Instance!.TotalMade(true) > 0, "the bot made nothing");
            // The snapshot and the result are taken at the same moment, with no frame between
            // them, so they describe the same stretch of battle.
            saved = BattleReplay.Current!.Snapshot();
            recorded = BattleReplay.Current.Header.result!;
        }
        // Writing and reading back puts the file format under test together with the simulation.
        var read = ReplayFile.Read(ReplayFile.Write(saved.header, saved.log));
        var replay = new ReplayData(ReplayHeader.Parse(read.Header, out var problem)!, read.Log!);
        Assert.Null(problem);
        Assert.True(replay.Header.watch);
        var (result, why) = ReplayRun.PlayBattle(replay);
        // A reason given here means the replay could not be played through, so it is checked
        // before the results are compared.
        Assert.Null(why);
        Assert.Equal(recorded, result);
    }
}
