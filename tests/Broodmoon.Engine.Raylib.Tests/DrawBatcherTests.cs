/*
 * Checks how DrawBatcher.Plan cuts an ordered list of draw commands into runs, each a start index
 * and a count of neighbours that can be drawn together. Small helpers build the commands, and the
 * planned runs are turned into short strings to compare with the expected ones. One group of cases
 * plans by texture alone; the other passes an IRunKeys, so that textures on a shared page can
 * join. A fixed pseudo-random mix then checks coverage and order on a longer list.
 */
using System.Numerics;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class DrawBatcherTests
{
    private static readonly Texture A = new(4, 4, name: "a");
    private static readonly Texture B = new(4, 4, name: "b");

    /// <summary>
    /// Alpha 0 or a null texture makes a quad invisible to the planner, and the cases use both.
    /// </summary>
    private static DrawCommand Q(Texture? t, float alpha = 1, string? material = null) =>
        new() { Kind = DrawKind.Quad, Texture = t, Color = Color.White.WithAlpha(alpha), Material = material };

    /// <summary>
    /// A null texture means a flat shape here, which is still drawn, unlike a quad without one.
    /// Three vertices are the least that show; the cases pass 2 to get an invisible command.
    /// </summary>
    private static DrawCommand Tri(Texture? t, int vertices = 3) =>
        new() { Kind = DrawKind.Triangles, Texture = t, VertexCount = vertices, Color = Color.White };

    private static DrawCommand Txt(string text) =>
        new() { Kind = DrawKind.Text, Text = text, TextSize = 10, Color = Color.White };

    /// <summary>Each case: the commands in drawing order and the runs expected as "start+count".</summary>
    public static TheoryData<string, DrawCommand[], string> Cases => new()
    {
        { "neighbours on one texture join", new[] { Q(A), Q(A), Q(A) }, "0+3" },
        { "a different texture between splits, order kept", new[] { Q(A), Q(B), Q(A) }, "0+1 1+1 2+1" },
        { "pictures and triangles on one texture join", new[] { Q(A), Tri(A), Q(A) }, "0+3" },
        { "flat triangles join each other", new[] { Tri(null), Tri(null, 6) }, "0+2" },
        { "flat triangles do not join a picture", new[] { Tri(null), Q(A) }, "0+1 1+1" },
        { "texts stand alone", new[] { Txt("a"), Txt("b"), Q(A) }, "0+1 1+1 2+1" },
        { "a text between two pictures splits them", new[] { Q(A), Txt("hp"), Q(A) }, "0+1 1+1 2+1" },
        { "invisible commands neither draw nor split", new[] { Q(A), Q(A, alpha: 0), Q(null), Txt(""), Tri(A, 2), Q(A) }, "0+6" },
        { "only invisible commands make no run", new[] { Q(A, alpha: 0), Q(null) }, "" },
        { "a leading invisible command is not part of the run", new[] { Q(B, alpha: 0), Q(A), Q(A) }, "1+2" },
        { "additive glow splits from plain pictures", new[] { Q(A), Q(A, material: "Additive"), Q(A, material: "ParticlesAdditive"), Q(A) }, "0+1 1+2 3+1" },
        { "other looks blend as usual", new[] { Q(A, material: "Sprites/Default"), Q(A) }, "0+2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RunsFollowTheDrawingOrder(string why, DrawCommand[] commands, string expected)
    {
        // An empty plan joins to an empty string, which is what the case with only invisible
        // commands expects. A count includes invisible commands inside the run, hence 0+6 for a
        // list with just two visible ones.
        var runs = new List<DrawRun>();
        DrawBatcher.Plan(commands, runs);
        Assert.True(expected == string.Join(" ", runs.Select(r => $"{r.Start}+{r.Count}")), why);
    }

    [Fact]
    public void EveryVisibleCommandIsInExactlyOneRun()
    {
        // A battle-like mix: three textures, texts and glows in a shuffled but fixed order.
        var rand = new Rand(5);
        var pool = new[] { Q(A), Q(B), Tri(null), Txt("12"), Q(A, material: "Additive"), Q(A, alpha: 0) };
        var commands = Enumerable.Range(0, 500).Select(_ => pool[rand.Range(0, pool.Length)]).ToArray();
        var runs = new List<DrawRun>();
        DrawBatcher.Plan(commands, runs);
        var covered = new int[commands.Length];
        foreach (var r in runs)
            for (var i = r.Start; i < r.Start + r.Count; i++) covered[i]++;
        // A visible command must be covered once. An invisible one is compared with its own count,
        // so it may lie inside a run or outside.
        for (var i = 0; i < commands.Length; i++)
            Assert.Equal(DrawBatcher.IsInvisible(commands[i]) ? covered[i] : 1, covered[i]);
        // Each run is paired with the next. The end may be less than the next start, because
        // invisible commands can be left out between runs.
        Assert.True(runs.Zip(runs.Skip(1)).All(p => p.First.Start + p.First.Count <= p.Second.Start), "runs overlap or go backwards");
    }

    /// <summary>A and B share page 7 (which has white); C has a texture of its own.</summary>
    private sealed class Pages : IRunKeys
    {
        /// <summary>
        /// Both keys differ from 0, the key expected for a flat run that has found no page.
        /// </summary>
        public uint KeyOf(Texture texture) => texture == C ? 9u : 7u;
        public bool HasWhite(uint key) => key == 7;
    }

    private static readonly Texture C = new(4, 4, name: "c");

    /// <summary>
    /// The number after the colon is the run's key. In the third case the flat run starts without a
    /// page and takes key 7 once A follows; before C it cannot, since key 9 has no white, so it
    /// stays a run of its own with key 0.
    /// </summary>
    public static TheoryData<string, DrawCommand[], string> PageCases => new()
    {
        { "two textures on one page join", new[] { Q(A), Q(B), Q(A) }, "0+3:7" },
        { "flat shapes join a page's run", new[] { Q(A), Tri(null), Q(B) }, "0+3:7" },
        { "a page's run takes the flat shapes before it", new[] { Tri(null), Tri(null), Q(A) }, "0+3:7" },
        { "a texture of its own cannot draw flat", new[] { Q(C), Tri(null), Q(C) }, "0+1:9 1+1:0 2+1:9" },
        { "flat before a lone texture stays flat", new[] { Tri(null), Q(C) }, "0+1:0 1+1:9" },
    };

    [Theory]
    [MemberData(nameof(PageCases))]
    public void AtlasPagesJoinWhatTheyCanDraw(string why, DrawCommand[] commands, string expected)
    {
        var runs = new List<DrawRun>();
        DrawBatcher.Plan(commands, runs, new Pages());
        Assert.True(expected == string.Join(" ", runs.Select(r => $"{r.Start}+{r.Count}:{r.Key}")), $"{why}: {string.Join(" ", runs.Select(r => $"{r.Start}+{r.Count}:{r.Key}"))}");
    }
}
