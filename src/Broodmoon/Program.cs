using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Broodmoon.Game;
using Broodmoon.Game.Bot;
using Broodmoon.Game.Report;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;

namespace Broodmoon;

/// <summary>
/// The desktop program: reads the command line, then plays in a window, or runs a battle
/// without one and prints its result. Exit codes: 0 done, 1 something failed, 2 a mistake on
/// the command line.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.DataDir is not null) AppData.ProgramDirectory = options.DataDir;

        // A run's seed is printed with its result, so a fresh one each run can still be replayed.
        var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        if (options.ContactSheetPath is { } sheet) return ContactSheetCommand.Run(sheet);

        // A recording that cannot be kept is found out before anything runs.
        WavRecorder? recording = null;
        if (options.RecordAudioPath is { } wav && (recording = WavRecorder.Open(wav, AudioSystem.DefaultOutputRate, out var refused)) is null)
        {
            Console.Error.WriteLine($"No sound recording can be written to '{wav}': {refused}");
            return ExitFailed;
        }
        var bot = PlayerBot.Parse(options.Bot);
        // A replay that cannot be played is said so before anything runs.
        ReplayData? replay = null;
        if (options.ReplayPath is { } replayPath && (replay = ReplayData.Open(replayPath, out var replayProblem)) is null)
        {
            Console.Error.WriteLine(replayProblem);
            return ExitFailed;
        }
        var code = options.Simulate
            ? replay is not null ? ReplayRun.Run(replay, Console.Out, Console.Error, recording) : Simulate(options.Sandbox, seed, recording, bot ?? BotStrength.Normal, options.SaveReplayPath)
            : Play(options, seed, recording, bot, replay);
        return recording is null ? code : FinishRecording(recording, code, options.Simulate ? Console.Error : Console.Out);
    }

    /// <summary>Closes the recording and says what it holds; a recording that failed fails the run.</summary>
    private static int FinishRecording(WavRecorder recording, int code, TextWriter say)
    {
        if (!recording.Close())
        {
            Console.Error.WriteLine($"The sound recording '{recording.Path}' is incomplete: {recording.Failure}");
            return ExitFailed;
        }
        var peak = recording.Peak > 0f ? FormattableString.Invariant($"{20 * Math.Log10(recording.Peak):0.0} dBFS") : "silence";
        say.WriteLine(FormattableString.Invariant($"Sound recorded to {recording.Path}: {recording.Seconds:0.0} s, peak {peak}"));
        return code;
    }

    private static int Simulate(bool sandbox, int seed, WavRecorder? recording, BotStrength bot, string? saveReplay)
    {
        // The result is the last line of standard output; anything the battle logs goes to the error stream.
        try
        {
            if (sandbox) return SandboxRun.Run(seed, Console.Out, recording);
            var session = saveReplay is null ? null : ReplaySession.Record(ReplayHeader.SimulateKind, ReplayHeader.BotSide(bot));
            var code = BattleRun.Run(seed, Console.Out, recording, bot, session);
            if (saveReplay is null) return code;
            if (session!.Recorded is not { } recorded)
            {
                Console.Error.WriteLine($"没有录像可写入“{saveReplay}”：{session.Problem}");
                return ExitFailed;
            }
            if (!ReplayFile.TryWriteFile(saveReplay, recorded.header, recorded.log, out var refused))
            {
                Console.Error.WriteLine($"无法写入录像“{saveReplay}”：{refused}");
                return ExitFailed;
            }
            Console.Error.WriteLine($"录像已保存到 {Path.GetFullPath(saveReplay)}（{recorded.log.FrameCount} 帧）。");
            return code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The headless {(sandbox ? "test field" : "battle")} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return ExitFailed;
        }
        finally
        {
            Console.Out.Flush();
        }
    }

    private static int Play(CommandLine options, int seed, WavRecorder? recording, BotStrength? bot, ReplayData? replay)
    {
        // A scene that does not exist is a mistake on the command line: say so before any window opens.
        var scene = options.Sandbox ? SandboxScene.Name : options.Watch ? LevelScene.Name : options.Scene;
        if (scene is not null && !HostCheckScene.IsOne(scene))
        {
            var known = GameBootstrap.SceneBuilders().Select(b => b.SceneName).Order(StringComparer.Ordinal).ToArray();
            if (!known.Contains(scene, StringComparer.Ordinal))
            {
                Console.Error.WriteLine($"There is no scene called '{scene}'.");
                Console.Error.WriteLine($"Scenes: {string.Join(", ", known.Append(HostCheckScene.Name).Append(HostCheckScene.CrowdName))}");
                return ExitUsage;
            }
        }
        // A picture that cannot be kept is found out now, not after the frames are rendered.
        if (options.ScreenshotPath is { } shot && ScreenshotTarget.Problem(shot) is { } refusal)
        {
            Console.Error.WriteLine($"No screenshot can be written: {refusal}");
            return ExitFailed;
        }

        var loop = new GameLoop(seed);
        loop.Audio.Recorder = recording;
        using var logFile = LogFile.Open(AppData.Directory);
        logFile.Attach(loop.Log);
        if (logFile.Failure is { } why) loop.Log.Warning($"无法打开日志文件（{why}），日志只输出到控制台。");

        var hostOptions = new HostOptions
        {
            Windowed = options.EffectiveWindowed,
            WindowSize = options.WindowSize,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames,
            ReportMemory = options.ReportMemory,
            FontBytes = GameFontSource.Bytes(loop.Log),
            FontCodepoints = GameFontSource.Codepoints(),
            ReplayTexts = new ReplayTexts(ReplayWords.Playing, ReplayWords.Paused, ReplayWords.Ended, ReplayWords.Diverged, ReplayWords.Keys),
            MakingInBackground = () => Broodmoon.Content.ContentLibrary.MakingInBackground,
        };
        using var host = new RaylibHost(loop, hostOptions);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            loop.Log.Error(e.Message);
            return ExitFailed;
        }
        GameFontSource.HookMeasuring(loop, host);

        // With --watch every battle of the run is the bot against the enemy queen's mind; with --bot
        // alone the bot plays the player's side of every battle the window opens.
        if (options.Watch)
            Broodmoon.Game.Watch.WatchSettings.WatchNext(loop, bot ?? BotStrength.Normal, Broodmoon.Game.Watch.WatchSettings.Parse(options.Enemy) ?? Broodmoon.Game.Watch.EnemyStrength.Normal, everyBattle: true);
        else if (bot is { } strength)
        {
            PlayerBot.JoinEveryBattle(loop, strength);
            BattleReplay.PlayedBy(loop, ReplayHeader.BotSide(strength));
        }

        try
        {
            if (replay is not null) ReplayRun.Start(loop, replay);
            else if (HostCheckScene.IsOne(scene)) HostCheckScene.Start(loop, scene!);
            else GameBootstrap.Start(loop, scene, sandboxSeed: seed, sandboxUnits: options.Units);
        }
        catch (Exception e)
        {
            // A broken first scene still leaves a window to close and a log to read; a
            // screenshot of it would only pass off a broken start as a picture.
            loop.Log.Error($"游戏启动失败：{e.Message}\n{e.StackTrace}");
            if (options.ScreenshotPath is not null) return ExitFailed;
        }
        try
        {
            return host.Run();
        }
        catch (Exception e)
        {
            // Frames catch their own failures; this is the window or the sound device giving way.
            loop.Log.Error($"窗口意外停止：{e.GetType().Name}：{e.Message}\n{e.StackTrace}");
            return ExitFailed;
        }
    }
}
