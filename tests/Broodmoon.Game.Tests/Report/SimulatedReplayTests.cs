/*
 * Records seeded headless battles through a ReplaySession, writes them to a temporary folder and
 * reopens them with ReplayData.Open. One test plays an intact file back through ReplayRun and
 * compares result lines; the other spoils a short recording in one way per row of RefusedFiles and
 * expects no replay, only a message. AppData.ProgramDirectory is static state, so the constructor
 * redirects it, Dispose puts it back, and the class sits in the ProcessWide collection.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Report;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Report;

/// <summary>
/// The headless battle run saved as a replay and played back from the file: the same result
/// line, and a file that was damaged, comes from another build or says what no recording says
/// is refused with its reason before a frame is played.
/// </summary>
[Collection(ProcessWide.Collection)]
public sealed class SimulatedReplayTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this catches the old value before it
    /// is overwritten.
    /// </summary>
    private readonly string? _previousDataDir = AppData.ProgramDirectory;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broodmoon-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets a folder of its
    /// own.
    /// </summary>
    public SimulatedReplayTests()
    {
        AppData.ProgramDirectory = _dir;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        AppData.ProgramDirectory = _previousDataDir;
        UnitControl.RestoreDefaults();
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test; other exceptions still surface.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The result line without what the wall clock decides.</summary>
    private static JsonNode Steady(string line)
    {
        var node = JsonNode.Parse(line)!;
        // These depend on real elapsed time and differ between two runs of the same battle;
        // removing a key that is absent does nothing.
        foreach (var key in new[] { "realSeconds", "setupSeconds", "gameSecondsPerRealSecond" }) node.AsObject().Remove(key);
        return node;
    }

    /// <summary>
    /// Trimming comes first because a closing newline would make the last piece empty: "a\nb\n"
    /// gives "b".
    /// </summary>
    private static string LastLine(StringWriter w) => w.ToString().TrimEnd().Split('\n')[^1];

    /// <summary>Runs the battle with the seed and saves it; the file and the result line.</summary>
    private string RecordRun(int seed, out string line)
    {
        var session = ReplaySession.Record(ReplayHeader.SimulateKind);
        var output = new StringWriter();
        Assert.Equal(0, BattleRun.Run(seed, output, replay: session));
        line = LastLine(output);
        var path = Path.Combine(_dir, $"run-{seed}.bmreplay");
        // Recorded is nullable, so Value throws if the run left no recording.
        var (header, log) = session.Recorded!.Value;
        Assert.True(ReplayFile.TryWriteFile(path, header, log, out var error), error);
        return path;
    }

    [Fact]
    public void A_recorded_battle_run_replayed_headless_prints_the_same_result()
    {
        var path = RecordRun(1, out var recorded);
        Assert.Equal("queen", JsonNode.Parse(recorded)!["ending"]!.GetValue<string>());

        var replay = ReplayData.Open(path, out var problem);
        Assert.Null(problem);
        Assert.Equal(ReplayHeader.SimulateKind, replay!.Header.kind);
        Assert.NotNull(replay.Header.result);
        var output = new StringWriter();
        var messages = new StringWriter();
        Assert.Equal(0, ReplayRun.Run(replay, output, messages));
        // DeepEquals compares structure and values, so the order of properties does not matter.
        Assert.True(JsonNode.DeepEquals(Steady(recorded), Steady(LastLine(output))), $"{recorded}\n{LastLine(output)}");
        Assert.Contains("与录制时相同", messages.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The header of a file, changed and written back with a good checksum.</summary>
    private static void RewriteHeader(string path, Func<JsonObject, JsonObject> change)
    {
        var read = ReplayFile.ReadFile(path);
        var header = change(JsonNode.Parse(read.Header)!.AsObject());
        // The log goes back unchanged, so a later refusal can come only from the edited header.
        Assert.True(ReplayFile.TryWriteFile(path, header.ToJsonString(), read.Log!, out var error), error);
    }

    /// <summary>
    /// Each first value must match a case in the test's switch, which has no default: a misspelt
    /// one would leave the file intact and fail the test.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "cut", "已损坏" },
        { "flipped", "已损坏" },
        { "another build", "另一个版本" },
        { "another game", "不是虫巢之月的录像" },
        { "unknown mode", "未知的模式" },
        { "a clock of no time", "时钟超出范围" },
        { "a window of no size", "窗口大小无效" },
        { "a key that is none", "按键状态无效" },
        { "no header", "不是有效的 JSON" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_damaged_or_foreign_replay_is_refused_with_its_message(string damage, string said)
    {
        // A short recording serves: nothing of it may be played.
        var session = ReplaySession.Record(ReplayHeader.SimulateKind);
        BattleRun.Play(7, maxGameSeconds: 3f, replay: session);
        var (header, log) = session.Recorded!.Value;
        var path = Path.Combine(_dir, "damaged.bmreplay");
        Assert.True(ReplayFile.TryWriteFile(path, header, log, out _));
        // The untouched file must open first, which ties the later refusal to the damage.
        Assert.NotNull(ReplayData.Open(path, out _));

        switch (damage)
        {
            case "cut":
                // Drops the last 100 bytes, leaving the start of the file as it was.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..^100]);
                break;
            case "flipped":
                var bytes = File.ReadAllBytes(path);
                // Flips the lowest bit of one byte, say 0x41 to 0x40, so the length stays the same
                // and only the content differs.
                bytes[bytes.Length - 200] ^= 1;
                File.WriteAllBytes(path, bytes);
                break;
            case "another build": RewriteHeader(path, h => { h["build"] = "0123456789abcdef"; return h; }); break;
            case "another game": RewriteHeader(path, h => { h["game"] = "Moonbrood"; return h; }); break;
            case "unknown mode": RewriteHeader(path, h => { h["level"] = 3; return h; }); break;
            case "a clock of no time": RewriteHeader(path, h => { h["clock"]!["gameTime"] = -5; return h; }); break;
            case "a window of no size": RewriteHeader(path, h => { h["screenWidth"] = 0; return h; }); break;
            case "a key that is none": RewriteHeader(path, h => { h["input"]!["held"] = new JsonArray(0); return h; }); break;
            case "no header":
                // RewriteHeader parses the header as JSON and could not write this one, so the
                // file is written directly with its old log.
                var read = ReplayFile.ReadFile(path);
                Assert.True(ReplayFile.TryWriteFile(path, "not json at all", read.Log!, out _));
                break;
        }

        Assert.Null(ReplayData.Open(path, out var problem));
        Assert.NotNull(problem);
        Assert.Contains(said, problem, StringComparison.Ordinal);
    }
}
