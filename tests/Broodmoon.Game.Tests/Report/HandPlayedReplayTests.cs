using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Report;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Economy;
using Broodmoon.Game.Tests.Menus;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Report;

/// <summary>
/// A battle reached through the menus and played by hand — keys, clicks, a pulled-up egg, the
/// pause, fast-forward, frames of uneven length — is saved from the loop that played it and
/// replayed in a fresh one, headless, to the same end.
/// </summary>
public sealed class HandPlayedReplayTests
{
    /// <summary>Plays a battle as a player would after walking in from the title; returns the saved file's bytes and the result it names.</summary>
    private static (byte[] file, ReplayResult result, ulong digest) PlayByHand(int seed)
    {
        using var game = TestGame.WithScene(GameBootstrap.FirstScene, seed);
        MenuWalkTests.Arrive(game, TitleScene.Name);
        MenuWalkTests.Press(game, "ToLevelMenu");
        MenuWalkTests.Arrive(game, LevelMenuScene.Name);
        // The random-hatch mode: every unit's kind is drawn, so the battle leans on its random numbers.
        MenuWalkTests.Press(game, "Egg");
        MenuWalkTests.Press(game, "Start");
        MenuWalkTests.Arrive(game, LevelScene.Name);
        Assert.True(game.RunUntil(() => CameraEntryMovement.Instance is { battleOpened: true }, 15f), "the battle never opened");
        var battle = BattleReplay.Current!;
        Assert.False(battle.IsPlayback);
        // The walk through the menus came before the battle: its clock is not the loop's first.
        Assert.True(battle.Header.clock.gameTime > 1.0);

        var host = game.Host;
        var row = CopyEgg.Instance!;
        var slot1 = row.eggList[1].GetComponent<EggClick>()!;
        // Harvesters from the first egg's key, at uneven frame lengths (a window's frames never all match).
        host.FrameSeconds = 1f / 50f;
        for (var i = 0; i < 3; i++) { game.TapKey(Key.Alpha1); game.RunFrames(20); }
        host.FrameSeconds = 1f / 75f;

        // Pull the second egg up, take the blade maggot, and order three of them by clicking.
        var from = EggPanel.Centre(slot1);
        game.MovePointer(from);
        game.RunFrames(1);
        host.Drag(from, from + new Vector2(0f, 220f), 12);
        game.RunFrames(14);
        Assert.True(RunReal(game, () => slot1.open && EggPanel.OptionsSettled(slot1), 3f), "the egg's menu did not open");
        var choice = EggPanel.Centre(slot1.EGGS.Single(o => o.name == "BUG0"));
        game.MovePointer(choice);
        game.RunFrames(1);
        game.Click(choice);
        game.RunFrames(3);
        Assert.True(game.RunUntil(() => slot1.Tag == "BladeMaggot", 10f), "the egg never became a blade maggot egg");
        for (var i = 0; i < 3; i++)
        {
            game.MovePointer(EggPanel.Centre(slot1));
            game.RunFrames(1);
            game.Click(EggPanel.Centre(slot1));
            game.RunFrames(4);
        }

        Assert.Equal(3, row.ListUnitReady.Count);
        // Scroll the field, run fast for a while, pause and go on.
        game.PressKey(Key.D);
        game.RunFrames(40);
        game.ReleaseKey(Key.D);
        game.PressKey(Key.Space);
        host.FrameSeconds = 1f / 144f;
        game.RunFrames(200);
        game.ReleaseKey(Key.Space);
        game.TapKey(Key.Escape);
        game.RunFrames(30);
        Assert.True(PauseMenu.IsPaused);
        game.TapKey(Key.Escape);
        host.FrameSeconds = 1f / 60f;
        game.RunSeconds(20f);

        // The report, and its save button, pressed like any other.
        game.TapKey(Key.Tab);
        game.RunFrames(3);
        MenuWalkTests.Press(game, "SaveReplay");
        Assert.True(File.Exists(battle.SavedPath), "the report saved nothing");
        game.TapKey(Key.Tab);
        game.RunFrames(3);
        game.RunSeconds(5f);
        Assert.Contains(UnitController.Instance!.allUnits, u => u.friendly && u.unitType != CustomUnit.Harvester);

        var (header, log) = battle.Snapshot();
        var result = battle.Header.result!;
        Assert.Equal("unfinished", result.ending);
        Assert.True(result.player.made >= 3, $"only {result.player.made} units made");
        Assert.Contains(log.Events, e => e.Kind == InputEventKind.ButtonDown);
        Assert.Contains(log.Events, e => e.Kind == InputEventKind.KeyDown && e.Key == Key.Alpha1);
        return (ReplayFile.Write(header, log), result, BattleReplay.GameDigest(game.Loop));
    }

    private static bool RunReal(TestGame game, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            if (condition()) return true;
            game.RunFrames(1);
        }
        return condition();
    }

    [Fact]
    public void A_battle_played_by_hand_replays_headless_to_the_same_result()
    {
        var (file, recorded, _) = PlayByHand(seed: 21);
        var read = ReplayFile.Read(file);
        Assert.True(read.Ok, read.Message);
        var replay = new ReplayData(ReplayHeader.Parse(read.Header, out var problem)!, read.Log!);
        Assert.Null(problem);
        Assert.Equal(10, replay.Header.level);

        // The replay presses the save button too, and writes nothing.
        var folder = Path.Combine(Path.GetTempPath(), "broodmoon-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (result, why) = ReplayRun.PlayBattle(replay, dataDir: folder);
            Assert.Null(why);
            Assert.Equal(recorded, result);
            Assert.False(Directory.Exists(Path.Combine(folder, BattleReplay.FolderName)), "the replay wrote a replay of its own");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_replay_whose_input_was_changed_stops_where_the_battle_parts_from_it()
    {
        var (file, _, _) = PlayByHand(seed: 22);
        var read = ReplayFile.Read(file);
        var header = ReplayHeader.Parse(read.Header, out _)!;
        // The same file with one click of the egg taken out: the battle it plays is not the recorded one.
        var log = new InputLog();
        var dropped = false;
        var clicks = 0;
        for (var f = 0; f < read.Log!.FrameCount; f++)
        {
            var events = read.Log.EventsOf(f).ToArray();
            if (!dropped && events.Any(e => e.Kind == InputEventKind.ButtonDown) && ++clicks == 3)
            {
                events = events.Where(e => e.Kind is not (InputEventKind.ButtonDown or InputEventKind.ButtonUp)).ToArray();
                dropped = true;
            }
            log.AddFrame(read.Log.FrameSeconds(f), events);
        }
        foreach (var c in read.Log.Checkpoints) log.AddCheckpoint(c.Frame, c.Digest);
        Assert.True(dropped);

        var (_, why) = ReplayRun.PlayBattle(new ReplayData(header, log));
        Assert.NotNull(why);
        Assert.Contains("不再相同", why, StringComparison.Ordinal);
    }
}
