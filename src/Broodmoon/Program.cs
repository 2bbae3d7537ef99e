using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Broodmoon.Game;

namespace Broodmoon;

/// <summary>The desktop program: reads the command line, opens the window and plays.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.DataDir is not null) AppData.OverrideDirectory = options.DataDir;

        if (options.Simulate)
        {
            // The battle simulation arrives with the battle itself; say so in the format it will print.
            Console.WriteLine("{\"simulate\":\"not built yet\"}");
            return 2;
        }
        if (options.ContactSheetPath is { } sheet) return ContactSheetCommand.Run(sheet);

        var loop = new GameLoop(options.Seed ?? Environment.TickCount);
        using var logFile = LogFile.Open(AppData.Directory);
        logFile.Attach(loop.Log);
        if (logFile.Failure is { } why) loop.Log.Warning($"The log file could not be opened ({why}); logging to the console only.");
        if (options.Sandbox) loop.Log.Warning("The test field is not built yet; playing normally.");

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
            return 1;
        }
        GameFontSource.HookMeasuring(loop, host);
        try
        {
            if (options.Scene is { } name && HostCheckScene.Name == name) HostCheckScene.Start(loop);
            else GameBootstrap.Start(loop, options.Scene);
        }
        catch (Exception e)
        {
            // A broken first scene still leaves a window to close and a log to read.
            loop.Log.Error($"Starting the game failed: {e.Message}\n{e.StackTrace}");
        }
        if (options.Scene is { } asked && !loop.Scenes.HasScene(asked) && asked != HostCheckScene.Name)
            loop.Log.Warning($"There is no scene called '{asked}'.");
        return host.Run();
    }
}
