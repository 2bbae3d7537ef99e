/*
 * Turns the program's argument list into one immutable set of options, or into a single error text
 * for the user. Parse walks the arguments once, and each option it knows replaces the record with
 * a copy that has one property changed. Options with a value take the following argument and check
 * it on the spot, with ParseSize doing so for the window size. Combinations are judged after the
 * walk, so the order in which options were typed does not matter there. A caller gets either a
 * record and a null error, or null and a message, and must test for null before reading options.
 */
using System.Globalization;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>What the desktop program was asked to do.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// A constant built by interpolation, which compiles only while AppData.EnvironmentVariable is
    /// itself a constant string. The numbers and names in the text are typed by hand, so a changed
    /// default or option must be changed here too.
    /// </summary>
    public const string Usage =
        $"""
        Usage: Broodmoon [options]
          (no options)           play
          --windowed             play in a window instead of full screen
          --size WxH             open a window of that many pixels (shrunk to fit the monitor), e.g. 900x1000
          --data-dir DIR         keep settings and logs in DIR instead of the per-user folder
          --scene NAME           open the named scene instead of the first one
          --screenshot FILE      render some frames in a window, write FILE (PNG) and exit
          --frames N             how many frames to render before the screenshot (default 60)
          --contact-sheet FILE   write every picture of the game into FILE (PNG) and exit
          --seed N               seed of the battle's random numbers (the same seed plays the same battle)
          --simulate             play a whole battle without a window and print its result as JSON
          --bot easy|normal      the bot plays the player's side (with --simulate it always does; normal unless told)
          --sandbox              open the test field (with --simulate: fight it without a window)
          --units N              with --sandbox in the window: N units on the test field, half a side
          --record-audio FILE    write what the sound mixer plays to FILE (WAV), in the window or with --simulate
          --watch                watch the bot (--bot) fight the enemy queen's mind (--enemy) in the window
          --enemy easy|normal|hard  how strongly the enemy queen's mind plays a watched battle (normal unless told)
          --save-replay FILE     with --simulate: write the battle's replay to FILE
          --replay FILE          play a replay in the window (with --simulate: without one, and print its result)
          --report-memory        in the window: print what the game holds in memory as each scene first shows,
                                 after every minute of game time in it, and at the end
          --help                 show this text
        Exit codes: 0 done, 1 something failed, 2 a mistake in the options.
        The data folder can also be moved with the {AppData.EnvironmentVariable} environment variable.
        """;

    /// <summary>
    /// True only when --windowed itself was given. Code that wants to know whether to run in a
    /// window should read EffectiveWindowed, which also counts a screenshot or a size.
    /// </summary>
    public bool Windowed { get; init; }

    /// <summary>The window's size in pixels, asked on the command line; none fits a 16:9 window to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>No window side is asked beyond this.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Null means the option was not given. Parse never stores an empty string in these text
    /// options, but it does not check that a path or a scene exists.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? RecordAudioPath { get; init; }
    /// <summary>
    /// Holds 60 when --frames is absent, the same figure Usage promises.
    /// </summary>
    public int Frames { get; init; } = 60;
    public string? ContactSheetPath { get; init; }
    /// <summary>
    /// Nullable so that a seed of 0 differs from no seed at all; the --replay check relies on that.
    /// </summary>
    public int? Seed { get; init; }
    public bool Simulate { get; init; }
    public string? ReplayPath { get; init; }
    public string? SaveReplayPath { get; init; }
    public bool Sandbox { get; init; }

    /// <summary>How many units the test field lays out (half a side); none leaves it to the seed.</summary>
    public int? Units { get; init; }

    /// <summary>The most units the test field is asked to hold.</summary>
    public const int MaxUnits = 5000;

    /// <summary>How well the bot plays the player's side ("easy" or "normal"); none lets the player play.</summary>
    public string? Bot { get; init; }

    /// <summary>Watch the bot fight the enemy queen's mind.</summary>
    public bool Watch { get; init; }

    /// <summary>How strongly the enemy queen's mind plays a watched battle ("easy", "normal", "hard").</summary>
    public string? Enemy { get; init; }

    /// <summary>The strengths the enemy queen's mind knows.</summary>
    public static readonly IReadOnlyList<string> EnemyStrengths = new[] { "easy", "normal", "hard" };

    /// <summary>
    /// Just a flag: Parse reads on after it, so a mistake elsewhere on the line still returns null
    /// with an error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Print memory lines as the window runs.</summary>
    public bool ReportMemory { get; init; }

    /// <summary>The strengths the bot knows.</summary>
    public static readonly IReadOnlyList<string> BotStrengths = new[] { "easy", "normal" };

    /// <summary>The screenshot mode always runs in a window so the picture has a known size, and so does a size asked for.</summary>
    public bool EffectiveWindowed => Windowed || ScreenshotPath is not null || WindowSize is not null;

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Set first because every successful path leaves it untouched; each failing path below
        // fills it right before returning null.
        error = null;
        var result = new CommandLine();
        // Frames has a default, so the record alone cannot tell a typed "--frames 60" from no
        // option. This remembers it for the check after the loop.
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the loop does not read it again as an option. With "--seed 7 --watch", i goes
            // from 0 to 1 here and the loop continues at 2. It gives null, leaving i alone, at the
            // end of the list, before anything starting with "--", or for an empty argument. A
            // single dash is let through, which is what allows "--seed -5".
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    return null;
                return args[++i];
            }
            // Names match exactly, case included, and name and value must be separate arguments:
            // "--size=900x1000" is unknown. An option given twice keeps its last value.
            switch (arg)
            {
                case "--windowed": result = result with { Windowed = true }; break;
                case "--simulate": result = result with { Simulate = true }; break;
                case "--watch": result = result with { Watch = true }; break;
                case "--sandbox": result = result with { Sandbox = true }; break;
                case "--report-memory": result = result with { ReportMemory = true }; break;
                case "--help" or "-h": result = result with { Help = true }; break;
                // The options that need a value share one fetch and one error. A name added here
                // also needs its own case in the inner switch, or it falls to the default there
                // and is read as a seed.
                case "--data-dir" or "--scene" or "--screenshot" or "--contact-sheet" or "--frames" or "--seed" or "--record-audio" or "--bot" or "--enemy" or "--replay" or "--save-replay" or "--units" or "--size":
                    {
                        var v = Value();
                        if (v is null) { error = $"{arg} needs a value."; return null; }
                        switch (arg)
                        {
                            case "--data-dir": result = result with { DataDir = v }; break;
                            case "--scene": result = result with { Scene = v }; break;
                            case "--screenshot": result = result with { ScreenshotPath = v }; break;
                            case "--contact-sheet": result = result with { ContactSheetPath = v }; break;
                            case "--record-audio": result = result with { RecordAudioPath = v }; break;
                            case "--enemy":
                                // Lowered before the lookup because the list is compared exactly:
                                // "HARD" passes and is stored as "hard", while the error quotes
                                // what was typed.
                                if (!EnemyStrengths.Contains(v.ToLowerInvariant()))
                                {
                                    error = $"--enemy plays 'easy', 'normal' or 'hard', not '{v}'.";
                                    return null;
                                }
                                result = result with { Enemy = v.ToLowerInvariant() };
                                break;
                            case "--bot":
                                if (!BotStrengths.Contains(v.ToLowerInvariant()))
                                {
                                    error = $"--bot plays 'easy' or 'normal', not '{v}'.";
                                    return null;
                                }
                                result = result with { Bot = v.ToLowerInvariant() };
                                break;
                            case "--replay": result = result with { ReplayPath = v }; break;
                            case "--save-replay": result = result with { SaveReplayPath = v }; break;
                            case "--units":
                                // NumberStyles.None takes digits alone, so signs, spaces and
                                // separators fail, as does a number too big for an int. Both ends
                                // count: 2 and 5000 pass, 1 and 5001 do not.
                                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var units) || units < 2 || units > MaxUnits)
                                {
                                    error = $"--units needs a whole number from 2 to {MaxUnits}, not '{v}'.";
                                    return null;
                                }
                                result = result with { Units = units };
                                break;
                            case "--size":
                                // The pattern unwraps the nullable pair, so size holds a checked
                                // width and height once this branch is passed.
                                if (ParseSize(v) is not { } size)
                                {
                                    error = $"--size needs a width and a height in pixels, like 1280x720 (each from {WindowFit.MinWidth}x{WindowFit.MinHeight} to {MaxWindowSide}), not '{v}'.";
                                    return null;
                                }
                                result = result with { WindowSize = size };
                                break;
                            case "--frames":
                                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                                {
                                    error = $"--frames needs a whole number of at least 1, not '{v}'.";
                                    return null;
                                }
                                result = result with { Frames = n };
                                framesGiven = true;
                                break;
                            // Only --seed is left to arrive here. A leading sign is allowed, so
                            // the whole int range is usable; 2147483648 overflows and gives the
                            // error.
                            default:
                                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                                {
                                    error = $"--seed needs a whole number, not '{v}'.";
                                    return null;
                                }
                                result = result with { Seed = seed };
                                break;
                        }
                        break;
                    }
                // Bare words land here too, such as the size in "--windowed 900x1000", since
                // --windowed takes no value.
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // The checks from here on need the finished record. They run top to bottom and the first
        // that fails gives the message, so their order decides which one a user sees.
        if (framesGiven && result.ScreenshotPath is null)
        {
            error = "--frames only counts frames for --screenshot.";
            return null;
        }
        // Tests Windowed and not EffectiveWindowed; a size given with --simulate gets its own
        // message further down.
        if (result.Simulate && (result.ScreenshotPath is not null || result.Scene is not null || result.Windowed || result.ContactSheetPath is not null))
        {
            error = "--simulate runs without a window: it takes only --sandbox, --bot, --seed, --data-dir, --record-audio, --replay and --save-replay.";
            return null;
        }
        if (result.ReportMemory && (result.Simulate || result.ContactSheetPath is not null))
        {
            error = "--report-memory follows a run in the window.";
            return null;
        }
        if (result.RecordAudioPath is not null && result.ContactSheetPath is not null)
        {
            error = "--record-audio records a run; the contact sheet plays nothing.";
            return null;
        }
        // Holds with --simulate as well: a simulated test field takes no --bot either.
        if (result.Sandbox && result.Bot is not null)
        {
            error = "--bot plays the battle's egg row; the test field has none.";
            return null;
        }
        if (result.SaveReplayPath is not null && (!result.Simulate || result.Sandbox || result.ReplayPath is not null))
        {
            error = "--save-replay keeps the replay of a --simulate battle (in the window the battle report saves one).";
            return null;
        }
        // Enemy stays null when --watch comes without it. The "normal" that Usage promises is not
        // filled in here, so whoever reads the record must supply it; the same goes for Bot.
        if (result.Enemy is not null && !result.Watch)
        {
            error = "--enemy sets the enemy queen's strength for --watch.";
            return null;
        }
        // --bot and --seed are left out on purpose of this test and may accompany --watch.
        if (result.Watch && (result.Simulate || result.Sandbox || result.ReplayPath is not null || result.Scene is not null))
        {
            error = "--watch opens a battle to watch in the window; --simulate already plays the bot against the enemy queen without one.";
            return null;
        }
        // Any seed counts as given, 0 included. --simulate is not refused, since a replay can also
        // run without a window.
        if (result.ReplayPath is not null && (result.Seed is not null || result.Sandbox || result.Scene is not null || result.Bot is not null))
        {
            error = "--replay plays the battle the file recorded: its seed, field and players cannot be changed.";
            return null;
        }
        // Both halves matter: "--units 10" alone fails for want of --sandbox, and "--simulate
        // --sandbox --units 10" fails for having no window.
        if (result.Units is not null && (!result.Sandbox || result.Simulate))
        {
            error = "--units fills the test field in the window: it needs --sandbox, and cannot be combined with --simulate.";
            return null;
        }
        if (result.WindowSize is not null && (result.Simulate || result.ContactSheetPath is not null))
        {
            error = "--size is the window's size; --simulate and --contact-sheet open none.";
            return null;
        }
        if (result.Sandbox && result.Scene is not null)
        {
            error = "--sandbox opens the test field; it cannot be combined with --scene.";
            return null;
        }
        return result;
    }

    /// <summary>"900x1000" as (900, 1000); none for anything else or a side outside the window's limits.</summary>
    private static (int, int)? ParseSize(string v)
    {
        // Splits at the first x of either case. The test covers both no x (-1) and nothing before
        // it (0), as in "x900".
        var x = v.IndexOfAny(['x', 'X']);
        if (x <= 0) return null;
        if (!int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        // Everything after the first x must be digits, so "900x" and "900x1000x2" both fail here.
        if (!int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // The limits themselves are accepted, and width and height each have their own minimum.
        if (w < WindowFit.MinWidth || h < WindowFit.MinHeight || w > MaxWindowSide || h > MaxWindowSide) return null;
        return (w, h);
    }
}
