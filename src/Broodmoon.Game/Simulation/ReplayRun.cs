using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Report;
using Broodmoon.Game.Scenes;

namespace Broodmoon.Game.Simulation;

/// <summary>
/// Plays a replay without a window and prints how the battle ended, as the recording did: a
/// replay of the headless battle run prints the run's own result line, a replay of a battle
/// played in the window prints its result record. Either way it then says whether the replay
/// came out as recorded; a replay that did not fails the run.
/// </summary>
public static class ReplayRun
{
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = false };

    /// <summary>Plays the replay; 0 when it came out as recorded, 1 when it did not.</summary>
    public static int Run(ReplayData replay, TextWriter output, TextWriter messages, WavRecorder? recording = null)
    {
        if (replay.Header.kind == ReplayHeader.SimulateKind)
        {
            var session = ReplaySession.Play(replay);
            var code = BattleRun.Run(replay.Header.battleSeed, output, recording, replay.Header.Bot ?? Bot.BotStrength.Normal, session);
            return Verdict(session.Problem, messages, code);
        }
        var (result, problem) = PlayBattle(replay, recording);
        if (result is not null) output.WriteLine(JsonSerializer.Serialize(result, JsonOptions));
        return Verdict(problem, messages, 0);
    }

    private static int Verdict(string? problem, TextWriter messages, int code)
    {
        if (problem is not null)
        {
            messages.WriteLine(problem);
            return 1;
        }
        messages.WriteLine("录像回放完毕：战斗与录制时相同。");
        return code;
    }

    /// <summary>
    /// Sets a fresh loop up to play a replay from its next frame, as its battle was set up when it
    /// was recorded: the battle run's way (its bot, no load image) or the battle scene's (the bot
    /// joining as the scene loads, when one played).
    /// </summary>
    public static void Start(GameLoop loop, ReplayData replay)
    {
        loop.MakeCurrent();
        var h = replay.Header;
        if (h.kind == ReplayHeader.SimulateKind)
        {
            BattleRun.Setup(loop, h.Bot ?? Bot.BotStrength.Normal, ReplaySession.Play(replay));
            return;
        }
        GameBootstrap.Install(loop);
        if (h.Bot is { } strength && !h.watch) Bot.PlayerBot.JoinEveryBattle(loop, strength);
        BattleReplay.PlayNext(loop, replay);
        loop.Scenes.LoadSceneNow(LevelScene.Name);
    }

    /// <summary>Plays a replay of a battle scene through the headless host, at the recorded window size, to its last frame.</summary>
    /// <param name="dataDir">The data folder the playing loop keeps (none: the program's).</param>
    public static (ReplayResult? result, string? problem) PlayBattle(ReplayData replay, WavRecorder? recording = null, string? dataDir = null)
    {
        var h = replay.Header;
        var host = new HeadlessHost(h.battleSeed, 1f / 60f, h.screenWidth, h.screenHeight);
        var loop = host.Loop;
        loop.Audio.Recorder = recording;
        loop.MakeCurrent();
        if (dataDir is not null) AppData.OverrideDirectory = dataDir;
        try
        {
            Start(loop, replay);
            if (BattleReplay.Current is not { Player: { } player } battle) return (null, "录像无法开始：战斗场景没有接手回放。");
            // The recorded frame lengths drive the loop; the host's own only count past the end.
            while (!player.Finished) host.Step();
            loop.MakeCurrent();
            var result = battle.Result() with { frames = player.NextFrame };
            return (result, ReplaySession.Compare(player, h.result, result));
        }
        finally
        {
            loop.MakeCurrent();
            foreach (var root in loop.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray()) loop.DestroyImmediate(root);
        }
    }
}
