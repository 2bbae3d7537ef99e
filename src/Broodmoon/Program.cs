using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Broodmoon.Game;

namespace Broodmoon;

/// <summary>
/// The desktop program: reads the command line, then plays in a window, or runs a battle
/// without one and prints its result. Exit codes: 0 done, 1 something failed, 2 a usage
/// mistake or a part of the game that is not built yet.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    // Reached by name so the program builds whether or not these parts have landed yet.
    private const string BattleRunType = "Broodmoon.Game.Simulation.BattleRun";
    private const string SandboxRunType = "Broodmoon.Game.Simulation.SandboxRun";
    private const string SandboxSceneType = "Broodmoon.Game.Scenes.SandboxScene";
    private const string SandboxSceneName = "Sandbox";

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
        if (options.DataDir is not null) AppData.OverrideDirectory = options.DataDir;

        // A run's seed is printed with its result, so a fresh one each run can still be replayed.
        var seed = options.Seed ?? (Environment.TickCount & int.MaxValue);
        if (options.Simulate) return Simulate(options.Sandbox ? SandboxRunType : BattleRunType, seed);
        if (options.ContactSheetPath is { } sheet) return ContactSheetCommand.Run(sheet);

        if (options.Sandbox && !LateBound.TrySetStatic(SandboxSceneType, "Seed", seed))
        {
            Console.Error.WriteLine($"The test field is not built yet ({SandboxSceneType}.Seed is missing).");
            return ExitUsage;
        }
        return Play(options, seed);
    }

    private static int Simulate(string typeName, int seed)
    {
        // The result is the last line of standard output; anything the battle logs goes to the error stream.
        var outcome = LateBound.RunSeeded(typeName, seed, Console.Out, out var code, out var problem);
        Console.Out.Flush();
        switch (outcome)
        {
            case LateBound.Outcome.Ran:
                return code;
            case LateBound.Outcome.Missing:
                Console.Error.WriteLine($"not built yet: {problem}");
                return ExitUsage;
            default:
                Console.Error.WriteLine(problem);
                return ExitFailed;
        }
    }

    private static int Play(CommandLine options, int seed)
    {
        // A scene that does not exist is a mistake on the command line: say so before any window opens.
        var scene = options.Sandbox ? SandboxSceneName : options.Scene;
        if (scene is not null && !HostCheckScene.IsOne(scene))
        {
            var known = GameBootstrap.SceneBuilders().Select(b => b.SceneName).Order(StringComparer.Ordinal).ToArray();
            if (!known.Contains(scene, StringComparer.Ordinal))
            {
                Console.Error.WriteLine($"There is no scene called '{scene}'{(options.Sandbox ? " (the test field is not built yet)" : "")}.");
                Console.Error.WriteLine($"Scenes: {string.Join(", ", known.Append(HostCheckScene.Name).Append(HostCheckScene.CrowdName))}");
                return ExitUsage;
            }
        }

        var loop = new GameLoop(seed);
        using var logFile = LogFile.Open(AppData.Directory);
        logFile.Attach(loop.Log);
        if (logFile.Failure is { } why) loop.Log.Warning($"The log file could not be opened ({why}); logging to the console only.");

        var hostOptions = new HostOptions
        {
            Windowed = options.EffectiveWindowed,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames,
            FontBytes = GameFontSource.Bytes(loop.Log),
            FontCodepoints = GameFontSource.Codepoints(),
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

        try
        {
            if (HostCheckScene.IsOne(scene)) HostCheckScene.Start(loop, scene!);
            else GameBootstrap.Start(loop, scene);
        }
        catch (Exception e)
        {
            // A broken first scene still leaves a window to close and a log to read; a
            // screenshot of it would only pass off a broken start as a picture.
            loop.Log.Error($"Starting the game failed: {e.Message}\n{e.StackTrace}");
            if (options.ScreenshotPath is not null) return ExitFailed;
        }
        var wanted = scene ?? GameBootstrap.FirstScene;
        if (!HostCheckScene.IsOne(wanted) && !loop.Scenes.HasScene(wanted))
        {
            // A check of a scene that is not there must not pass on an empty picture.
            loop.Log.Error($"There is no scene called '{wanted}' (not built yet).");
            return ExitUsage;
        }
        try
        {
            return host.Run();
        }
        catch (Exception e)
        {
            // Frames catch their own failures; this is the window or the sound device giving way.
            loop.Log.Error($"The window stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return ExitFailed;
        }
    }
}
