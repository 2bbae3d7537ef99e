/*
 * Plays battles through BattleRun and checks them two ways: by the exit code and printed text of
 * Run, and by comparing the results of two calls to Play. Both read settings from a static
 * directory in AppData. xUnit builds a new instance for each test, so the constructor redirects
 * that directory beforehand and Dispose puts the old one back.
 */
using Broodmoon.Game.Tests.Support;
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Queens;

/// <summary>
/// AppData and UnitControl hold static state, and tests within one xUnit collection do not run in
/// parallel with each other.
/// </summary>
[Collection(ProcessWide.Collection)]
public sealed class BattleRunTests : IDisposable
{
    // The battle scene brings the settings holder, which reads the settings file: keep it in a
    // folder of the test, never the user's.
    private readonly string? _previousDataDir = AppData.ProgramDirectory;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "broodmoon-battle-" + Guid.NewGuid().ToString("N"));

    public BattleRunTests() => AppData.ProgramDirectory = _dataDir;

    public void Dispose()
    {
        AppData.ProgramDirectory = _previousDataDir;
        UnitControl.RestoreDefaults();
        // A folder still held open is left behind rather than failing a test that has already
        // passed.
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_whole_battle_ends_with_a_fallen_queen_and_says_so_on_its_last_line()
    {
        var output = new StringWriter();
        Assert.Equal(0, BattleRun.Run(2, output));

        // Only the last line is JSON. Without TrimEnd the closing newline would make the split end
        // in an empty string.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        using var json = JsonDocument.Parse(last);
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("seed").GetInt32());
        Assert.Equal("queen", root.GetProperty("ending").GetString());
        var winner = root.GetProperty("winner").GetString();
        Assert.Contains(winner, new[] { "player", "enemy" });
        Assert.True(root.GetProperty("gameSeconds").GetDouble() > 30);
        Assert.True(root.GetProperty("realSeconds").GetDouble() > 0);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());

        var loser = root.GetProperty(winner == "player" ? "enemy" : "player");
        var victor = root.GetProperty(winner!);
        Assert.Equal(0f, loser.GetProperty("queenHealth").GetSingle());
        Assert.True(victor.GetProperty("queenHealth").GetSingle() > 0f);
        foreach (var side in new[] { loser, victor })
        {
            Assert.True(side.GetProperty("made").GetInt32() > 0);
            // A side cannot lose more units than it made.
            Assert.InRange(side.GetProperty("lost").GetInt32(), 0, side.GetProperty("made").GetInt32());
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var a = BattleRun.Play(5, maxGameSeconds: 90f);
        var b = BattleRun.Play(5, maxGameSeconds: 90f);
        // Wall-clock figures differ from run to run, so they are zeroed in both copies before the
        // rest is compared.
        Assert.Equal(a with { realSeconds = 0, setupSeconds = 0, gameSecondsPerRealSecond = 0 }, b with { realSeconds = 0, setupSeconds = 0, gameSecondsPerRealSecond = 0 });
        // Two battles in which nothing was made would also be equal, so both sides must have
        // produced units.
        Assert.True(a.player.made > 0 && a.enemy.made > 0);
    }
}
