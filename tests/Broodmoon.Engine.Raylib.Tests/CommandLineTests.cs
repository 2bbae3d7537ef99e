/*
 * Feeds argument arrays to CommandLine.Parse and holds it to a two-sided contract: an accepted
 * line gives a settings object and a null error, a refused line gives null and a reason that is
 * not blank. The accepting tests also pin how values are read, which settings stay null when their
 * option is absent, and how EffectiveWindowed follows from other options. The refusing theory pins
 * values and combinations that must not pass. The tests share no state, so they can run in any
 * order.
 */
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoOptionsPlaysFullScreen()
    {
        var c = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.NotNull(c);
        Assert.Null(error);
        // Nothing here asks for a window, so the derived flag stays false; --screenshot and --size
        // turn it on by themselves in the tests below.
        Assert.False(c.EffectiveWindowed);
        Assert.Null(c.ScreenshotPath);
        // Null, not 0, marks a seed that was not given, so a caller can tell the two apart.
        Assert.Null(c.Seed);
        Assert.False(c.Simulate);
    }

    [Fact]
    public void ReplaysAndWatchingAreRead()
    {
        var save = CommandLine.Parse(new[] { "--simulate", "--save-replay", "out.bmreplay", "--bot", "easy" }, out var error);
        // The same error variable goes to each Parse in turn and is overwritten, so it has to be
        // checked before the next call.
        Assert.Null(error);
        Assert.Equal("out.bmreplay", save!.SaveReplayPath);
        var play = CommandLine.Parse(new[] { "--replay", "in.bmreplay", "--windowed" }, out error);
        Assert.Null(error);
        Assert.Equal("in.bmreplay", play!.ReplayPath);
        // A replay alone does not switch the simulation on. Both options together are accepted as
        // well, in the simulation theory below.
        Assert.False(play.Simulate);
        var watch = CommandLine.Parse(new[] { "--watch", "--bot", "easy", "--enemy", "HARD", "--seed", "4" }, out error);
        Assert.Null(error);
        Assert.True(watch!.Watch);
        // Strength words are matched without regard to case and stored in lower case: HARD comes
        // back as hard.
        Assert.Equal("hard", watch.Enemy);
        Assert.Equal("easy", watch.Bot);
        var followed = CommandLine.Parse(new[] { "--watch", "--report-memory", "--screenshot", "w.png", "--frames", "9000" }, out error);
        Assert.Null(error);
        Assert.True(followed!.ReportMemory);
    }

    [Fact]
    public void TheSandboxTakesAnArmySize()
    {
        var c = CommandLine.Parse(new[] { "--sandbox", "--units", "2000", "--windowed" }, out var error);
        Assert.Null(error);
        Assert.Equal(2000, c!.Units);
        // Without --units the sandbox is still valid and the size stays null, which leaves the
        // choice of a default to whoever reads the settings.
        Assert.Null(CommandLine.Parse(new[] { "--sandbox" }, out _)!.Units);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var c = CommandLine.Parse(new[]
        {
            "--windowed", "--data-dir", "/tmp/d", "--scene", "Level", "--screenshot", "shot.png", "--frames", "120",
            "--seed", "-7", "--record-audio", "run.wav",
        }, out _);
        Assert.NotNull(c);
        Assert.True(c.Windowed);
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal("Level", c.Scene);
        Assert.Equal("shot.png", c.ScreenshotPath);
        Assert.Equal(120, c.Frames);
        // A value may start with a dash: -7 is a seed. A check for missing values therefore cannot
        // refuse everything with a leading dash, though --data-dir followed by --windowed must be
        // refused.
        Assert.Equal(-7, c.Seed);
        Assert.Equal("run.wav", c.RecordAudioPath);
    }

    [Theory]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "a.png", "--frames", "5")]
    public void TheScreenshotModeAlwaysRunsInAWindow(params string[] args)
    {
        var c = CommandLine.Parse(args, out _);
        Assert.NotNull(c);
        // The two flags differ on purpose: Windowed records only what was typed, while
        // EffectiveWindowed adds what the screenshot mode needs. Code that opens the window has to
        // go by the second.
        Assert.True(c.EffectiveWindowed);
        Assert.False(c.Windowed);
    }

    /// <summary>
    /// The test does not look at which reason comes back, so a row should hold a single mistake, or
    /// it could pass because of another one. The partner rows that are accepted show where the
    /// limit lies: --simulate with --sandbox is fine, and adding --units 500 is what spoils it. The
    /// frame count 99999999999 is above the largest 32-bit integer, 2147483647, and must end as a
    /// refusal, not as an exception or a wrapped number.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("play")]
    [InlineData("--data-dir")]                           // value missing at the end
    [InlineData("--data-dir", "--windowed")]             // an option is not a folder
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "-3")]
    [InlineData("--screenshot", "a.png", "--frames", "many")]
    [InlineData("--screenshot", "a.png", "--frames", "99999999999")]
    [InlineData("--frames", "10")]                       // frames of what?
    [InlineData("--seed", "1.5")]
    [InlineData("--contact-sheet")]
    [InlineData("--simulate", "--screenshot", "a.png")]  // no window to take it from
    [InlineData("--simulate", "--scene", "Level")]
    [InlineData("--simulate", "--windowed")]
    [InlineData("--units", "500")]                       // units of which field?
    [InlineData("--sandbox", "--simulate", "--units", "500")]
    [InlineData("--sandbox", "--units", "1")]
    [InlineData("--sandbox", "--units", "5001")]
    [InlineData("--sandbox", "--units", "lots")]
    [InlineData("--sandbox", "--scene", "Level")]        // two first scenes
    [InlineData("--record-audio")]
    [InlineData("--record-audio", "--simulate")]
    [InlineData("--contact-sheet", "a.png", "--record-audio", "a.wav")] // the sheet plays nothing
    [InlineData("--bot")]
    [InlineData("--bot", "hard")]
    [InlineData("--simulate", "--sandbox", "--bot", "easy")] // the test field has no eggs to play
    [InlineData("--save-replay", "a.bmreplay")]                // a window battle is saved from its report
    [InlineData("--simulate", "--sandbox", "--save-replay", "a.bmreplay")]
    [InlineData("--simulate", "--replay", "a.bmreplay", "--save-replay", "b.bmreplay")]
    [InlineData("--replay", "a.bmreplay", "--seed", "3")]      // the file names its seed
    [InlineData("--replay", "a.bmreplay", "--bot", "easy")]    // and who played
    [InlineData("--replay", "a.bmreplay", "--sandbox")]
    [InlineData("--replay")]
    [InlineData("--watch", "--simulate")]
    [InlineData("--watch", "--replay", "a.bmreplay")]
    [InlineData("--enemy", "hard")]                            // strength of no watched battle
    [InlineData("--watch", "--enemy", "brutal")]
    [InlineData("--simulate", "--report-memory")]            // no window to follow
    [InlineData("--size")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "x720")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "100x100")]                         // smaller than a window may be dragged to
    [InlineData("--size", "20000x720")]
    [InlineData("--size", "1280x720", "--simulate")]          // no window to size
    [InlineData("--size", "1280x720", "--contact-sheet", "a.png")]
    public void MistakesAreRefusedWithAReason(params string[] args)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(c);
        // A null result without words would leave the player with nothing to read, so an empty or
        // blank reason fails too.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The separator may be x or X, and a window may be taller than wide. Together with the refused
    /// sizes these rows bracket the limits: 320x180 passes and 100x100 does not, a width of 3440
    /// passes and 20000 does not.
    /// </summary>
    [Theory]
    [InlineData("900x1000", 900, 1000)]
    [InlineData("3440X980", 3440, 980)]
    [InlineData("320x180", 320, 180)]
    public void AWindowSizeIsReadAndHoldsTheWindow(string size, int width, int height)
    {
        var c = CommandLine.Parse(new[] { "--size", size, "--scene", "LevelMenu" }, out var error);
        Assert.Null(error);
        Assert.Equal((width, height), c!.WindowSize);
        // A window of a chosen shape is not traded for full screen when the game asks for it.
        Assert.True(c.EffectiveWindowed);
        // --windowed alone asks for a window but names no size, so WindowSize stays null and is no
        // sign of full screen.
        Assert.Null(CommandLine.Parse(new[] { "--windowed" }, out _)!.WindowSize);
    }

    /// <summary>
    /// The first value of a row is the Sandbox flag expected; the rest are the arguments.
    /// </summary>
    [Theory]
    [InlineData(false, "--simulate")]
    [InlineData(true, "--simulate", "--sandbox")]
    [InlineData(true, "--simulate", "--sandbox", "--seed", "4", "--data-dir", "/tmp/d")]
    [InlineData(false, "--simulate", "--record-audio", "battle.wav")]
    [InlineData(false, "--simulate", "--seed", "3", "--bot", "normal")]
    [InlineData(false, "--simulate", "--bot", "Easy")]
    [InlineData(false, "--simulate", "--seed", "3", "--save-replay", "a.bmreplay")]
    [InlineData(false, "--simulate", "--replay", "a.bmreplay")]
    public void TheSimulationTakesItsOptions(bool sandbox, params string[] args)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.True(c.Simulate);
        Assert.Equal(sandbox, c.Sandbox);
        var bot = Array.IndexOf(args, "--bot");
        // The expected bot is worked out from the row itself. IndexOf gives -1 when --bot is
        // absent, so null is expected; otherwise it is the word after the option in lower case, so
        // Easy must come back as easy.
        Assert.Equal(bot < 0 ? null : args[bot + 1].ToLowerInvariant(), c.Bot);
    }

    [Fact]
    public void TheUsageNamesEveryOption()
    {
        // This list is kept by hand: an option is looked for in the usage text only once its name
        // is added here. The match is an exact, case-sensitive substring.
        foreach (var option in new[] { "--windowed", "--size", "--data-dir", "--screenshot", "--frames", "--contact-sheet", "--seed", "--simulate", "--sandbox", "--bot" })
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
    }
}
