using Broodmoon.Engine;
using Broodmoon.Game.Settings;
using static Broodmoon.Game.Tests.Settings.SettingsFuzz;

namespace Broodmoon.Game.Tests.Settings;

/// <summary>
/// Over a thousand generated settings files, each given to a fresh run: the game always starts,
/// takes what it can read and the defaults for the rest, keeps any file it had to doubt aside
/// byte for byte, and the save at quit leaves a file the next run reads without a word.
/// </summary>
public sealed class SettingsFuzzTests
{
    private const int PerSeed = 110;

    public static TheoryData<int> Seeds() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Whatever_the_file_holds_the_game_starts_and_keeps_a_doubtful_file_aside(int seed)
    {
        var verdicts = new Dictionary<Verdict, int>();
        foreach (var v in Variants(seed, PerSeed))
        {
            try
            {
                Run(v);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"variant {v.index} ({v.kind}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            verdicts[v.verdict] = verdicts.GetValueOrDefault(v.verdict) + 1;
        }
        // Every seed tries every kind of file, so no seed's run is only good files.
        Assert.True(verdicts.GetValueOrDefault(Verdict.Corrupt) > 10 && verdicts.GetValueOrDefault(Verdict.PartlyBad) > 5 && verdicts.GetValueOrDefault(Verdict.Good) > 5,
            string.Join(", ", verdicts.Select(kv => $"{kv.Key} {kv.Value}")));
    }

    private static (bool, bool, float, float, bool, int, bool, int, int, int, int, float) Values(PlayerData d) =>
        (d.Sound, d.music, d.soundVolume, d.musicVolume, d.CanDrawBlood, d.lastMode, d.fullScreen, d.windowWidth, d.windowHeight, d.windowX, d.windowY, d.uiScale);

    private static (bool, bool, float, float, bool, int, float) Kept(PlayerData d) =>
        (d.Sound, d.music, d.soundVolume, d.musicVolume, d.CanDrawBlood, d.lastMode, d.uiScale);

    private static void Run(Variant v)
    {
        using var f = new SettingsFixture();
        var what = $"variant {v.index} ({v.kind})";
        f.WriteFile(v.bytes);

        // What the holder read, before the first frame lets the window have its say.
        var holder = new SceneObject("UnitControl", f.Loop).AddComponent<UnitControl>();
        var read = UnitControl.CurrentRecord();
        f.Loop.RunFrames(2);
        Assert.True(holder.Exists() && holder.IsHolder, what + ": no settings holder");

        Assert.True(!f.Lines(LogLevel.Error).Any(), what + ": " + string.Join(" | ", f.Lines(LogLevel.Error).Select(e => e.Message)));
        Valid(read, what);
        var warnings = f.Lines(LogLevel.Warning).ToArray();
        var siblings = f.SettingsSiblings();
        var aside = f.FilePath + ".bad";

        // What holds for every file: a word in the log if and only if the file was kept aside, byte for byte.
        if (warnings.Length == 0)
        {
            Assert.True(siblings.SequenceEqual(["playerData.json"]), $"{what}: read without a word, yet {string.Join(", ", siblings)}");
            Assert.True(File.ReadAllBytes(f.FilePath).AsSpan().SequenceEqual(v.bytes), what + ": a good file was changed by reading it");
        }
        else
        {
            Assert.True(warnings.Length == 1, $"{what}: {warnings.Length} warnings");
            Assert.True(warnings[0].Message.Contains(aside, StringComparison.Ordinal), $"{what}: the warning does not say where the file went: {warnings[0].Message}");
            Assert.True(siblings.SequenceEqual(["playerData.json", "playerData.json.bad"]), $"{what}: {string.Join(", ", siblings)}");
            Assert.True(File.ReadAllBytes(aside).AsSpan().SequenceEqual(v.bytes), what + ": the file kept aside is not the player's file");
        }

        switch (v.verdict)
        {
            case Verdict.Good:
                Assert.True(warnings.Length == 0, $"{what}: a good file was doubted: {warnings.FirstOrDefault().Message}");
                Same(Values(v.expected), Values(read), v);
                break;
            case Verdict.PartlyBad:
                Assert.True(warnings.Length == 1, what + ": bad values were taken without a word");
                Same(Values(v.expected), Values(read), v);
                // The file stays in place until the quit save puts right what was bad.
                Assert.True(File.ReadAllBytes(f.FilePath).AsSpan().SequenceEqual(v.bytes), what + ": the file was changed before the game quit");
                break;
            case Verdict.Corrupt:
                Assert.True(warnings.Length == 1, what + ": a corrupt file was taken without a word");
                Same(Values(new PlayerData()), Values(read), v);
                Assert.Contains("\"Sound\": true", File.ReadAllText(f.FilePath), StringComparison.Ordinal);
                break;
            case Verdict.Bad:
                Assert.True(warnings.Length == 1, what + ": a bad file was taken without a word");
                Same(Values(v.expected), Values(read), v);
                break;
        }

        // The quit save leaves a file the next run reads without a word, and the kept file stays as it was.
        f.Restart();
        var again = new SceneObject("UnitControl", f.Loop).AddComponent<UnitControl>();
        var reread = UnitControl.CurrentRecord();
        f.Loop.RunFrames(1);
        Assert.True(again.Exists(), what + ": no holder on the second run");
        Assert.True(!f.Lines(LogLevel.Warning).Any() && !f.Lines(LogLevel.Error).Any(),
            $"{what}: the second run complained: {string.Join(" | ", f.Loop.Log.Recent.Where(e => e.Level != LogLevel.Info).Select(e => e.Message))}");
        Same(Kept(read), Kept(reread), v);
        if (warnings.Length > 0) Assert.True(File.ReadAllBytes(aside).AsSpan().SequenceEqual(v.bytes), what + ": the kept file changed on the second run");
    }

    private static void Same<T>(T expected, T actual, Variant v)
    {
        if (EqualityComparer<T>.Default.Equals(expected, actual)) return;
        var text = System.Text.Encoding.UTF8.GetString(v.bytes);
        throw new Xunit.Sdk.XunitException($"variant {v.index} ({v.kind}):\nexpected {expected}\nread     {actual}\nfrom {(text.Length > 600 ? text[..600] + "…" : text)}");
    }

    /// <summary>Every value the game runs on is one it can run on.</summary>
    private static void Valid(PlayerData d, string what)
    {
        Assert.True(d.soundVolume is >= 0f and <= 100f && d.musicVolume is >= 0f and <= 100f, $"{what}: volumes {d.soundVolume}, {d.musicVolume}");
        Assert.True(d.lastMode is 1 or 10, $"{what}: mode {d.lastMode}");
        Assert.True(d.uiScale >= DisplaySettings.MinUiScale && d.uiScale <= DisplaySettings.MaxUiScale, $"{what}: interface scale {d.uiScale}");
        Assert.True(d.windowWidth is >= 0 and <= DisplaySettings.MaxWindowSide && d.windowHeight is >= 0 and <= DisplaySettings.MaxWindowSide, $"{what}: window {d.windowWidth}×{d.windowHeight}");
        Assert.True(Math.Abs(d.windowX) <= DisplaySettings.MaxWindowSide && Math.Abs(d.windowY) <= DisplaySettings.MaxWindowSide, $"{what}: window at {d.windowX}, {d.windowY}");
    }
}
