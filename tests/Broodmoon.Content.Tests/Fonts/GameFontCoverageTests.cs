/*
 * Checks that the characters of the game's texts are available wherever the font subset depends on
 * them: in the embedded font, in the committed character list and in the list that the Python
 * script produces from the sources. All three compare against GameCodepoints, collected once from
 * GameBootstrap.AllTexts. The remaining tests check what those comparisons rest on, namely the
 * reading of texts from assemblies, the collecting of code points and the font's own character
 * map. Failures list the missing characters through Describe.
 */
using System.Text;
using Broodmoon.Content.Fonts;
using Broodmoon.Game;

namespace Broodmoon.Content.Tests.Fonts;

public class GameFontCoverageTests
{
    // Only ever read through the constant table: no code loads it.
    private const string ConstantOnly = "常量里的字：鳞";

    private static readonly int[] GameCodepoints = GameTexts.CollectCodepoints(GameBootstrap.AllTexts());

    [Fact]
    public void Every_character_of_every_game_text_is_in_the_font()
    {
        var missing = GameCodepoints.Where(c => !GameFont.Covers(c)).ToArray();
        Assert.True(missing.Length == 0,
            $"The font lacks {missing.Length} character(s) the game shows: {Describe(missing)}. " +
            "Run tools/font/make-subset.sh to remake the subset.");
    }

    [Fact]
    public void The_subset_script_character_list_holds_every_game_text()
    {
        var charset = File.ReadAllText(Path.Combine(RepoRoot(), "assets", "fonts", "charset.txt"));
        // Runes join surrogate pairs into one value, so the list is compared by whole code points,
        // as GameCodepoints holds them.
        var listed = charset.EnumerateRunes().Select(r => r.Value).ToHashSet();
        var missing = GameCodepoints.Where(c => !listed.Contains(c)).ToArray();
        Assert.True(missing.Length == 0, $"assets/fonts/charset.txt lacks {Describe(missing)}: run tools/font/make-subset.sh.");
    }

    [Fact]
    public void The_subset_script_itself_keeps_every_game_text()
    {
        // The committed list could be stale; run the script the way make-subset.sh does, on the sources.
        var root = RepoRoot();
        // Only these two paths are tried, not PATH. On a machine without either, the test fails
        // rather than being skipped.
        var python = new[] { "/usr/bin/python3", "/usr/local/bin/python3" }.FirstOrDefault(File.Exists);
        Assert.True(python is not null, "python3 is needed to run tools/font/charset.py");
        // A unique name in the temp folder keeps parallel runs apart and leaves the committed
        // charset.txt untouched.
        var output = Path.Combine(Path.GetTempPath(), $"charset-{Guid.NewGuid():N}.txt");
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(python, [Path.Combine(root, "tools", "font", "charset.py"), output, "--src", Path.Combine(root, "src")])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var process = System.Diagnostics.Process.Start(start)!;
            // Standard error is drained before the wait, because a child blocked on a full error
            // pipe would never exit. The text also becomes the failure message.
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, errors);
            var listed = File.ReadAllText(output).EnumerateRunes().Select(r => r.Value).ToHashSet();
            var missing = GameCodepoints.Where(c => !listed.Contains(c)).ToArray();
            Assert.True(missing.Length == 0, $"tools/font/charset.py leaves out {Describe(missing)}");
        }
        finally
        {
            // Deleting a file that does not exist is no error, so this also works when the script
            // stopped before writing its output.
            File.Delete(output);
        }
    }

    public static TheoryData<string, string> KnownTexts => new()
    {
        // A log line with a format hole, from the unit registry.
        { "game literal", "单位 {0} 的 DieSound 未配置或为空" },
        { "game constant", GameBootstrap.FirstScene },
        { "constant no code reads", ConstantOnly },
    };

    [Theory]
    [MemberData(nameof(KnownTexts))]
    public void Texts_are_read_from_the_compiled_assemblies(string what, string text)
    {
        // The test assembly is passed too, since ConstantOnly is declared in this class and not in
        // the game.
        var texts = GameTexts.Literals(typeof(GameBootstrap).Assembly, typeof(GameFontCoverageTests).Assembly);
        Assert.True(texts.Contains(text), what);
    }

    /// <summary>
    /// The columns are label, input text, code points that must appear and ones that must not.
    /// U+1F41B is the pair D83D DC1B in UTF-16, so finding either half would mean the character had
    /// been split.
    /// </summary>
    public static TheoryData<string, string, int[], int[]> Collections => new()
    {
        { "line breaks and tabs are not drawn", "胜利\n>:)\t", ['胜', '利'], ['\n', '\t'] },
        { "characters outside the basic plane stay whole", "虫\U0001F41B", ['虫', 0x1F41B], [0xD83D, 0xDC1B] },
        { "ASCII and full-width punctuation always come", "", ['0', '9', 'A', 'z', '%', ' ', '（', '！', '。'], [0x7F, 0x1F] },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Collected_code_points_are_sorted_drawable_characters(string what, string text, int[] present, int[] absent)
    {
        // The same text goes in twice, so each character occurs at least twice and a missing
        // removal of repeats would show.
        var points = GameTexts.CollectCodepoints([text, text]);
        Assert.True(points.SequenceEqual(points.Distinct().Order()), $"{what}: sorted without repeats");
        Assert.All(present, c => Assert.Contains(c, points));
        Assert.All(absent, c => Assert.DoesNotContain(c, points));
    }

    [Fact]
    public void The_embedded_font_reads_as_a_real_face()
    {
        var covered = FontCharacterMap.Codepoints(GameFont.Bytes);
        Assert.True(covered.Length > 3000, $"only {covered.Length} characters");
        // Walking the string char by char works here because none of these characters needs a
        // surrogate pair.
        Assert.All("胜利失败>:)%0123456789", c => Assert.True(GameFont.Covers(c), $"'{c}'"));
    }

    /// <summary>
    /// Shows at most 40 entries, so a badly outdated font still gives a readable message. X4 pads
    /// to four digits but does not cut longer values: 0x1F41B prints as U+1F41B.
    /// </summary>
    private static string Describe(int[] codepoints) =>
        string.Join(" ", codepoints.Take(40).Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c:X4}"));

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding Broodmoon.slnx, so the
    /// result does not depend on the working directory. The tests need a source checkout: without
    /// that file above them, this throws.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Broodmoon.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Broodmoon.slnx) is not above the test folder.");
    }
}
