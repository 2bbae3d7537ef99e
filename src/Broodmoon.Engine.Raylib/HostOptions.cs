namespace Broodmoon.Engine.RaylibHost;

/// <summary>How the desktop host should run.</summary>
public sealed record HostOptions
{
    /// <summary>Keep a window even when the game asks for full screen.</summary>
    public bool Windowed { get; init; }

    /// <summary>The window's size to open with (shrunk to fit the monitor, shape kept); none fits a 16:9 window.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Render <see cref="ScreenshotFrames"/> frames, write this PNG and stop.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 60;

    /// <summary>
    /// Print a memory line when a scene is first drawn, after every minute of game time in it and
    /// at the end, for scripts that watch what a long run holds.
    /// </summary>
    public bool ReportMemory { get; init; }

    /// <summary>Where those lines go.</summary>
    public TextWriter? Report { get; init; }

    /// <summary>The game font (a TrueType file's bytes); none draws with raylib's built-in font.</summary>
    public byte[]? FontBytes { get; init; }

    /// <summary>The characters to rasterise from the font.</summary>
    public int[] FontCodepoints { get; init; } = Enumerable.Range(32, 95).ToArray();

    public string Title { get; init; } = "Broodmoon";

    /// <summary>
    /// True while the game's content is still being made on worker threads (pictures painted
    /// ahead, sounds and music). Once it is false in the first scene the host gives back the room
    /// that making took, as it does at every later scene change; none never asks.
    /// </summary>
    public Func<bool>? MakingInBackground { get; init; }

    /// <summary>What the replay bar says (in the game's own words, which its font carries).</summary>
    public ReplayTexts ReplayTexts { get; init; } = new();
}
